namespace BattleManager;

/// <summary>The shopping lists of the mine's enemies.</summary>
public sealed class DataMineAIFightConfig()
    : SheetConfig<DataMineAIFightConfig, int, DataMineAIFight>(Config.PATH.MINE_AI_FIGHT_CFG, "DataMineAIFight:");

/// <summary>What one enemy builds and buys, in order.</summary>
public sealed class DataMineAIFight
{
    public int ID;
    public int[] BuildSeq = [];
    public int[] BuyMagicSeq = [];
    public int[] BuyScienceSeq = [];
}
