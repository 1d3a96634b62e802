namespace BattleManager;

/// <summary>An attribute change that lasts for a number of the owner's hits; a count of 0 never runs out.</summary>
public sealed class AttackCountAttriBuff : AttriBuff
{
    private int _attackCount;

    protected override (eBuffType Event, BuffEventHandler Handler)? Answers =>
        (eBuffType.AttackCountAttriBuff, AttackCountAttriBuffEvent);

    public override void OnApply()
    {
        base.OnApply();
        _attackCount = Row.AttackCount;
        Answer();
    }

    private void AttackCountAttriBuffEvent(BuffEventArgs args)
    {
        if (--_attackCount == 0)
            Vanish();
    }
}
