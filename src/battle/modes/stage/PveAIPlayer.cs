namespace BattleManager;

/// <summary>The enemy of a stage. While its script for the rounds lasts it pays for nothing; afterwards it earns and spends.</summary>
public sealed class PveAIPlayer : SingleAIPlayer
{
    private readonly DataPveBattleStrategyCo _stage;
    private readonly PveAIAtkMoudle _module = new();
    private int _goldRatio = 100;

    public PveAIPlayer(int id, NormalLine line, DataPveBattleStrategyCo stage)
        : base(GroupDef.Right, id, line)
    {
        _stage = stage;
        PlayInsteadBy(_module);
    }

    public bool ResetGoldFlag { get; private set; }

    /// <summary>Whether building takes gold in hand.</summary>
    public bool CheckMoenyFlag { get; set; } = true;

    /// <summary>The entry of the strategy's magic purchases that comes next.</summary>
    public int CheckMagicFightIdx { get; set; }

    public override void Init(UserData? userData)
    {
        base.Init(userData);
        ChangeMyGold(_stage.aichushigold, eGoldChange.InitGold);
    }

    public override void InitBuilding(List<building_messgage> buildList) => _module.InitBuilding(buildList);

    public override void InitGodData(king_message? king) =>
        (DiamondID, GodLevel) = (_stage.enemyGodOfWarID, _stage.enemyGodOfWarLevel);

    /// <summary>Ends the free building.</summary>
    /// <param name="ratio">The percentage of each salary that it gets from now on.</param>
    public void ResetPlayerGold(int gold, int ratio) => (MyGold, _goldRatio, ResetGoldFlag) = (gold, ratio, true);

    public override void ChangeMyGold(int gold, eGoldChange type)
    {
        if (ResetGoldFlag || gold > 0)
            base.ChangeMyGold(type == eGoldChange.Salary ? gold * _goldRatio / 100 : gold, type);
    }

    public override bool CheckBuildGold(int buildID, bool is_assist, bool is_upgrade) =>
        !CheckMoenyFlag || base.CheckBuildGold(buildID, is_assist, is_upgrade);

    public override bool ValidAddBuild(int buildID, bool is_assist) => ValidBuildWithoutCard(buildID, is_assist);

    public override bool ValidMagicPower(int magicIndex) =>
        CommonDef.MagicIndexName.ContainsKey((MagicIndexDef)magicIndex)
        && _module.Strategy is { BuyMagicGrid: var thresholds }
        && CheckMagicFightIdx < thresholds.Length
        && BattlePower >= thresholds[CheckMagicFightIdx];
}
