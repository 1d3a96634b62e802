namespace BattleManager;

/// <summary>The owner casts the row's skill once at every application.</summary>
public sealed class ExecuteAddSkillBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        Owner.CastOnce(Row.AddSkillID, Owner);
    }
}
