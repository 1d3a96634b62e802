namespace BattleManager;

/// <summary>Strips a god of the row's skills for good, except in the three-lane battle.</summary>
public sealed class RemoveGodSkillBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        if (Owner.ActorType == ActorType.GodOfWar && CheckBattleType())
            RemoveSkills();
    }

    private bool CheckBattleType() => Owner.MyBattle.BattleType != BattleType.ThreeBattle;

    private void RemoveSkills()
    {
        foreach (int skillID in Row.AddExternSkillID)
            Owner.Skills?.RemoveSkill(skillID);
    }
}
