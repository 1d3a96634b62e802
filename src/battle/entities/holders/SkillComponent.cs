namespace BattleManager;

/// <summary>Holds an actor's skills, ticks their cooldowns, and keeps the one cast that waits for a swing.</summary>
public sealed partial class SkillComponent : ActorComponent
{
    /// <summary>
    /// Every skill by id. As in every map keyed by id, a skill added after a removal takes the place of the one removed
    /// last, and the skills are walked, and their cooldowns tick, in that order.
    /// </summary>
    public Dictionary<int, SkillBase> UnitAllSkills { get; } = [];

    /// <summary>Seconds from the start of a skill swing to its release.</summary>
    public float FrontSwing { get; set; }
    public float TotalSwing { get; set; }

    /// <summary>The cast that the attack state runs at the swing's release point.</summary>
    public Action? NextSkill { get; set; }
    public int NextSkillPriority { get; set; }

    public override void Init()
    {
        if (_actor.BuildingData is not { } row)
            return;
        FrontSwing = row.CastPt * CommonDef.OneFrameTime;
        TotalSwing = FrontSwing + row.CastBsw * CommonDef.OneFrameTime;
        AddSkills(row.SkillID, null);
        bindActorEvent(row);
    }

    public override void Update(float deltaTime)
    {
        foreach (SkillBase skill in UnitAllSkills.Values)
            skill.Update(deltaTime);
    }

    public void AddSkills(ReadOnlySpan<int> skillIds, Actor? addActor)
    {
        foreach (int skillId in skillIds)
            AddSkill(skillId, addActor);
    }

    /// <summary>
    /// Null when the id names no skill or is already held. An enemy <paramref name="addActor"/> is credited with
    /// what the skill does.
    /// </summary>
    public SkillBase? AddSkill(int skillId, Actor? addActor)
    {
        if (skillId <= 0 || UnitAllSkills.ContainsKey(skillId))
            return null;

        bool isMagic = _actor.DataID is CommonDef.PlayerMagicActorID or CommonDef.HomeBaseActorID;
        if (isMagic && SkillConfig.Instance.GetData(skillId) is null)
            return null;
        SkillBase? skill = isMagic ? SkillFactory.CreateMagicSkill(skillId) : SkillFactory.CreateSkill(skillId);
        if (skill is null)
            return null;

        skill.Init(skillId, _actor);
        if (!isMagic)
            AddShareCDList(skillId, skill);
        TriggerList(skill) += skill.CheckCondition;
        UnitAllSkills.Add(skillId, skill);
        if (addActor is not null && addActor.MyGroup != _actor.MyGroup)
            skill.RealAtker = addActor;
        return skill;
    }

    /// <summary>A cast of the skill that is already queued still happens.</summary>
    public void RemoveSkill(int skillID)
    {
        if (!UnitAllSkills.Remove(skillID, out SkillBase? skill))
            return;
        TriggerList(skill) -= skill.CheckCondition;
        RemoveShareCDSkill(skillID, skill);
    }

    public SkillBase? GetSkill(int skillId) => UnitAllSkills.GetValueOrDefault(skillId);

    public void SyncAllSkillCD()
    {
        foreach (SkillBase skill in UnitAllSkills.Values)
        {
            if (skill.IsCoolDown)
                skill.OnForceActorSkillUpdate();
        }
    }

    public void CastSkill()
    {
        CastSkillNoReset();
        ResetNextSkill();
    }

    public void CastSkillNoReset() => NextSkill?.Invoke();

    public void ResetNextSkill()
    {
        NextSkill = null;
        NextSkillPriority = 0;
    }
}
