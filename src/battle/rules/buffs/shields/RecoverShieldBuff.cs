namespace BattleManager;

/// <summary>A shield against every attack type. Once broken, it is refilled by the first hit after its reset time.</summary>
public sealed class RecoverShieldBuff : AbsorbingBuff
{
    /// <summary>Milliseconds of the element's own ticks.</summary>
    private int _curTime;

    /// <summary>When the next refill is due: the first one at once, none while the shield stands.</summary>
    private int? _lastResetTime = 0;

    protected override (eBuffType Event, BuffEventHandler Handler)? Answers => (eBuffType.ShieldBuff, ShieldBuffEvent);

    public override void OnApply()
    {
        base.OnApply();
        ResetShieldValue();
        Answer();
    }

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        _curTime += TickMilliseconds;
    }

    private void ResetShieldValue()
    {
        if (_lastResetTime is null || _curTime < _lastResetTime)
            return;

        ToggleEffects(1);
        ShieldValue = OwnerAttri.MaxHp * Row.ShieldValue / 100;
        _lastResetTime = null;
    }

    private void ShieldBuffEvent(BuffEventArgs args)
    {
        ResetShieldValue();
        if (Absorb(args.Damage, args.Damage.FinalAdditionAtkValue + args.Damage.FinalBaseAtkValue))
            return;

        ToggleEffects(-1);
        _lastResetTime ??= _curTime + Row.ResetTime * 1000;
    }

    /// <param name="sign">1 shows the effects, -1 hides them.</param>
    private void ToggleEffects(int sign)
    {
        Owner.OnActorCreateEffectEvent(sign * Element.Effect);
        if (Row.SpecialEffect > 0)
            Owner.OnActorCreateEffectEvent(sign * Row.SpecialEffect);
    }
}
