namespace BattleManager;

/// <summary>
/// Skill damage that floats the row's number over the victim as a special critical strike. The word is the caster's
/// own: one cast by a projectile, which shows nobody anything, floats none.
/// </summary>
public sealed class SpecialCritBuff : SkillDamageBuff
{
    public override void OnApply()
    {
        base.OnApply();
        if (RowHas(Row.DevourCDHP, 1))
            Caster.OnActorFloatWordEvent(eFloatWordType.SpecialCrit, Owner.ActorID, Row.DevourCDHP[0]);
    }
}
