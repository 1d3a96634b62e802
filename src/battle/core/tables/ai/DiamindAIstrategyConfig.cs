namespace BattleManager;

/// <summary>The scripted plans of the AI.</summary>
public sealed class DiamindAIstrategyConfig()
    : SheetConfig<DiamindAIstrategyConfig, int, DataDiamondAIstrategy>(
        Config.PATH.DIAMOND_AISTRATEGY_CONFIG,
        "DataDiamondAIStrategy:"
    )
{
    /// <summary>The keys of the plans of one strategy.</summary>
    public List<int> GetDataByAIStrategy(int strategy) =>
        [.. Rows.Where(plan => plan.Value.AIStrategy == strategy).Select(plan => plan.Key)];
}

/// <summary>What one plan builds and buys, and for which battles and scores it is offered.</summary>
public sealed class DataDiamondAIstrategy
{
    public int ID;
    public int[] UnitN = [];
    public int[] Area = [];
    public int Level;
    public int AIStrategy;
    public int RankNumMin;
    public int HeroRound;
    public int[] BuyRound = [];
    public int[] MagicID = [];
    public int HeroId;
    public int HeroArea;
    public int[] ScienceID = [];
}
