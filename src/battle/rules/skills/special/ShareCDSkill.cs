namespace BattleManager;

/// <summary>One of a group of skills that take turns and cool down together.</summary>
public sealed class ShareCDSkill : SkillBase
{
    private CoDataShareSkill? _share;

    public override void Init(int skillId, Actor owner)
    {
        base.Init(skillId, owner);
        _share = ShareCDSkillConfig.Instance.GetData(skillId) is { ID: > 0 } entry ? entry : null;
    }

    /// <summary>The turn passes on even if the row's own counter or chance then fails.</summary>
    public override bool CheckCouldCast(SkillArgs args = default)
    {
        if (_share is null || Owner.Skills is not { } holder)
            return false;
        if (holder.GetShareCDReleaseIndex(SkillData.ID, eSkillType.ShareCDSkill) != _share.CurPosIndex)
            return false;

        holder.AddShareCDReleaseIndex(SkillData.ID, eSkillType.ShareCDSkill);
        return base.CheckCouldCast(args);
    }

    public override void SetCDAfterSkillExcute()
    {
        base.SetCDAfterSkillExcute();
        if (
            SkillData.CD <= 0
            || _share is null
            || Owner.Skills?.ShareCDSkillList.GetValueOrDefault(_share.ID) is not { } group
        )
            return;

        foreach (var skill in group)
            skill.SetSkillCD(CurCDTime);
    }
}
