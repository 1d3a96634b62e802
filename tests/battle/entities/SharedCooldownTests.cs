/*
 * Two skills listed in one shared cooldown row are given to a single unit, and CheckCondition is
 * asked of both in each round to see which may be cast.
 */
namespace Lanes.Battle.Tests;

public sealed class SharedCooldownTests
{
    [Fact]
    public void TheSkillsOfAGroupTakeTurnsAndCoolDownTogether()
    {
        int[] ids = [9001, 9002];
        var sheets = new TestSheets().Set(Config.PATH.SHARE_CD_SKILL_CONFIT, 90, new { SkillId = ids });
        var cells = new
        {
            Type = (int)eSkillType.ShareCDSkill,
            TargetType = (int)eTargetType.Self,
            MaxCastCount = -1,
            CD = 1,
        };
        foreach (int id in ids)
            sheets.Set(Config.PATH.SKILL_CONFIG, id, cells);
        using TestBattle game = new TestBattle(sheets).Ready();
        SkillComponent holder = game.Spawn(game.Left, Roster.Footman).Skills!;
        holder.AddSkills(ids, null);
        List<int> casts = [];

        // Steps run only after both skills were asked, so a second cast within a round would
        // lengthen the list. Twelve steps see the cooldown of 1 out.
        for (int round = 0; round < 4; round++, game.Step(12))
            casts.AddRange(ids.Where(id => holder.GetSkill(id)!.CheckCondition()));

        Assert.Equal([9001, 9002, 9001, 9002], casts);
    }
}
