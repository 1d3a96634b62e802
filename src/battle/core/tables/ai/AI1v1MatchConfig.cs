namespace BattleManager;

/// <summary>How strong the AI of a one-lane match is, in bands of the player's score from row 1 up.</summary>
public sealed class AI1v1MatchConfig()
    : SheetConfig<AI1v1MatchConfig, int, DataAI1v1Match>(Config.PATH.AI1v1Match_CONFIG, "DataAI1v1Match:");

/// <summary>A band of <see cref="AI1v1MatchConfig"/>.</summary>
public sealed class DataAI1v1Match : ScoreBand;
