using System.Globalization;

namespace BattleManager;

/// <summary>A seat of a <see cref="ScriptedBattle"/>, which builds whatever it can pay for, in its hand or not.</summary>
public abstract class ScriptedPlayer : SingleAIPlayer
{
    protected ScriptedPlayer(GroupDef mygroup, int id, NormalLine line, AIAtkBaseMoudle module)
        : base(mygroup, id, line) => PlayInsteadBy(module);

    /// <summary>
    /// The gold is measured against the price that the lane charges for a build, the whole price: a discount on upgrades
    /// lowers upgrades only, and a seat let in on the lower price would end with a purse below zero.
    /// </summary>
    public override bool ValidAddBuild(int buildID, bool is_assist) => ValidBuildWithoutCard(buildID, is_assist);

    /// <summary>The user keeps the sciences of its record.</summary>
    public override void InitScienceData(List<int> scienceList)
    {
        if (IsAIPayer)
            base.InitScienceData(scienceList);
        else
            _allScienceList = scienceList;
    }

    public override bool OnBuyMagic(int magicID, int magicIndex) =>
        FindOwnMagic(magicID, "BuyMagic") is { } ownID && base.OnBuyMagic(ownID, magicIndex);

    public override bool OnUseMagic(int magicID, Vector3 pos) =>
        FindOwnMagic(magicID, "OnUseMagic") is { } ownID && base.OnUseMagic(ownID, pos);

    public void AddGold(int gold) => ChangeMyGold(gold, eGoldChange.InitGold);

    /// <summary>Replaces the hand by the ids between the bars of a text. Its slots then count from 0.</summary>
    public virtual void SetCard(string cardText)
    {
        BuildCard.Clear();
        foreach (string part in cardText.Split('|'))
        {
            if (int.TryParse(part, CultureInfo.InvariantCulture, out int card))
                BuildCard[BuildCard.Count] = card;
        }
        Battle.SyncSystem.RefreshCardEvent(ID, cardText);
    }

    /// <summary>Puts a magic that the player owns into a free slot, as a gift. Its casts report slot 0.</summary>
    public virtual void SetMagic(int magicID, int magicIndex)
    {
        if (!_magicList.Contains(magicID) || !MagicIndexList.TryAdd(magicIndex, magicID))
            return;

        MagicActor?.Skills?.AddSkills([magicID], null);
        Battle.SyncSystem.BuyMagicEvent(this, magicIndex, magicID);
        PlayerStatist.RemoveIdleFlag();
    }

    /// <summary>The user may name a magic at any level, and means the one that it owns.</summary>
    private int? FindOwnMagic(int magicID, string operation)
    {
        if (IsAIPayer)
            return magicID;
        if (_magicList.Find(owned => MagicBase.KindOf(owned) == MagicBase.KindOf(magicID)) is > 0 and int ownID)
            return ownID;

        VNLog.Error(FormattableString.Invariant($"{operation} error!cant get real magic id!magicID={magicID}"));
        return null;
    }
}
