namespace Lanes.Battle.Tests;

/// <summary>
/// What one cast of a skill row without a swing gives each of its targets, written out again from the rules of the
/// skill kinds: which list a target takes (by its side, or the enemy list first whatever the side for the kinds that
/// hand on a value), where the list stops (at its first 0, except for the flame's, which skips them), who is touched at
/// all (only the caster for the flame, the caster once more for the devourer, nobody for the home-area kind), and
/// whether the cast happens (never for a reward skill that was shown no paying victim).
/// </summary>
internal static class SpecialSkillReference
{
    /// <summary>The kinds that the factory makes for each row type; every other type is a plain skill.</summary>
    public static readonly IReadOnlyDictionary<eSkillType, string> ClassOfType = new Dictionary<eSkillType, string>
    {
        [eSkillType.DeadLink] = "DeadLinkSkill",
        [eSkillType.Flame] = "FlameSkill",
        [eSkillType.Devour] = "DevourSkill",
        [eSkillType.KilledReward] = "KilledRewardSkill",
        [eSkillType.DynamicDamage] = "DynamicDamageSkill",
        [eSkillType.ShareCure] = "ShareCureSkill",
        [eSkillType.SoulShaman] = "SoulShamanSkill",
        [eSkillType.AddHomeAreaBuff] = "AddHomeAreaBuff",
        [eSkillType.ShareCDSkill] = "ShareCDSkill",
    };

    public static string ClassOf(int type) => ClassOfType.GetValueOrDefault((eSkillType)type, "SkillBase");

    /// <summary>The buff ids that one cast adds, per target, in the order they are added.</summary>
    /// <param name="row">The skill row.</param>
    /// <param name="caster">The caster.</param>
    /// <param name="targets">The targets that the search found, in order, and whether each is on the caster's side.</param>
    /// <param name="paidKill">Whether the cast was called with a killed actor whose row pays gold.</param>
    /// <returns>Null when the skill is not cast.</returns>
    public static List<(object Target, int Buff)>? Cast(
        DataSkill row,
        object caster,
        IReadOnlyList<(object Actor, bool Friend)> targets,
        bool paidKill
    )
    {
        var type = (eSkillType)row.Type;
        if (type == eSkillType.KilledReward && !paidKill || targets.Count == 0)
            return null;

        var added = new List<(object, int)>();
        foreach (var (actor, friend) in targets)
        {
            switch (type)
            {
                case eSkillType.Flame:
                    if (actor == caster)
                        added.AddRange(row.FriendBuffId.Where(id => id > 0).Select(id => (actor, id)));
                    break;
                case eSkillType.DynamicDamage or eSkillType.ShareCure:
                    AddUpToZero(added, actor, row.EnemyBuffId.Length > 0 ? row.EnemyBuffId : row.FriendBuffId);
                    break;
                case eSkillType.AddHomeAreaBuff:
                    break;
                default:
                    AddUpToZero(added, actor, friend ? row.FriendBuffId : row.EnemyBuffId);
                    break;
            }
        }
        if (type == eSkillType.Devour)
            AddUpToZero(added, caster, row.FriendBuffId);
        return added;
    }

    private static void AddUpToZero(List<(object, int)> added, object actor, int[] ids) =>
        added.AddRange(ids.TakeWhile(id => id != 0).Select(id => (actor, id)));
}
