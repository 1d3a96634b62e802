namespace BattleManager;

/// <summary>Opening layouts of a stage's enemy. No sheet feeds this table, so it is always empty.</summary>
public sealed class PveAiStrategyConfig()
    : SheetConfig<PveAiStrategyConfig, int, DataPveAiStrategy>(sheet: "", missLogPrefix: null)
{
    protected override Dictionary<int, DataPveAiStrategy> Load() => [];
}

/// <summary>Buildings and their places, in parallel.</summary>
public sealed class DataPveAiStrategy
{
    public string ID = "";
    public int[] enemybuildID = [];
    public int[] enemybuildPos = [];
}
