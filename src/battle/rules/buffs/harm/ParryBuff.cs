namespace BattleManager;

/// <summary>A damage reduction that is filed and counted as a type of its own.</summary>
public sealed class ParryBuff : ReduceHarmBuff;
