namespace BattleManager;

// The skills of a shared-cooldown group cool down together and take turns to cast.
public sealed partial class SkillComponent
{
    private Dictionary<int, int> ShareCDSkillReleaseIdx => field ??= [];

    /// <summary>The skills of each group, by group id.</summary>
    public Dictionary<int, List<SkillBase>> ShareCDSkillList => field ??= [];

    public void AddShareCDList(int skillId, SkillBase skill)
    {
        if (SharedGroup(skillId, (eSkillType)skill.SkillData.Type) is not { } group)
            return;
        if (!ShareCDSkillList.TryGetValue(group.ID, out List<SkillBase>? members))
            ShareCDSkillList[group.ID] = members = [];
        members.Add(skill);
    }

    public void RemoveShareCDSkill(int skillId, SkillBase skill)
    {
        if (SharedGroup(skillId, (eSkillType)skill.SkillData.Type) is { } group)
            ShareCDSkillList.GetValueOrDefault(group.ID)?.Remove(skill);
    }

    /// <summary>The position in the group of the skill whose turn it is.</summary>
    public int GetShareCDReleaseIndex(int skillID, eSkillType skillType) =>
        SharedGroup(skillID, skillType) is { } group ? ShareCDSkillReleaseIdx.GetValueOrDefault(group.ID) : 0;

    public void AddShareCDReleaseIndex(int skillID, eSkillType skillType)
    {
        if (SharedGroup(skillID, skillType) is not { } group)
            return;
        bool wraps = ShareCDSkillReleaseIdx.TryGetValue(group.ID, out int turn) && group.MaxPosIndex != 0;
        ShareCDSkillReleaseIdx[group.ID] = wraps ? (turn + 1) % group.MaxPosIndex : turn + 1;
    }

    private static CoDataShareSkill? SharedGroup(int skillID, eSkillType skillType) =>
        skillType == eSkillType.ShareCDSkill && ShareCDSkillConfig.Instance.GetData(skillID) is { ID: > 0 } group
            ? group
            : null;
}
