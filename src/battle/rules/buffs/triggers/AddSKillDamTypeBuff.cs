namespace BattleManager;

/// <summary>Casts the row's skill when someone else hurts the owner with one of two attack types.</summary>
public sealed class AddSKillDamTypeBuff : OwnerHurtBuff
{
    protected override void ActorAfterHurtEventHandler(DamageSource hit)
    {
        if (hit.Atker != Owner && CheckDamageType(hit))
            Owner.CastOnce(Row.AddSkillID, Owner);
    }

    /// <summary>This kind reads <c>DamageOpType</c> as the attack types of the base and the addition part.</summary>
    private bool CheckDamageType(DamageSource hit) =>
        Row.DamageOpType is [var baseType, var additionType, ..]
        && ((int)hit.A2_baseAtkType == baseType || (int)hit.A4_addtionAtkType == additionType);
}
