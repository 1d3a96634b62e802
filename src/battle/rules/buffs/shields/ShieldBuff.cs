namespace BattleManager;

/// <summary>Absorbs hits until it breaks or its time is up. It knows no delay, interval or aura.</summary>
public class ShieldBuff : AbsorbingBuff
{
    public override void OnApply()
    {
        base.OnApply();
        ShieldValue = FullValue;
        ShieldDealPriOnApply();
    }

    public override void Update(float deltaTime)
    {
        if (Dead)
            return;

        TotalTime += deltaTime;
        if (HasRunOut || IsEmpty)
            Vanish();
    }

    protected override void OnBuffVanish()
    {
        ShieldValue = 0;
        base.OnBuffVanish();
    }

    protected override (eBuffType Event, BuffEventHandler Handler)? Answers => (GetBuffType(), ShieldBuffEvent);

    protected void ShieldDealPriOnApply() => Answer();

    protected void ShieldBuffEvent(BuffEventArgs args)
    {
        if (!IsEmpty && !AbsorbCovered(args.Damage))
            Vanish();
    }
}
