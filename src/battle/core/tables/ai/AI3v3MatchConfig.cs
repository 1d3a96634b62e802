namespace BattleManager;

/// <summary>How strong the AI of a three-lane match is, in bands of the player's score from row 1 up.</summary>
public sealed class AI3v3MatchConfig()
    : SheetConfig<AI3v3MatchConfig, int, DataAI3v3Match>(Config.PATH.AI3v3Match_CONFIG, "DataAI3v3Match:");

/// <summary>A band of <see cref="AI3v3MatchConfig"/>.</summary>
public sealed class DataAI3v3Match : ScoreBand;
