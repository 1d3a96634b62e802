namespace BattleManager;

/// <summary>An attribute change that lasts for a number of the owner's dodges, at least one.</summary>
public sealed class DodgeCountAttriBuff : AttriBuff
{
    private int _dodgeCount;

    protected override (eBuffType Event, BuffEventHandler Handler)? Answers =>
        (eBuffType.DodgeCountAttriBuff, DodgeCountAttriBuffEvent);

    public override void OnApply()
    {
        base.OnApply();
        _dodgeCount = Row.DodgeCount;
        Answer();
    }

    private void DodgeCountAttriBuffEvent(BuffEventArgs args)
    {
        if (--_dodgeCount <= 0)
            Vanish();
    }
}
