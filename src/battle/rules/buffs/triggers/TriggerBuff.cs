namespace BattleManager;

/// <summary>Gives the owner a skill, for good, once a distance or its hit points pass a test, or the caster has died.</summary>
public sealed class TriggerBuff : BuffBase
{
    private const float EqualWithin = 0.01f;

    public override void OnApply()
    {
        base.OnApply();
        if (Caster.Dead || (Measure() is { } value && Compare(value)))
            Owner.Skills?.AddSkill(Row.AddSkillID, RealAtker);
    }

    private float? Measure() =>
        (eTriggerType)Row.TriggerType switch
        {
            eTriggerType.Distance => Vector3.Distance(Caster.Position, Owner.Position),
            eTriggerType.OwnerCurHP => OwnerAttri.CurHp,
            _ => null,
        };

    private bool Compare(float value) =>
        Row.TriggerCompare switch
        {
            0 => Math.Abs(value - Row.TriggerValue) < EqualWithin,
            1 => value > Row.TriggerValue,
            2 => value < Row.TriggerValue,
            _ => false,
        };
}
