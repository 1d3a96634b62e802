namespace BattleManager;

// Gold, battle power, and whether a building can be had for them.
public partial class Player
{
    private const int GradeBelowHero = 1;
    private const int GradeBelowHeroUpgrade = 2;

    protected readonly HashSet<int> _unlockBranch = [];
    protected readonly HashSet<int> _beBannedHeroList = [];

    public int MyGold { get; protected set; }

    /// <summary>What has been invested in buildings and magic. It unlocks magic slots and god grades.</summary>
    public int BattlePower { get; private set; }

    /// <summary>The battle power that the enemy was last shown.</summary>
    public int RoundPower { get; set; }

    public bool HasBuildHero { get; set; }

    public int HeroId { get; set; }

    /// <summary>How many of each base building the player has bought and not taken back.</summary>
    public Dictionary<int, int> UseBaseBuilding { get; set; } = [];

    /// <summary>How many of each upgrade the player has bought and not taken back.</summary>
    public Dictionary<int, int> UpdateBuilding { get; set; } = [];

    public virtual void InitBeBannedHero(UserData userData)
    {
        foreach (int cardID in userData.be_banned_hero_list.Where(id => id > 0))
        {
            if (userData.building_list.Find(card => card.id == cardID) is { } banned)
                _beBannedHeroList.Add(banned.m_cur_skin);
        }
    }

    /// <summary>Every change of gold goes through here. Whoever subtracts checks first that there is enough.</summary>
    public virtual void ChangeMyGold(int gold, eGoldChange type)
    {
        if (gold == 0)
            return;

        PlayerStatist.AddAllGold(gold);
        if (gold < 0 || type is eGoldChange.SellBuilding or eGoldChange.FastSellBuilding)
            NegativeCheck.UseGold(-gold);
        // A full purse stays full: past what an int holds it wrapped round and lost everything.
        MyGold = (int)Math.Clamp((long)MyGold + gold, int.MinValue, int.MaxValue);
        Battle.SyncSystem.GoldChangeEvent(this, MyGold, type);
    }

    public virtual void ChangePower(int power)
    {
        if (power == 0)
            return;

        BattlePower += power;
        Battle.SyncSystem.SyncMyBattlePower(this);
        onPowerChange(BattlePower);
    }

    /// <summary>Called after each salary.</summary>
    public virtual void AddExtraGold() { }

    /// <summary>What a breakout pays this player on top of its usual gold.</summary>
    public virtual int CalExtraBreakMoney(int breakMoney) => 0;

    /// <summary>A building without a row is beyond any purse.</summary>
    public static int GetBuildConsume(int BuildID) =>
        BuildingConfig.Instance.GetData(BuildID)?.GoldCost ?? int.MaxValue;

    public int GetUpgradePrice(int cost) =>
        HaveScience(eScienceFlag.UpCutoff) ? (int)((long)cost * FightConst.Int("TwiceSellRate") / 100) : cost;

    public virtual bool CheckBuildGold(int buildID, bool is_assist, bool is_upgrade)
    {
        int cost = GetBuildConsume(buildID);
        return MyGold >= (is_upgrade ? GetUpgradePrice(cost) : cost);
    }

    public virtual bool ValidAddBuild(int buildID, bool is_assist)
    {
        // An empty slot of the hand holds the id 0, which has no row.
        if (!HasBuildCard(buildID) || BuildingConfig.Instance.GetData(buildID) is not { } row)
            return Refuse(ResouceLackType.UnLocked);
        return ValidBuildWithoutCard(buildID, is_assist) && !(row.IsHero && _beBannedHeroList.Contains(buildID));
    }

    public virtual bool ValidUpgradeBuild(int buildID, bool is_assist)
    {
        if (BuildingConfig.Instance.GetData(buildID) is not { } row)
            return false;
        if (!CheckBuildGold(buildID, is_assist, is_upgrade: true))
            return RefuseForGold(is_assist);

        return (!row.IsHero || Battle.CheckHeroGrade(this, GradeBelowHeroUpgrade))
            && (!row.BaseLock || CheckUnlockBranch(buildID));
    }

    public virtual bool CheckUnlockBranch(int buildID) => _unlockBranch.Contains(buildID);

    public void AddUsedBuild(int buildID)
    {
        bool isBase = BuildingConfig.Instance.GetData(buildID) is { IsBaseBuilding: 1 };
        (isBase ? UseBaseBuilding : UpdateBuilding).Raise(buildID);
        PlayerStatist.AddBuyBuildStat(buildID, Battle.CurrentRound);
    }

    public void DeleteUsedBuild(int buildID)
    {
        UpdateBuilding.Lower(buildID);
        UseBaseBuilding.Lower(buildID);
        if (BuildingConfig.Instance.GetData(buildID) is { } row)
            UseBaseBuilding.Lower(row.FrontBuilding);
    }

    /// <summary>What a build takes even of a player who needs no card: the gold, and the right to a hero.</summary>
    protected bool ValidBuildWithoutCard(int buildID, bool isAssist)
    {
        if (!CheckBuildGold(buildID, isAssist, is_upgrade: false))
            return RefuseForGold(isAssist);
        return !IsHero(buildID) || (Battle.CheckHeroGrade(this, GradeBelowHero) && !isAssist && !HasBuildHero);
    }

    protected static bool IsHero(int buildID) => BuildingConfig.Instance.GetData(buildID) is { IsHero: true };

    protected bool RefuseForGold(bool isAssist) =>
        Refuse(isAssist ? ResouceLackType.LackBuildGold : ResouceLackType.LackGold);
}
