namespace BattleManager;

/// <summary>A skill that an actor holds only until the loan is disposed: how buffs get a one-off effect.</summary>
internal readonly ref struct SkillLoan(Actor actor, int skillID, Actor? source)
{
    /// <summary>Null when the actor cannot take the skill or holds it already, which also ends chains of answers.</summary>
    public SkillBase? Skill { get; } = actor.Skills?.AddSkill(skillID, source);

    public void Dispose()
    {
        if (Skill is not null)
            actor.Skills?.RemoveSkill(skillID);
    }
}
