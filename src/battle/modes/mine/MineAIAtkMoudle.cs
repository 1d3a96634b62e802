namespace BattleManager;

/// <summary>The AI of the mine: it builds its chapter's sequence over and over, and upgrades each building once.</summary>
public sealed class MineAIAtkMoudle : SingleAIAtkMoudle
{
    private int _newBuildingIndex;
    private bool _buildHeroFlag;
    private bool _mineBattleInitFlag;
    private int _buyMagicIndex;

    /// <summary>Set by the battle when the god reaches the grade for a hero.</summary>
    public bool CanBuildHero { get; set; }

    public override void InitTimers()
    {
        // Read now, though first used on the first turn of the building timer: a sheet that cannot be read stops the
        // set-up, where later it would fail on every turn.
        _ = DataMineAIFightConfig.Instance;
        BattleDataInit();
        WatchForMagic();
        Every(2f, CreateAIBuild);
    }

    public void BattleDataInit() => _mineBattleInitFlag = true;

    /// <summary>The player deals its own hand.</summary>
    public void InitBuilding(List<building_messgage> buildList) { }

    /// <summary>No chapter schedules a science.</summary>
    public void AIBuyScience() { }

    public bool BuyScience(int scienceID) =>
        GetMineChapterConfig() is { } chapter
        && Research(scienceID, chapter.ExtSciencePoint, chapter.BasicSciencePoint);

    public DataMineChapter? GetMineChapterConfig() =>
        Battle.BattleIDExt > 0 ? DataMineChapterConfig.Instance.GetData(Battle.BattleIDExt) : null;

    public DataMineAIFight? GetAIFightConfig() =>
        GetMineChapterConfig() is { AIRuleID: > 0 } chapter
            ? DataMineAIFightConfig.Instance.GetData(chapter.AIRuleID)
            : null;

    /// <summary>True when it has acted or is saving up; false when it has nothing to do or the sheets are at fault.</summary>
    public override bool AddNewBuilding()
    {
        if (IsUpgradePending)
            return false;
        if (GetMineChapterConfig() is not { } chapter)
            return Complain($"mine_fight AddNewBuilding config error!ID={Battle.BattleIDExt}");
        if (GetAIFightConfig() is not { } fight)
            return Complain($"mine_fight AddNewBuilding ai fight config error!ID={chapter.AIRuleID}");

        if (_newBuildingIndex >= fight.BuildSeq.Length)
            _newBuildingIndex = 0;
        int wanted = fight.BuildSeq.EntryAt(_newBuildingIndex);
        if (wanted <= 0)
            return false;
        return BuildingConfig.Instance.GetData(wanted) is { } row
            ? BuildEntry(row)
            : Complain($"mine_fight AddNewBuilding build config error!ID={wanted}");
    }

    /// <summary>An upgrade of a building that keeps its role; 0 without one. There is a draw only when there is a choice.</summary>
    public static int GetUpgradeBuildID(DataBuilding building) =>
        UpgradesOf(building, (eBuildingRoleType)building.PoBuild).ToList() switch
        {
            [] => 0,
            [var only] => only.ID,
            var several => Draw(several).ID,
        };

    private void CreateAIBuild()
    {
        if (Battle.IsPrepareTime() || !_mineBattleInitFlag || UpgradeDiamond())
            return;

        DoBuildHero();
        AIBuyMagic();
        UpgradeBuilding();
        AddNewBuilding();
    }

    /// <summary>An entry that is itself an upgrade is reached through the building that it comes from.</summary>
    private bool BuildEntry(DataBuilding wanted)
    {
        int place = GetAddBuildingPos((eBuildingRoleType)wanted.PoBuild, out int rowIdx, out int index);
        if (place <= 0)
        {
            _newBuildingIndex++;
            return Complain($"mine_fight AddNewBuilding Cant get build pos!ID={wanted.ID}");
        }

        bool isUpgrade = wanted.FrontBuilding > 0;
        int first = isUpgrade ? wanted.FrontBuilding : wanted.ID;
        if (!Owner.ValidAddBuild(first, is_assist: false))
            return true;

        _newBuildingIndex++;
        if (!Build(place, first))
            return true;

        RemovePlaceIndex(rowIdx, index);
        int upgradeID = isUpgrade ? wanted.ID : GetUpgradeBuildID(wanted);
        if (upgradeID > 0)
        {
            PlanUpgrade(first, place, upgradeID);
            return true;
        }

        _newBuildingIndex++;
        return Complain($"mine_fight AddNewBuilding Cant get build upgrade!ID={wanted.ID}");
    }

    private void DoBuildHero()
    {
        if (!CanBuildHero || _buildHeroFlag || GetMineChapterConfig() is not { EnemyHeroID: > 0 } chapter)
            return;

        int place = GetAddBuildingPos(eBuildingRoleType.Hero, out int rowIdx, out int index);
        _buildHeroFlag = place > 0 && Build(place, chapter.EnemyHeroID);
        if (_buildHeroFlag)
            RemovePlaceIndex(rowIdx, index);
    }

    /// <summary>Fills the bar from its dearest slot, so the first magic comes late and the others soon after.</summary>
    private void AIBuyMagic()
    {
        if (GetMineChapterConfig() is not { AIMagicLevel: > 0 } chapter || GetAIFightConfig() is not { } fight)
            return;

        int slot = (int)MagicIndexDef.MagicFight4 + _buyMagicIndex;
        if (
            _buyMagicIndex >= fight.BuyMagicSeq.Length
            || slot > (int)MagicIndexDef.MagicFight1
            || Owner.MagicIndexList.ContainsKey(slot)
        )
            return;

        int magicID = MagicIDAt(fight.BuyMagicSeq[_buyMagicIndex], chapter.AIMagicLevel);
        if (Owner.ValidMagicPower(slot) && Owner.OnBuyMagic(magicID, slot))
            _buyMagicIndex++;
    }
}
