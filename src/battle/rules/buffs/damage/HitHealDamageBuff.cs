namespace BattleManager;

/// <summary>Skill damage that is stronger, and heals its dealer, when the owner already bears the caster's mark.</summary>
public sealed class HitHealDamageBuff : DamageBuff
{
    private int HealPercent => Row.ExpandSpecial[0];
    private int BonusPercent => Row.ExpandSpecial[1];
    private int MarkBuffID => Row.ExpandSpecial[2];

    public override void OnApply()
    {
        base.OnApply();
        if (Row.DamageValue < 0 || !RowHas(Row.ExpandSpecial, 3))
            return;

        var attacker = GetRealAtker();
        float value = ScaledDamage(attacker);
        float heal = 0;
        if (IsMarked())
        {
            heal = attacker.Stats.MaxHp * HealPercent / 100;
            value += value * BonusPercent / 100;
        }

        Owner.OnActorUnderAttackEvent(SkillHit(eDamageType.Skill, value, Row.DamageType, heal));
    }

    /// <summary>A mark from this very cast has not run yet and does not count.</summary>
    private bool IsMarked()
    {
        foreach (var buff in GetBuffCollection().BuffComponent.BuffList)
        {
            if (buff.ID == MarkBuffID && buff.Caster == Caster)
                return buff.BuffEntityList.Exists(static entity => entity.TotalTime > 0);
        }

        return false;
    }
}
