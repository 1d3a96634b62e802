namespace BattleManager;

/// <summary>
/// A shield that lends its owner a skill and knows no duration. It refills when it breaks,
/// unless it was filled less than its reset time ago: then it ends.
/// </summary>
public sealed class FireShieldBuff : AbsorbingBuff
{
    // Milliseconds of the element's own ticks; 0 means never filled.
    private float lastResetTime;
    private float curTime;

    protected override (eBuffType Event, BuffEventHandler Handler)? Answers => (eBuffType.ShieldBuff, ShieldBuffEvent);

    public override void OnApply()
    {
        base.OnApply();
        ResetShieldValue();
        Answer();
        Owner.Skills?.AddSkill(Row.AddSkillID, Owner);
    }

    public override void Update(float deltaTime) => curTime += TickMilliseconds;

    protected override void OnBuffVanish()
    {
        Owner.Skills?.RemoveSkill(Row.AddSkillID);
        base.OnBuffVanish();
    }

    private bool ResetShieldValue()
    {
        if (lastResetTime > 0 && curTime < lastResetTime + Row.ResetTime * 1000)
            return false;

        ShieldValue = FullValue;
        lastResetTime = Math.Max(curTime, 1);
        return true;
    }

    private void ShieldBuffEvent(BuffEventArgs args)
    {
        if (!IsEmpty && !AbsorbCovered(args.Damage) && !ResetShieldValue())
            Vanish();
    }
}
