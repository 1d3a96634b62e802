namespace BattleManager;

/// <summary>A theft that the players are told of as the spoils of a breakout.</summary>
public sealed class BreakoutStealGoldBuff : StealEnemyGoldBuff
{
    protected override eGoldChange GetChangeType() => eGoldChange.BreakoutRob;
}
