namespace BattleManager;

/// <summary>What a stage's enemy builds for each round, by battle row id × 1000 + round.</summary>
public sealed class PveBattleAIBuildStrategyConfig()
    : SheetConfig<PveBattleAIBuildStrategyConfig, int, DataPveAIBuildStrategyCo>(
        Config.PATH.PVEAIBUILDSTRATEGY_CONFIG,
        missLogPrefix: null
    )
{
    protected override Dictionary<int, DataPveAIBuildStrategyCo> Load()
    {
        Dictionary<int, DataPveAIBuildStrategyCo> rounds = [];
        foreach (var row in ReadSheet<string, DataPveAIBuildStrategy>().Values)
            AddOnce(rounds, row.BattleID * 1000 + row.roundNo, row);
        return rounds;
    }
}

/// <summary>The builds of one round; the three lists run in parallel.</summary>
public class DataPveAIBuildStrategyCo
{
    public int BattleID;
    public int roundNo;
    public int[] EnemyBuildID = [];
    public int[] EnemyBuildPos = [];
    public int[] EnemyBuildUpgradeFlag = [];
}

/// <summary>The builds of one round under the name that the sheet gives them.</summary>
public sealed class DataPveAIBuildStrategy : DataPveAIBuildStrategyCo
{
    public string ID = "";
}
