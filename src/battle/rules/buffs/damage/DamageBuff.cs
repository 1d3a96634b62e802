namespace BattleManager;

/// <summary>What the kinds that strike their owner through the damage formulas have in common.</summary>
public abstract class DamageBuff : BuffBase
{
    /// <summary>The row's damage value: as it stands, or as a percentage of what its <c>DamageAttr</c> names.</summary>
    protected float ScaledDamage(Actor dealer)
    {
        float? basis = Row.DamageAttr switch
        {
            eDamageAttr.BaseAtk => dealer.Stats.BaseAtk,
            eDamageAttr.CurAtk => dealer.Stats.GetCurAtk(),
            eDamageAttr.TargetMaxHp => OwnerAttri.MaxHp,
            eDamageAttr.TargetLostHp => OwnerAttri.MaxHp - OwnerAttri.CurHp,
            eDamageAttr.TargetCurrentHp => OwnerAttri.CurHp,
            _ => null,
        };
        return Row.DamageValue * (basis / 100) ?? Row.DamageValue;
    }

    /// <summary>A skill's hit. It carries the attacker's own attack as well only if the row says so.</summary>
    protected DamageSource SkillHit(eDamageType kind, float value, eAttackType attackType, float skillHeal = 0)
    {
        var hit = new DamageSource(GetRealAtker(), _reduce, kind, value, attackType, skillHeal);
        if (!Row.IsBaseAtk)
            hit.A1_baseAtkValue = 0;
        return hit;
    }
}
