namespace BattleManager;

/// <summary>Sends the owner into its looping skill, if it has one. That state decides when it ends.</summary>
public sealed class AddSkillIntervalBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        if (!Owner.IsDyingOrDead)
            Owner.FSM?.SetActiveState<LoopSkillState>(sync: true);
    }
}
