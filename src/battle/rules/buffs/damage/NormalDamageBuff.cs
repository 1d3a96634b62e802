namespace BattleManager;

/// <summary>The attacker's normal attack, delivered by a buff (as arrows do), plus the row's value.</summary>
public sealed class NormalDamageBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        if (Row.DamageValue < 0)
            return;

        // Below 1 the value is a fraction of the owner's maximum.
        float extra = Row.DamageValue < 1 ? Row.DamageValue * OwnerAttri.MaxHp : Row.DamageValue;
        Owner.OnActorUnderAttackEvent(
            new DamageSource(GetRealAtker(), _reduce, eDamageType.Normal, extra, Row.DamageType, 0)
        );
    }
}
