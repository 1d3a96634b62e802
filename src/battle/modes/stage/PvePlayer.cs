namespace BattleManager;

/// <summary>The user of a stage, who plays with what the stage provides instead of its own collection.</summary>
/// <param name="openingBuildings">What the stage puts up for the user at the start; none gives nothing.</param>
public sealed class PvePlayer(
    int id,
    NormalLine line,
    DataPveBattleStrategyCo stage,
    DataPvePlayerInitBuild? openingBuildings
) : Player(GroupDef.Left, id, line)
{
    private const int MagicSlots = MagicIndexDef.MagicFight1 - MagicIndexDef.MagicFight4 + 1;

    private InitBuildState _initBuildState;

    private enum InitBuildState
    {
        Before,

        /// <summary>The stage's own buildings are being put up, so nothing is checked or charged.</summary>
        Building,
        After,
    }

    /// <summary>The hand is the first cards of the deck, filled up with the very first, and then the hero.</summary>
    public override void InitBuilding(List<building_messgage> buildList)
    {
        foreach (var (card, level) in stage.selfCard)
        {
            if (AddToDeck(card, level) && !IsHero(card) && BuildCard.Count < DrawnSlots)
                BuildCard[BuildCard.Count + 1] = card;
        }
        while (BuildCard.Count < DrawnSlots)
            BuildCard[BuildCard.Count + 1] = BuildCard.GetValueOrDefault(1);

        if (stage.selfHeroID > 0)
        {
            BuildCard[DrawnSlots + 1] = stage.selfHeroID;
            BuildLevelList[stage.selfHeroID] = stage.selfHeroLevel;
        }

        _nowRefreshCard.UnionWith(BuildCard.Values);
        RandomRefreshCard([], is_first: true);
    }

    public override void InitMagicData(List<magic_messgage> magicList) => _magicList = [.. stage.useMagicID];

    public override void InitGodData(king_message? king) =>
        (DiamondID, GodLevel) = (stage.selfGodOfWarID, stage.selfGodOfWarLevel);

    public override void InitScienceData(List<int> scienceList) => base.InitScienceData([.. stage.SelfOpenScience]);

    /// <summary>Fills the magic bar from its first slot with what the stage gives away.</summary>
    public void InitMagic()
    {
        foreach (var (index, kind) in stage.SelfInitMagicID.Take(MagicSlots).Index())
        {
            // Reckoned as the enemy's magic is, not written out as a record's: the two agree at levels 1 to 99.
            int magicID = AIAtkBaseMoudle.MagicIDAt(kind, stage.SelfInitMagicLevel.EntryAt(index));
            if (!_magicList.Contains(magicID))
                _magicList.Add(magicID);
            InitPlayerMagic(magicID, (int)MagicIndexDef.MagicFight1 - index);
        }
    }

    /// <summary>Gives the magic that takes no slot.</summary>
    public void InitOtherMagic() => MagicActor?.Skills?.AddSkills(stage.SelfInitOtherMagicID, null);

    /// <summary>Puts up the buildings with which the stage begins, once. They are free, but count as power.</summary>
    public void CreateInitBuildings()
    {
        if (_initBuildState != InitBuildState.Before || openingBuildings is not { } gifts)
            return;

        _initBuildState = InitBuildState.Building;
        foreach (var (index, buildID) in gifts.playerbuildID.Index())
            Line.TrueAddBuild(this, this, gifts.playerbuildPos.EntryAt(index), buildID);
        _initBuildState = InitBuildState.After;
    }

    public override void ChangeMyGold(int gold, eGoldChange type)
    {
        if (_initBuildState != InitBuildState.Building)
            base.ChangeMyGold(gold, type);
    }

    public override bool ValidAddBuild(int buildID, bool is_assist) =>
        _initBuildState == InitBuildState.Building || base.ValidAddBuild(buildID, is_assist);

    public override bool CheckUnlockBranch(int buildID) => true;

    public override bool ValidMagicPower(int magicIndex)
    {
        int rank = (int)MagicIndexDef.MagicFight1 - magicIndex;
        return rank is >= 0 and < MagicSlots
            && rank < stage.SelfBuyMagicFight.Length
            && BattlePower >= stage.SelfBuyMagicFight[rank];
    }

    public override bool OnBuyMagic(int magicID, int magicIndex) =>
        stage.useMagicID.Contains(magicID) && base.OnBuyMagic(magicID, magicIndex);

    public override int GetScienceLimit() => stage.SelfSP.EntryAt(Battle.GetHomeState(this).Grade - 1);

    public override bool onBuyScience(int scienceID) =>
        stage.SelfOpenScience.Contains(scienceID) && base.onBuyScience(scienceID);

    /// <summary>Puts a magic that the player owns into a free slot of its bar, with no price and no event.</summary>
    public void InitPlayerMagic(int magicID, int slot)
    {
        if (!_magicList.Contains(magicID) || MagicIndexList.ContainsKey(slot))
            return;
        if (!MagicTalent && CommonDef.TalentMagicIndex.Contains((MagicIndexDef)slot))
            return;

        MagicIndexList[slot] = magicID;
        MagicIDToIndex[magicID] = slot;
        MagicActor?.Skills?.AddSkills([magicID], null);
        PlayerStatist.AddBuyMagicRound(magicID, Battle.CurrentRound);
    }
}
