namespace BattleManager;

/// <summary>One building or upgrade that a player bought, and the round in which it did.</summary>
public readonly record struct CBuildStatData(int BuildID, int GainRound);
