namespace BattleManager;

/// <summary>Gives the owner a flame skill for good, whose shield is a percentage of the caster's maximum hit points.</summary>
public sealed class AddFlameSkillBuff : BuffBase
{
    public override void OnApply()
    {
        if (Caster.Attri is not { } attri)
            return;

        base.OnApply();
        Owner
            .Skills?.AddSkill(Row.AddSkillID, RealAtker)
            ?.As<FlameSkill>()
            ?.SetShieldValue(attri.MaxHp * Row.ShieldValue / 100);
    }
}
