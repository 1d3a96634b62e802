using System.Globalization;

namespace BattleManager;

// Buying magic into the slots of the magic bar, and casting it.
public partial class Player
{
    /// <summary>The summary of a battle leaves these out.</summary>
    private static readonly int[] UnlistedMagic = [2910101, 2920101, 2930101];

    /// <summary>The skill ids of the magic that the player owns, bought in this battle or not.</summary>
    protected List<int> _magicList = [];
    private readonly Dictionary<int, int> _magicEffectList = [];

    /// <summary>The skill id in each filled slot.</summary>
    public Dictionary<int, int> MagicIndexList { get; } = [];

    public Dictionary<int, int> MagicIDToIndex { get; } = [];

    /// <summary>How often each magic has been cast.</summary>
    public Dictionary<int, int> UsedMagic { get; set; } = [];

    /// <summary>The magic acquired in this battle, for its summary.</summary>
    public HashSet<int> UseMagicID { get; } = [];

    /// <summary>The talent that makes magic cheaper and opens two more slots.</summary>
    public bool MagicTalent { get; protected set; }

    /// <summary>The magic's id, its level in two digits, then 01. Gives 0 when that makes no number.</summary>
    public static int MagicSkillID(int magicID, int level) =>
        int.TryParse(FormattableString.Invariant($"{magicID}{level:00}01"), CultureInfo.InvariantCulture, out int id)
            ? id
            : 0;

    public virtual void InitMagicData(List<magic_messgage> magicList) =>
        _magicList = [.. magicList.Select(magic => MagicSkillID(magic.id, magic.m_level))];

    public virtual void InitMagicEffectData(List<magic_effect_messgage> effects)
    {
        foreach (var effect in effects.OfType<magic_effect_messgage>())
            _magicEffectList[effect.id] = effect.level;
    }

    public int GetMagicEffectLevel(int magic_main_id) => _magicEffectList.GetValueOrDefault(magic_main_id);

    public SkillBase? GetMagicSkill(int magicID) => MagicActor?.Skills?.UnitAllSkills.GetValueOrDefault(magicID);

    public virtual bool ValidMagicPower(int magicIndex) =>
        CommonDef.MagicIndexName.TryGetValue((MagicIndexDef)magicIndex, out string? threshold)
        && BattlePower >= FightConst.Int(threshold);

    /// <summary>False when what the side already has rules this magic out.</summary>
    public virtual bool CheckTeammateMagic(int magicID) => true;

    public virtual bool OnBuyMagic(int magicID, int magicIndex)
    {
        if (IsThemeMagic(magicID) || !_magicList.Contains(magicID) || !CheckTeammateMagic(magicID))
            return false;
        if (MagicIndexList.ContainsKey(magicIndex))
            return Refuse(ResouceLackType.IndexError);
        if (!MagicTalent && CommonDef.TalentMagicIndex.Contains((MagicIndexDef)magicIndex))
            return false;
        if (!ValidMagicPower(magicIndex) || SkillConfig.Instance.GetData(magicID) is not { } magic)
            return false;

        // Scaled wide: a price that the percent takes past an int must neither wrap round to a gift of gold nor be
        // cut down to what a full purse holds. Once the purse covers it, the price fits an int.
        long cost = (long)magic.CostGold * MagicPricePercent() / 100;
        if (MyGold < cost)
            return Refuse(ResouceLackType.LackGoldCannotBuy);

        ChangeMyGold(-(int)Math.Max(cost, -int.MaxValue), eGoldChange.BuyMagic);
        ChangePower(magic.CostGold);
        GrantMagic(magicID, magicIndex);
        PlayerStatist.RemoveIdleFlag();
        return true;
    }

    public virtual bool OnUseMagic(int magicID, Vector3 pos)
    {
        if (GetMagicSkill(magicID) is not { } magic)
            return Refuse(ResouceLackType.UnLocked);

        // A magic that passes its check has been cast by it; one that fails has told the player why.
        if (!magic.CheckCondition(pos))
            return false;

        PlayerStatist.DoStatisticsUseMagic(magicID, pos);
        UsedMagic.Raise(magicID);
        BaseLine struck = Battle.GetLineByPos(pos) ?? Line;
        Battle.SyncSystem.UseMagicEvent(this, magicID, struck.LineID, MagicIDToIndex.GetValueOrDefault(magicID));
        PlayerStatist.RemoveIdleFlag();
        return true;
    }

    public virtual void AddUseMagicID(int magicID)
    {
        if (!UnlistedMagic.Contains(magicID))
            UseMagicID.Add(magicID);
    }

    /// <summary>Fills a slot, with no check and no price.</summary>
    protected void GrantMagic(int magicID, int magicIndex)
    {
        MagicIndexList[magicIndex] = magicID;
        MagicIDToIndex[magicID] = magicIndex;
        MagicActor?.Skills?.AddSkills([magicID], null);
        Battle.SyncSystem.BuyMagicEvent(this, magicIndex, magicID);
        PlayerStatist.AddBuyMagicRound(magicID, Battle.CurrentRound);
        AddUseMagicID(magicID);
    }

    protected int MagicPricePercent()
    {
        int percent = 100;
        if (MagicTalent)
            percent -= FightConst.Int("TalentMagicCut");
        if (HaveScience(eScienceFlag.MagicDiscount))
            percent -= FightConst.Int("PlayerScienceMagicCut");
        if (Battle.HaveScience(MyGroup, eScienceFlag.MagicDiscount))
            percent -= FightConst.Int("GroupScienceMagicCut");
        return percent;
    }
}
