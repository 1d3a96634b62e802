namespace BattleManager;

/// <summary>A search without a release. No row type chooses it: it is for code that wants a row's targets only.</summary>
public sealed class FindTarget : SkillBase
{
    public override bool CheckCondition(SkillArgs args = default) => SearchTarget(args);
}
