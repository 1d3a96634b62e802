namespace BattleManager;

/// <summary>Lends the owner a skill while it lasts. At its end the skill goes, whoever gave it.</summary>
public sealed class AddSKillBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        Owner.Skills?.AddSkill(Row.AddSkillID, RealAtker);
    }

    protected override void OnBuffVanish()
    {
        base.OnBuffVanish();
        Owner.Skills?.RemoveSkill(Row.AddSkillID);
    }
}
