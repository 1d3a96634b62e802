namespace BattleManager;

/// <summary>How strong the AI of a three-lane match is, in bands of the player's score from row 1 up.</summary>
public sealed class AI3v3MatchConfig()
    : SheetConfig<AI3v3MatchConfig, int, DataAI3v3Match>(Config.PATH.AI3v3Match_CONFIG, "DataAI3v3Match:");

/// <summary>The highest score of one band and its row of <see cref="AIPowerConfig"/>.</summary>
public sealed class DataAI3v3Match
{
    public int ID;
    public int RankNumMax;
    public int AIPower;
}
