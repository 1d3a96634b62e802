namespace BattleManager;

/// <summary>A kill skill that casts only for victims who are worth gold.</summary>
public sealed class KilledRewardSkill : SkillBase
{
    public override void GetTarget(SkillArgs args)
    {
        if (args.Actor?.BuildingData?.KilledGold > 0)
            base.GetTarget(args);
        else
            SkillTargetList.Clear();
    }
}
