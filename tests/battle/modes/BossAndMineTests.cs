/*
 * Checks battles against a recorded opponent: how the two users' records set the right god's
 * health, how blows and breakouts end a battle, what the player may still do once the wave is out,
 * and how the mine's enemy builds. Each test makes its own TestBattle from user records, sometimes
 * with changed sheets, drives it with player 10's orders and with steps, then reads players, lane
 * and events. The assertions between steps depend on that order, since each reads the battle as it
 * stands at that moment.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

public sealed class BossAndMineTests
{
    /// <summary>
    /// The battle id decides which record fills which figure. In 600 the user's value becomes the
    /// god's maximum and the boss's its current health; in 1000 the roles are swapped, so 50000 and
    /// 20000 give a maximum of 20000 and a current health of 50000.
    /// </summary>
    private const int League = 600;
    private const int YearMonster = 1000;
    private const int Mine = 900;

    // A maximum of 0 or less is left as the god's own: it would divide the health rate by nothing. What is left of the
    // god is set as the record says, even when that is nothing.
    [Theory]
    [InlineData(League, 50000, 20000, 50000, 20000)]
    [InlineData(YearMonster, 50000, 20000, 20000, 50000)]
    [InlineData(League, 0, 20000, 9000, 20000)]
    public void TheRecordsSetTheBossGodsHealthAndTheReportTellsTheDamage(
        int battleID,
        int userValue,
        int bossValue,
        int maxHp,
        int curHp
    )
    {
        using var game = BossBattle(battleID, userValue, bossValue);
        AttriComponent god = game.Right.GodArea!.GodActor.Attri!;
        // Current health is not capped by the maximum: in the third row the god keeps its own 9000
        // as maximum yet starts with 20000.
        Assert.Equal((maxHp, curHp), (god.Get(AttriType.maxHp), god.Get(AttriType.curHp)));

        god.DamageHp(700);
        var report = new EndFight();
        game.Battle.GetEndMsg(report);

        // left_diamon carries the health lost in this battle, not what remains: from 20000 down to
        // 19300 it reads 700.
        Assert.Equal(700, report.left_diamon);
    }

    [Theory]
    [InlineData(League, 50000, 0, 50000, 0)]
    [InlineData(League, 50000, -5, 50000, -5)]
    [InlineData(YearMonster, 0, 50000, 50000, 0)]
    public void ABossGodStartsWithAsLittleHealthAsItsRecordGives(
        int battleID,
        int userValue,
        int bossValue,
        int maxHp,
        int curHp
    )
    {
        using var game = BossBattle(battleID, userValue, bossValue);
        AttriComponent god = game.Right.GodArea!.GodActor.Attri!;

        Assert.Equal((maxHp, curHp), (god.Get(AttriType.maxHp), god.Get(AttriType.curHp)));
        Assert.Equal(curHp, game.Battle.GetBattleGodHp(GroupDef.Right));
        // The rate is a percentage and is not held at 0: -5 of 50000 gives -0.01.
        Assert.Equal(curHp * 100f / maxHp, god.Get(AttriType.curHPRate));
    }

    // A battle against a boss, with the health ratios of the user's record and the boss's.
    private static TestBattle BossBattle(int battleID, int userValue, int bossValue)
    {
        // Though named a ratio, hp_ratio is taken as plain hit points: 50000 becomes a health of
        // 50000.
        var (user, boss) = (Roster.Deck(), Roster.Boss((Roster.Footman, 1)));
        (user.hp_ratio, boss.hp_ratio) = (userValue, bossValue);
        return new TestBattle(battleID: battleID, users: [user, boss]);
    }

    // Nothing marks a god dead when it starts with nothing: it falls to the first blow, and that ends the battle.
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ABossGodThatStartsWithNothingFallsToTheFirstBlow(int bossValue)
    {
        using var game = BossBattle(League, 50000, bossValue).Ready();
        GodActor god = game.Right.GodArea!.GodActor;
        game.Spawn(game.Left, Roster.Ogre, x: 20f);

        game.Send(10, eFightEvent.ForceStartBattle).Step();
        Assert.False(god.Dead || game.Battle.BattleEnd);
        // The health is at or below 0 from the start, so waiting for 0 would return at once. A
        // fall below the starting value shows that a blow has landed, and one more step lets the
        // battle act on it.
        game.StepUntil(() => god.Attri!.Get(AttriType.curHp) < bossValue).Step();

        Assert.True(god.Dead && game.Battle.BattleEnd);
    }

    [Theory]
    [InlineData(GroupDef.Left, 2, GroupDef.Left)]
    [InlineData(GroupDef.Left, 1, GroupDef.Right)]
    [InlineData(GroupDef.Right, 2, GroupDef.Right)]
    public void TwoBreakoutsDecideButOnlyTheBossesEndItAtOnce(GroupDef side, int breakouts, GroupDef winner)
    {
        using var game = new TestBattle(battleID: League, users: [Roster.Deck(), new UserData()]).Ready();
        Player runner = game.Lane.GetGroupPlayer(side);
        for (int i = 0; i < breakouts; i++)
            game.Spawn(runner, Roster.Ogre, x: side == GroupDef.Left ? 20f : -20f);

        game.Send(10, eFightEvent.ForceStartBattle).StepUntil(() => runner.BreakNum == breakouts).Step();
        Assert.Equal(side == GroupDef.Right, game.Battle.BattleEnd);

        // In the left rows the battle runs on to its later end, where two breakouts win it and a
        // single one leaves the win to the right. In the right row it is already over, so the wait
        // returns at once.
        Assert.Equal((int)winner, game.StepUntil(() => game.Battle.BattleEnd).Battle.Winner);
    }

    [Fact]
    public void ThereIsOneWaveAndNoSellingAfterIt()
    {
        using var game = new TestBattle(
            battleID: League,
            users: [Roster.Deck(), Roster.Boss((Roster.Ogre, 3), (Roster.Archer, 23))]
        ).Ready();
        // A unit recorded for place 23 is logged and left out, while the ogre on place 3 still
        // joins the wave.
        Assert.Equal(["LeagueBossAIPlayer INIT ------->100020:23"], game.Log.TakeErrors());
        game.Send(10, eFightEvent.CreateBuilding, Roster.Ogre, 1)
            .Send(10, eFightEvent.CreateBuilding, Roster.Ogre, 2)
            .Send(10, eFightEvent.SellBuilding, 1);

        game.Send(10, eFightEvent.ForceStartBattle)
            .Send(10, eFightEvent.ForceStartBattle)
            .Send(10, eFightEvent.SellBuilding, 2);

        // Left has one unit because the building on place 1 was sold before the start, and right
        // has its ogre. The second ForceStartBattle has added nothing to either side.
        Assert.Equal((1, 1), (game.Lane.GetActors(GroupDef.Left).Count, game.Lane.GetActors(GroupDef.Right).Count));
        // The single tip belongs to the sale of place 2, so the sale made before the start was
        // accepted.
        Assert.Equal((int)ResouceLackType.ForbidOperation, Assert.Single(game.Seen(BattleEventType.ShowLackTips))[0]);
        Assert.True(game.Send(10, eFightEvent.GiveUp).Battle.IsGiveUp);
    }

    [Fact]
    public void TheMinesEnemyRepeatsItsSequenceAndUpgradesEachBuilding()
    {
        // The need for 9999 power puts the rise from grade 1 out of reach, so the 580 gold is left
        // for buildings.
        var sheets = new TestSheets()
            .Set("battle_cfg", Mine, new { InitialGlod = 580, FirstTurnTime = 100 })
            .Set("diamond_cfg", 1, new { NeedPower = 9999 })
            .Set("mine_ai_fight_config", 1, new { BuildSeq = new[] { Roster.Footman, Roster.Archer + 1 } });
        using var game = new TestBattle(
            sheets,
            battleID: Mine,
            battleIDExt: 1,
            users: [Roster.Deck(), Roster.Deck(Roster.Ogre, Roster.StormKnight, Roster.Archer)]
        );

        game.Step(200);

        Assert.Equal([Roster.Ogre, Roster.Archer, Roster.StormKnight], game.Right.BuildCard.Values);
        // Footman is not in the enemy's deck, so these buildings come from BuildSeq. With two
        // entries, the third building is the first entry again, still at its base id after 200
        // steps.
        Assert.Equal(
            [Roster.Footman + 1, Roster.Archer + 1, Roster.Footman],
            game.Lane.GetBuildingIDs(game.Right).Values
        );
    }

    [Fact]
    public void FightBuffsBecomeSkillsAndABadOneIsLogged()
    {
        const int whetstones = 250101;
        UserData user = Roster.Deck();
        user.fight_buff.AddRange([7, whetstones]);

        using var game = new TestBattle(battleID: Mine, battleIDExt: 1, users: [user, Roster.Deck()]);

        // The bad id 7 comes first in the list, so this also shows that it does not stop the ids
        // after it.
        Assert.Equal([whetstones], game.Left.FightBuffActor!.Skills!.UnitAllSkills.Keys);
        Assert.Contains("AddFightBuff create fight buff error!ID=7", game.Log.TakeErrors());
    }
}
