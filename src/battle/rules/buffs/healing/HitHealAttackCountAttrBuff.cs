namespace BattleManager;

/// <summary>Life steal for a number of hits, at a whole percentage.</summary>
public sealed class HitHealAttackCountAttrBuff : HitHealBuff
{
    private int _attackCount;

    public override void OnApply()
    {
        base.OnApply();
        _attackCount = Row.AttackCount;
    }

    protected override void HitHealBuffEvent(BuffEventArgs args)
    {
        if (_attackCount > 0)
            Drain(args.Damage, MathF.Round(Row.HitHealRate));
        if (--_attackCount == 0)
            Vanish();
    }
}
