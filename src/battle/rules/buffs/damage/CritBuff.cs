namespace BattleManager;

/// <summary>Skill damage whose base part is forced to be, or kept from being, a critical strike.</summary>
public sealed class CritBuff : SkillDamageBuff
{
    private const int BitsPerOperation = 2;

    public override void OnApply()
    {
        if (Row.DamageOpType.Length > 0)
            base.OnApply();
    }

    protected override void CalcDamage(float damageValue)
    {
        var hit = CalcDamageValue(damageValue);
        for (int k = 0; k < Row.DamageOpType.Length; k++)
            hit.DamageOpType |= Row.DamageOpType[k] << (BitsPerOperation * k);
        Owner.OnActorUnderAttackEvent(hit);
    }
}
