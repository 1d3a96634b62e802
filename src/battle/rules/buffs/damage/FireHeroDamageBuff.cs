namespace BattleManager;

/// <summary>Skill damage raised by both of the owner's weaknesses: to fire, and to a hero's fire.</summary>
public sealed class FireHeroDamageBuff : SkillDamageBuff
{
    protected override void CalcDamage(float damageValue)
    {
        float weakness = OwnerAttri.Get(AttriType.fireDamageAddRate) + OwnerAttri.Get(AttriType.fireHeroDamageAddRate);
        base.CalcDamage((weakness + 100) / 100 * damageValue);
    }
}
