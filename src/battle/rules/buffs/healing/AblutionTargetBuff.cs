namespace BattleManager;

/// <summary>Has the owner cast a shared cure worth a share of the caster's attack, then a follow-up skill.</summary>
public sealed class AblutionTargetBuff : BuffBase
{
    public override void OnApply()
    {
        if (!CastCure())
            return;

        base.OnApply();
        if (Row.AddExternSkillID is [var followUp, ..])
            Owner.CastOnce(followUp, GetRealAtker());
    }

    private bool CastCure()
    {
        using var loan = new SkillLoan(Owner, Row.AddSkillID, GetRealAtker());
        if (loan.Skill?.As<ShareCureSkill>() is { } cure)
        {
            cure.SetTotalCureValue((int)(Caster.Stats.BaseAtk * Row.AddAttriDynamicValue / 100));
            cure.SetMainTarget(Owner.ActorID);
            cure.CheckCondition();
        }

        return loan.Skill is not null;
    }
}
