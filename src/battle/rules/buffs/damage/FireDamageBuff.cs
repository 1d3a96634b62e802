namespace BattleManager;

/// <summary>Skill damage raised by the owner's weakness to fire.</summary>
public sealed class FireDamageBuff : SkillDamageBuff
{
    protected override void CalcDamage(float damageValue) =>
        base.CalcDamage((OwnerAttri.Get(AttriType.fireDamageAddRate) + 100) / 100 * damageValue);
}
