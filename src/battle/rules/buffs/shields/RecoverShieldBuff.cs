namespace BattleManager;

/// <summary>A shield against every attack type. Once broken, it is refilled by the first hit after its reset time.</summary>
public sealed class RecoverShieldBuff : AbsorbingBuff
{
    // Milliseconds of the element's own ticks. The first refill is due at once; none is due while the shield stands.
    private int _curTime;
    private int? _refillTime = 0;

    public override void OnApply()
    {
        base.OnApply();
        ResetShieldValue();
        Answer(eBuffType.ShieldBuff, ShieldBuffEvent);
    }

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        _curTime += TickMilliseconds;
    }

    private void ResetShieldValue()
    {
        if (_refillTime is null || _curTime < _refillTime)
            return;

        ToggleEffects(1);
        ShieldValue = OwnerAttri.MaxHp * Row.ShieldValue / 100;
        _refillTime = null;
    }

    private void ShieldBuffEvent(BuffEventArgs args)
    {
        ResetShieldValue();
        if (Absorb(args.Damage, args.Damage.FinalAdditionAtkValue + args.Damage.FinalBaseAtkValue))
            return;

        ToggleEffects(-1);
        _refillTime ??= _curTime + Row.ResetTime * 1000;
    }

    /// <param name="sign">1 shows the effects, -1 hides them.</param>
    private void ToggleEffects(int sign)
    {
        Owner.OnActorCreateEffectEvent(sign * Element.Effect);
        if (Row.SpecialEffect > 0)
            Owner.OnActorCreateEffectEvent(sign * Row.SpecialEffect);
    }
}
