namespace BattleManager;

/// <summary>Skill damage at every application, weaker in the rings of distance from the caster that the row defines.</summary>
public class SkillDamageBuff : DamageBuff
{
    public override void OnApply()
    {
        base.OnApply();
        if (Row.DamageValue >= 0)
            CalcDamage(ScaledDamage(Caster));
    }

    protected virtual void CalcDamage(float damageValue) => Owner.OnActorUnderAttackEvent(CalcDamageValue(damageValue));

    protected DamageSource CalcDamageValue(float damageValue)
    {
        // Outside every ring the last strength stays, also for later applications.
        float distanceSquared = (Owner.Position - Caster.Position).LengthSquared();
        if (distanceSquared < Row.Fareal)
            _reduce = 1;
        else if (distanceSquared < Row.Harea)
            _reduce = Row.Hfact / 100;
        else if (distanceSquared < Row.Qarea)
            _reduce = Row.Qfact / 100;

        var attackType =
            Row.DamageType == eAttackType.Original
                ? (eAttackType)(int)Caster.Stats.Get(AttriType.atkType)
                : Row.DamageType;
        if (Row.AtkGodCeil != 0 && OwnerAttri.UnitType == eUnitType.God)
            damageValue = Row.AtkGodCeil;

        return SkillHit(attackType == eAttackType.Bomb ? eDamageType.Bomb : eDamageType.Skill, damageValue, attackType);
    }
}
