/*
 * Checks how a unit's Buffs and Skills holders take in, renew, refuse and drop what is applied to
 * them. Each test puts a Dummy on the field, creates a data row through Buff or Skill, applies it
 * by ID, and lets time pass with Step. The expected numbers rest on ten steps making one second,
 * so ages and deaths can be counted in steps.
 */
using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

public sealed class HolderTests : FieldTest
{
    /// <summary>
    /// Four applications are made. With a cap of 1 and no replacing, the first stays and ages
    /// through the three later waits, 4 - 3 = 1 second left. With replacing, the last one shows its
    /// full 4.
    /// </summary>
    [Theory]
    [InlineData(eCountCompareType.CompareType_NULL, false, -1, new[] { 4f, 4f, 4f, 4f })]
    [InlineData(eCountCompareType.CompareType_NULL, false, 1, new[] { 1f })]
    [InlineData(eCountCompareType.CompareType_NULL, true, 1, new[] { 4f })]
    [InlineData(eCountCompareType.CompareType_SetDuring, false, 2, new[] { 4f, 4f })]
    [InlineData(eCountCompareType.CompareType_Double, false, 3, new[] { 13f, 14f, 11f })]
    public void AnotherApplicationStacksRefreshesReplacesOrIsRefused(
        eCountCompareType compare,
        bool replaces,
        int maxCount,
        float[] secondsLeft
    )
    {
        Actor unit = Dummy(Left, 28, 5);
        DataBuff buff = Buff(
            eBuffType.AttriBuff,
            4,
            row =>
            {
                (row.AddAttri, row.AddNum) = ([(int)AttriType.defNum], [1]);
                (row.CountCompareType, row.IsResetEffectTime, row.MaxCount) = ((int)compare, replaces, maxCount);
            }
        );

        for (int i = 0; i < 4; i++)
        {
            // Uncapped applications must all show the same time left, so no time passes between
            // them; capped ones are a second apart so that old and new can be told apart.
            Step(maxCount < 0 ? 0 : 10);
            unit.Buffs!.AddBuff(unit, null, buff.ID, 0, 1, -1);
        }

        BuffBase[] live = [.. unit.Buffs!.BuffList.Select(application => application.BuffEntityList[0])];
        Assert.Equal(secondsLeft, live.Select(entity => MathF.Round(entity.FixDuring - entity.TotalTime, 2)));
        // Each live entity adds 1 to defNum, so the attribute must equal their number.
        Assert.Equal(live.Length, unit.Attri!.Get(AttriType.defNum));

        unit.Buffs.DeleteBuffByType(eBuffType.AttriBuff);
        Assert.Equal(
            (0, 0),
            (unit.Buffs.GetBuffCollectionIDCount(buff.ID), unit.Buffs.GetBuffCountByUnitCount(buff.ID))
        );
    }

    [Fact]
    public void AReplacementThatEndsAsItStartsIsNotKept()
    {
        Actor unit = Dummy(Left, 28, 5);
        DataBuff buff = Buff(eBuffType.AttriBuff, 4, row => (row.MaxCount, row.IsResetEffectTime) = (1, true));

        unit.Buffs!.AddBuff(unit, null, buff.ID, 0, 1, -1);
        // A duration of 0 ends the replacement at once, and the first application has already
        // given way to it, so neither the list nor the count keeps anything.
        unit.Buffs.AddBuff(unit, null, buff.ID, 0, 1, fixDuring: 0);

        Assert.Empty(unit.Buffs.BuffList);
        Assert.Equal(0, unit.Buffs.GetBuffCollectionIDCount(buff.ID));
    }

    [Fact]
    public void OfBuffsWithPrioritiesOnlyTheHighestAges()
    {
        Actor unit = Dummy(Left, 28, 5);
        BuffCollection Apply(int priority) =>
            unit.Buffs!.AddBuff(
                unit,
                null,
                Buff(eBuffType.AttriBuff, 1, row => row.BuffPriority = [priority]).ID,
                0,
                1,
                -1
            )!;
        BuffCollection low = Apply(3);
        BuffCollection high = Apply(7);

        // Both last one second, but low ages only once high is dead: ten steps for high and ten
        // for low, so low lives at step 19 and dies at step 20.
        Step(19);
        Assert.Equal((false, true), (low.IsDead, high.IsDead));
        Step();
        Assert.True(low.IsDead);
    }

    [Fact]
    public void ASkillIsHeldOnceCastsAtItsTriggerAndCreditsTheEnemyWhoGaveIt()
    {
        Actor unit = Dummy(Left, 28, 5);
        Actor enemy = Dummy(Right, 40, 5);
        int id = Skill(row => (row.TriggerType, row.TargetType) = ((int)eSkillTrigger.AfterHurt, eTargetType.Self)).ID;

        SkillBase skill = unit.Skills!.AddSkill(id, enemy)!;
        Assert.Null(unit.Skills.AddSkill(id, null));
        Hit(enemy, unit, 1);
        unit.Skills.RemoveSkill(id);
        // The skill is gone by this second hit, so CastCount stays at 1. The removal also frees
        // the ID for the AddSkill below, where a unit that is its own giver leaves RealAtker null.
        Hit(enemy, unit, 1);

        Assert.Equal((1, enemy), (skill.CastCount, skill.RealAtker));
        Assert.Null(unit.Skills.AddSkill(id, unit)!.RealAtker);
    }
}
