/*
 * Tests how a battle's rounds begin, pay and end, how a side gives up, and which titles and gold
 * breakouts earn. Each test alters the sheets it needs, builds a TestBattle from them, drives it
 * by steps, sent events or direct calls, and then reads the recorded events and the battle's own
 * state. The sheets have to be filled before the battle is built. In a recorded event, the index
 * picks an argument and Receivers holds the seats it is addressed to.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

public sealed class RoundTests
{
    private const string Battles = Config.PATH.BATTLE_CONFIG;

    [Fact]
    public void RoundsPayRisingSalariesUntilTheLastAndIdlePlayersDraw()
    {
        // The pay rises by 11 more each round: 100, 111, 122, 133. Round 4 is also the overtime
        // round, so its 133 × 1.5 = 199.5 is cut to 199.
        var sheets = new TestSheets().Set(
            Battles,
            1,
            new
            {
                InitialGlod = 0,
                FirstTurnTime = 2,
                TurnTime = 1,
                FinalRound = 4,
                FirstPay = 100,
                PayUp = 11,
                OvertimeRound = 4,
                OvertimePayRate = 1.5f,
            }
        );
        using var game = new TestBattle(sheets);
        game.StepUntil(() => game.Battle.BattleEnd);
        var report = new EndFight();
        game.Battle.GetEndMsg(report);

        // A TurnTime of 1 puts ten frames between rounds, so the waits counted in frames below are
        // tenths of a second.
        Assert.Equal(
            [(50, 1), (60, 2), (70, 3), (80, 4)],
            game.Seen(BattleEventType.ShowRoundTips).Select(e => (e.Frame, e[0]))
        );
        // The first argument is the gold held after the change, not the pay: 100, then 100 + 111,
        // 211 + 122 and 333 + 199.
        Assert.Equal(
            [100, 211, 333, 532],
            game.Seen(BattleEventType.GoldChange).Where(e => e.Receivers[0] == TestBattle.LeftID).Select(e => e[0])
        );
        Assert.Equal([3, 0], Assert.Single(game.Step(3).Seen(BattleEventType.BattleEnd)).Args);
        // The battle's own winner stays 0 on a draw; its report names the draw as 3, as the report's readers expect.
        Assert.Equal((0, 3, 5, 9), (game.Battle.Winner, report.winner, report.rounds, report.duration));
        Assert.All(
            report.FightDataList,
            record =>
                Assert.Equal((true, 5, 100), (record.is_negative, record.fight_stat!.conti_ilde_count, record.king_hp))
        );
    }

    /// <summary>
    /// The count stands at FinalRound itself when this battle ends, whereas the report of the
    /// battle above gives 5 rounds for a FinalRound of 4.
    /// </summary>
    [Fact]
    public void ABattleTypeWithoutAModeOnlyCountsItsRounds()
    {
        using var game = new TestBattle(
            new TestSheets().Set(Battles, 1, new { BattleType = BattleType.EditorBattle, FinalRound = 2 })
        );

        Assert.Equal(2, game.StepUntil(() => game.Battle.BattleEnd).Battle.CurrentRound);
    }

    [Fact]
    public void ABattleCannotBeBuiltWithoutItsRowOrItsConstants()
    {
        // The message is checked beside the type, so an error that does not name the missing table
        // or constant fails here.
        Assert.Contains("battle_cfg", Assert.Throws<InvalidDataException>(() => new TestBattle(battleID: 404)).Message);
        var sheets = new TestSheets().Remove(Config.PATH.FIGHT_DEFINE_CFG, "GiveUpRound");
        Assert.Contains("GiveUpRound", Assert.Throws<InvalidDataException>(() => new TestBattle(sheets)).Message);
    }

    [Fact]
    public void GivingUpIsRefusedEarlyAndThenEndsTheBattleOnce()
    {
        using var game = new TestBattle(new TestSheets().Const("GiveUpRound", 1)).Ready();
        // Round 0 is still short of the GiveUpRound of 1, so this request only brings a tip.
        game.Send(TestBattle.LeftID, eFightEvent.GiveUp);
        Assert.Equal((int)ResouceLackType.GiveUpRound, Assert.Single(game.Seen(BattleEventType.ShowLackTips))[0]);

        // Both sides ask once the round allows it. The left's request comes first and decides the
        // battle; the right's must neither send a second BattleEnd nor turn the winner.
        game.StepToRound(1).Send(TestBattle.LeftID, eFightEvent.GiveUp).Send(TestBattle.RightID, eFightEvent.GiveUp);

        // The event carries the side that lost and its god, while Winner names the other side.
        Assert.Equal(
            [(int)GroupDef.Left, game.Left.GodArea!.GodID],
            Assert.Single(game.Seen(BattleEventType.BattleEnd)).Args
        );
        Assert.Equal(((int)GroupDef.Right, true), (game.Battle.Winner, game.Battle.IsGiveUp));
    }

    [Fact]
    public void AnEarlyGiveUpIsRefusedForItsRoundBeforeItsSeatIsLookedFor()
    {
        using var game = new TestBattle(new TestSheets().Const("GiveUpRound", 1)).Ready();

        // Nobody sits at 99, yet the tip is addressed to it, which shows that the round is checked
        // before the seat.
        Assert.False(game.Battle.OnGiveUp(99));

        var tip = Assert.Single(game.Seen(BattleEventType.ShowLackTips));
        Assert.Equal([99], tip.Receivers);
        Assert.Equal((int)ResouceLackType.GiveUpRound, tip[0]);
        Assert.False(game.Battle.BattleEnd);
    }

    [Fact]
    public void AGiveUpRoundThatIsNoNumberHoldsNobodyBack()
    {
        // Every ordering comparison with NaN is false, so a limit of NaN refuses no round, not
        // even round 0.
        using var game = new TestBattle(new TestSheets().Const("GiveUpRound", float.NaN)).Ready();

        game.Send(TestBattle.LeftID, eFightEvent.GiveUp);

        Assert.Empty(game.Seen(BattleEventType.ShowLackTips));
        Assert.Equal(((int)GroupDef.Right, true), (game.Battle.Winner, game.Battle.IsGiveUp));
    }

    [Fact]
    public void AnActorThatLeavesTheUpdateListMakesTheNextOneSkipThatFrame()
    {
        using var game = new TestBattle().Ready();
        Actor[] units = [.. Enumerable.Range(0, 4).Select(i => game.Spawn(game.Left, Roster.Footman, x: i * 3))];
        List<int> stepped = [];
        foreach (var (index, unit) in units.Index())
            unit.ActorUpdateEvent += _ => stepped.Add(index);
        // A life of 0.05 s is shorter than one frame, so this unit leaves the list during the next
        // step.
        units[1].Attri!.Set(AttriType.unitLiveTime, 0.05f);

        game.Step();

        // When unit 1 is removed, unit 2 moves into its place while the loop goes on to the next
        // index, which is now unit 3. Whether unit 1 was itself stepped before leaving is left
        // open by the Except.
        Assert.Equal([0, 3], stepped.Except([1]));
    }

    [Fact]
    public void BreakoutsEarnFirstBloodOnceAndTitlesForBurstsAndForEndingARun()
    {
        // The first turn is long enough that no round starts within the 151 frames stepped here.
        // The rows give title 2 for two breakouts in a burst, 3 for four in a run and 8 for ending
        // a run of at least three.
        var sheets = new TestSheets()
            .Set(Battles, 1, new { FirstTurnTime = 100 })
            .Csv(Config.PATH.TITLE_CONFIG, "ID:string,Type:int,TypeNum:int\n2,2,2\n3,3,4\n8,4,3");
        using var game = new TestBattle(sheets).Ready();

        // Each wait is stepped before its breakout. A gap of 49 frames joins the burst and one of
        // 51 does not, so only the second and third breakouts form a pair; the fourth completes
        // the run and the right's ends it.
        foreach (
            var (player, wait) in new[]
            {
                (game.Left, 0),
                (game.Left, 51),
                (game.Left, 49),
                (game.Left, 51),
                (game.Right, 0),
            }
        )
            game.Battle.onActorBreakout(game.Step(wait).Spawn(player, Roster.Footman));

        Assert.Equal(
            [(10, 1), (10, 2), (10, 3), (11, 8)],
            game.Seen(BattleEventType.TitleWord).Select(e => (e[0], e[1]))
        );
        Assert.Single(game.Seen(BattleEventType.GoldChange), e => e[1] == (int)eGoldChange.FirstBlood);
        // Each title sets the bit of its number: titles 1, 2 and 3 give 2 + 4 + 8 = 14.
        Assert.Equal(0b1110, BaseBattle.ConvertFightTitle(game.Left.TitleList));
        Assert.Equal((4, 1), (game.Left.BreakNum, game.Left.BreakRound));
    }

    [Fact]
    public void ABreakoutOfTheOtherSideEndsARunSoThatTheNextRunCountsAnew()
    {
        var sheets = new TestSheets()
            .Set(Battles, 1, new { FirstTurnTime = 100 })
            .Csv(Config.PATH.TITLE_CONFIG, "ID:string,Type:int,TypeNum:int\n3,3,4\n8,4,3");
        using var game = new TestBattle(sheets).Ready();

        // Far enough apart that no two form a burst. The battle's first breakout is first blood, whatever the sheet.
        Player[] breakers = [.. Enumerable.Repeat(game.Left, 4), game.Right, .. Enumerable.Repeat(game.Left, 4)];
        foreach (Player player in breakers)
            game.Battle.onActorBreakout(game.Step(51).Spawn(player, Roster.Footman));

        // The left's fourth breakout earns title 3, and the right's single one earns title 8 for
        // ending that run. The last four then earn title 3 again, which they can do only if the
        // count restarted.
        Assert.Equal(
            [(10, 1), (10, 3), (11, 8), (10, 3)],
            game.Seen(BattleEventType.TitleWord).Select(e => (e[0], e[1]))
        );
    }
}
