namespace BattleManager;

/// <summary>Summons once, for the enemy of the owner, and ends.</summary>
public sealed class SummonEnemyBuff : SummonBuff
{
    public override void OnApply()
    {
        base.OnApply();
        Vanish();
    }

    protected override Player? GetSummonPlayer() => GetEnemyPlayer();
}
