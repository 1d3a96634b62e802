namespace BattleManager;

/// <summary>The skills that share a cooldown with others, by skill id.</summary>
public sealed class ShareCDSkillConfig()
    : SheetConfig<ShareCDSkillConfig, int, CoDataShareSkill>(Config.PATH.SHARE_CD_SKILL_CONFIT, "DatShareSkill:")
{
    protected override Dictionary<int, CoDataShareSkill> Load()
    {
        Dictionary<int, CoDataShareSkill> skills = [];
        foreach (var (key, group) in ReadSheet<int, DataShareSkill>())
        {
            foreach (var (index, skillID) in group.SkillId.Index())
            {
                var entry = new CoDataShareSkill
                {
                    ID = key,
                    Type = group.Type,
                    CurPosIndex = index,
                    MaxPosIndex = group.SkillId.Length,
                };
                AddOnce(skills, skillID, entry);
            }
        }
        return skills;
    }
}

/// <summary>One group of skills, as the sheet lists it.</summary>
public sealed class DataShareSkill
{
    public int ID;
    public int Type;
    public int[] SkillId = [];
}

/// <summary>The place of one skill in its group.</summary>
public sealed class CoDataShareSkill
{
    /// <summary>The key of the group.</summary>
    public int ID;
    public int Type;
    public int CurPosIndex;
    public int MaxPosIndex;
}
