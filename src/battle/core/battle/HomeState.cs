namespace BattleManager;

/// <summary>What the rules ask about the god, or the diamond, behind a player's lane.</summary>
public readonly record struct HomeState(int Grade, bool IsUpgrading, float HpPercent);
