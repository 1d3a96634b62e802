/*
 * Listens to the owner's ActorBeforeHurtEvent and sets the damage, passed by reference, to 0 when
 * the hit matches the row.
 */
namespace BattleManager;

/// <summary>Cancels hits of one damage type, one attack type, or the two together.</summary>
public sealed class ImmuneDamageBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        AddEventHandler();
    }

    protected override void Subscribe() => Owner.ActorBeforeHurtEvent += OnActorDamage;

    protected override void Unsubscribe() => Owner.ActorBeforeHurtEvent -= OnActorDamage;

    private void OnActorDamage(ref float damage, DamageSource hit)
    {
        if (IsImmune(hit))
            damage = 0;
    }

    private bool IsImmune(DamageSource hit)
    {
        // One matching part is enough, and the whole hit is then cancelled.
        bool hasAttackType =
            (int)hit.A2_baseAtkType == Row.ImmuneAtkType || (int)hit.A4_addtionAtkType == Row.ImmuneAtkType;
        if (Row.ImmuneDamType == CommonDef.SkipImmuneDamType)
            return hasAttackType;

        // An ImmuneAtkType of 0 leaves the decision to the damage type alone; otherwise both must
        // match.
        return (int)hit.Damagetype == Row.ImmuneDamType && (Row.ImmuneAtkType == 0 || hasAttackType);
    }
}
