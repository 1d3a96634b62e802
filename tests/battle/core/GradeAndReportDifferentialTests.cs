using MsgDef;
using static Lanes.Battle.Tests.GradeAndReportReference;

namespace Lanes.Battle.Tests;

/// <summary>
/// The god's grade, the end of a duel and its report, played through the battle in seeded situations and held
/// against <see cref="GradeAndReportReference"/>: every answer, every event of the rise and of the end, and every
/// figure of the report.
/// </summary>
public sealed class GradeAndReportDifferentialTests
{
    private static readonly GroupDef[] Sides = [GroupDef.Left, GroupDef.Right];

    [Fact]
    public void WeightedGoldAndTitleBitsFollowTheirRulesForGeneratedInputs()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            var random = new Random(seed);
            float[] thresholds = [.. Rising(random, random.Next(1, 5))];
            float[] factors = [.. Enumerable.Range(0, thresholds.Length + 1).Select(_ => random.Next(1, 40) / 8f)];
            using var game = new TestBattle(
                new TestSheets().Const("MvpGoldNumberConstant1", thresholds).Const("MvpGoldNumberConstant2", factors)
            );
            int[] golds =
            [
                .. thresholds.Select(t => (int)t),
                .. thresholds.Select(t => (int)t - 1),
                .. Enumerable.Range(0, 40).Select(_ => random.Next(-500, 20_000)),
            ];
            foreach (int gold in golds)
                Assert.True(
                    KdaGold(thresholds, factors, gold) == MvpCalcUtil.Instance.GetKdaGold(gold),
                    $"seed {seed}: {gold} gold"
                );

            List<int> titles = [.. Enumerable.Range(0, random.Next(0, 6)).Select(_ => random.Next(-40, 80))];
            Assert.Equal(FightTitle(titles), BaseBattle.ConvertFightTitle(titles));
        }
        Assert.Equal(0, BaseBattle.ConvertFightTitle(null));

        static IEnumerable<float> Rising(Random random, int count)
        {
            float threshold = 0f;
            for (int i = 0; i < count; i++)
                yield return threshold += random.Next(1, 3000);
        }
    }

    /// <summary>
    /// Both sides raise their gods at random moments, short of gold or power or not, sometimes with the quick rise
    /// bought, sometimes completed early by the science, while their gods are hurt; the battle ends with a fall of
    /// one god or both in one gap, which may come in the middle of a rise.
    /// </summary>
    [Fact]
    public void GodRisesAndTheFallThatEndsThemFollowTheirRules()
    {
        for (int seed = 0; seed < 60; seed++)
            PlayRises(seed);
    }

    private static void PlayRises(int seed)
    {
        var random = new Random(seed);
        var rows = new Dictionary<int, (int NeedPower, int NeedGold, int NeedTime, int Next, int Hp)>
        {
            [1] = (random.Next(0, 2) * 10, random.Next(0, 400), random.Next(1, 4), 2, random.Next(800, 3000)),
            [2] = (0, random.Next(0, 400), random.Next(1, 4), 3, random.Next(800, 3000)),
            [3] = (0, 0, 0, 0, random.Next(800, 3000)),
        };
        var sheets = new TestSheets()
            .Const("GiveUpRound", 0)
            .Set(Config.PATH.BATTLE_CONFIG, 1, new { FirstTurnTime = 1000 });
        foreach (var (id, row) in rows)
        {
            sheets
                .Set(
                    Config.PATH.DIAMOND_CONFIG,
                    id,
                    new
                    {
                        row.NeedPower,
                        row.NeedGold,
                        row.NeedTime,
                        UpgradeID = row.Next,
                    }
                )
                .Set(Config.PATH.BUILDING_CONFIG, 600010 + id, new { HP = new[] { row.Hp } });
        }
        using var game = new TestBattle(sheets).Ready();
        BaseBattle battle = game.Battle;
        var model = Sides.ToDictionary(side => side, _ => new GodModel());
        var expected = new List<string>();
        int starts = 0;
        game.Events.Clear();

        for (int gap = 0; gap < 12; gap++)
        {
            foreach (GroupDef side in Sides.OrderBy(_ => random.Next()))
            {
                if (random.Next(3) > 0)
                    continue;
                Player player = side == GroupDef.Left ? game.Left : game.Right;
                GodArea area = player.GodArea!;
                GodModel god = model[side];
                if (random.Next(4) == 0)
                    player.ChangeMyGold(random.Next(-player.MyGold, 300), eGoldChange.Salary);
                if (random.Next(4) == 0)
                    player.FastUpgrade = true;
                if (random.Next(3) == 0)
                    area.GodActor.Attri!.Set(AttriType.curHp, random.Next(1, rows[god.Row].Hp + 1));

                if (god.Upgrading && random.Next(5) == 0)
                {
                    area.FastUpgrade();
                    god.Upgrading = false;
                    Rise(side, area, god);
                    continue;
                }

                var row = rows[god.Row];
                RiseAnswer answer = AnswerRise(
                    false,
                    god.Upgrading,
                    row.Next,
                    player.MyGold,
                    row.NeedGold,
                    player.BattlePower,
                    row.NeedPower,
                    god.Grade,
                    heroWithUpgradeLeft: false
                );
                int goldBefore = player.MyGold;
                bool fast = player.FastUpgrade;
                (float Hp, float Max) before = (
                    area.GodActor.Attri!.Get(AttriType.curHp),
                    area.GodActor.Attri.GetRawData(AttriType.maxHp)
                );
                game.Send(player.ID, eFightEvent.UpgradeDiamond);
                switch (answer)
                {
                    case RiseAnswer.LackGold:
                        expected.Add($"{battle.FrameCount} tip {player.ID} {(int)ResouceLackType.LackGold}");
                        break;
                    case RiseAnswer.LackPower:
                        expected.Add($"{battle.FrameCount} tip {player.ID} {(int)ResouceLackType.LackProductivity}");
                        break;
                    case RiseAnswer.Accepted:
                        if (row.NeedGold != 0)
                            expected.Add(
                                $"{battle.FrameCount} gold {player.ID} {goldBefore - row.NeedGold} {(int)eGoldChange.UpgradeDiamond}"
                            );
                        if (fast)
                        {
                            Assert.False(player.FastUpgrade);
                            Rise(side, area, god, before);
                        }
                        else
                        {
                            god.Upgrading = true;
                            god.Payer = player.ID;
                            god.Price = row.NeedGold;
                            god.Frame = UpgradeFrame(battle.FrameCount, row.NeedTime);
                            god.Started = ++starts;
                            expected.Add($"{battle.FrameCount} start {(int)MapType.CenterMap} {(int)side}");
                        }
                        break;
                }
                Assert.Equal(
                    (god.Grade, god.Upgrading, god.Frame, god.Payer),
                    (
                        area.DiamondData.Grade,
                        area.DiamondData.IsUpgrading,
                        area.DiamondData.UpgradeFrame,
                        area.DiamondData.UpgradePlayerID
                    )
                );
            }

            for (int steps = random.Next(0, 40); steps > 0; steps--)
            {
                var hurt = Sides.ToDictionary(
                    side => side,
                    side =>
                        (
                            Hp: battle.GetGodArea(side, MapType.CenterMap)!.GodActor.Attri!.Get(AttriType.curHp),
                            Max: battle.GetGodArea(side, MapType.CenterMap)!.GodActor.Attri!.GetRawData(AttriType.maxHp)
                        )
                );
                game.Step();
                // Timers due in one step fire in the order they were started.
                foreach (GroupDef side in Sides.OrderBy(side => model[side].Started))
                {
                    GodModel god = model[side];
                    if (god.Upgrading && god.Frame == battle.FrameCount)
                    {
                        god.Upgrading = false;
                        Rise(side, battle.GetGodArea(side, MapType.CenterMap)!, god, hurt[side]);
                    }
                }
            }
        }

        // The end: one god falls, or both in the same gap, perhaps in the middle of a rise.
        int fall = random.Next(3);
        bool leftFalls = fall != 1;
        bool rightFalls = fall != 0;
        int leftGod = battle.GetGodArea(GroupDef.Left, MapType.CenterMap)!.GodID;
        int rightGod = battle.GetGodArea(GroupDef.Right, MapType.CenterMap)!.GodID;
        foreach (GroupDef side in Sides)
        {
            if (!(side == GroupDef.Left ? leftFalls : rightFalls))
                continue;
            GodActor god = battle.GetGodArea(side, MapType.CenterMap)!.GodActor;
            Player? payer = battle.GetPlayer(model[side].Payer);
            int goldBefore = payer?.MyGold ?? 0;
            god.Attri!.Set(AttriType.curHPRate, 0f);
            god.ActorDead();
            if (model[side].Upgrading && model[side].Price != 0)
                expected.Add(
                    $"{battle.FrameCount} gold {payer!.ID} {goldBefore + model[side].Price} {(int)eGoldChange.DiamondDestroy}"
                );
        }
        Ending ending = OnGodFall(leftFalls, rightFalls, leftGod, rightGod);
        expected.Add($"{battle.FrameCount} end {ending.LoseGroup} {AsByte(ending.GodID)}");
        game.Step(3);
        foreach (GroupDef side in Sides)
        {
            // The timer of a rise that its god did not live to see changes nothing.
            GodArea area = battle.GetGodArea(side, MapType.CenterMap)!;
            Assert.Equal(model[side].Grade, area.DiamondData.Grade);
        }

        Assert.True(
            expected.SequenceEqual(Seen(game)),
            $"seed {seed}:\n{string.Join("\n", expected)}\nseen:\n{string.Join("\n", Seen(game))}"
        );
        Assert.Equal(ending.Winner, battle.Winner);
        var report = new EndFight();
        battle.GetEndMsg(report);
        Assert.Equal(
            (ReportedWinner(ending.Winner), Duration(battle.FrameCount), battle.CurrentRound, false, 0, 0),
            (report.winner, report.duration, report.rounds, report.is_giveup, report.left_diamon, report.right_diamon)
        );
        Assert.Equal([TestBattle.LeftID, TestBattle.RightID], report.FightDataList.Select(record => record.player_id));
        Assert.Equal(
            [TestBattle.LeftID, TestBattle.RightID],
            report.FightSumDataList.Select(record => record.player_id)
        );
        Assert.Empty(report.AiFightDataList);

        void Rise(GroupDef side, GodArea area, GodModel god, (float Hp, float Max)? before = null)
        {
            var old =
                before ?? (area.GodActor.Attri!.Get(AttriType.curHp), area.GodActor.Attri!.GetRawData(AttriType.maxHp));
            god.Grade++;
            god.Row = rows[god.Row].Next;
            var (hp, rate) = RisenGod(rows[god.Row].Hp, 100, old.Max, old.Hp);
            expected.Add($"{battle.FrameCount} risen {(int)MapType.CenterMap} {(int)side}");
            Assert.Equal(
                (god.Grade, god.Row, hp, rate),
                (
                    area.DiamondData.Grade,
                    area.DiamondData.DiamondID,
                    area.GodActor.Attri!.Get(AttriType.curHp),
                    area.GodActor.Attri.Get(AttriType.curHPRate)
                )
            );
        }
    }

    /// <summary>A sum of gains or of damage that outgrows an int stays at its top, where it wrapped to a loss.</summary>
    [Fact]
    public void SumsThatOutgrowAnIntStayAtItsTop()
    {
        using var game = new TestBattle().Ready();
        game.Left.ChangeMyGold(int.MaxValue, eGoldChange.Salary);
        game.Left.ChangeMyGold(-5, eGoldChange.BuildBuilding);
        game.Left.ChangeMyGold(int.MaxValue, eGoldChange.Salary);
        GodActor god = game.Right.GodArea!.GodActor;
        Actor attacker = game.Spawn(game.Left, Roster.Footman);
        var hits = new List<int>();
        foreach (int _ in (int[])[1, 2, 3])
        {
            god.Attri!.Set(AttriType.curHp, 1e12f);
            god.OnActorUnderAttackEvent(
                new DamageSource(attacker, 1, eDamageType.Skill, 4e9f, eAttackType.Spell, 0) { A1_baseAtkValue = 0 }
            );
            hits.Add(game.Left.GodDamage);
        }

        var report = new EndFight();
        game.Battle.GetEndMsg(report);
        FightStatData.FightStatMessage left = report.FightDataList[0].fight_stat!;
        Assert.Equal(int.MaxValue, left.all_gold);
        Assert.True(hits[0] > 1_000_000_000, $"one hit counted {hits[0]}");
        Assert.Equal([hits[0], int.MaxValue, int.MaxValue], hits);
        Assert.Equal(int.MaxValue, left.king_damage);
    }

    /// <summary>
    /// Players who spend, sell, act without spending or sit still in random rounds: the idle rounds, their longest
    /// run, and the passive-play verdict under random limits, after every round step.
    /// </summary>
    [Fact]
    public void IdleRoundsAndPassivePlayFollowTheirRules()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            var random = new Random(seed);
            int checkRound = random.Next(0, 9);
            (int Always, int Rounds, int Gold) limits = (random.Next(0, 4), random.Next(0, 60), random.Next(0, 80));
            using var game = new TestBattle(
                new TestSheets()
                    .Const("NegativeRound", checkRound)
                    .Const("AlwaysNegative", limits.Always)
                    .Const("NegativeRoundPercent", limits.Rounds)
                    .Const("NegativeGoldPercent", limits.Gold)
                    .Set(Config.PATH.BATTLE_CONFIG, 1, new { FinalRound = 30, TurnTime = 1 })
            );
            BaseBattle battle = game.Battle;
            Player[] players = [game.Left, game.Right];
            var passivity = players.ToDictionary(player => player, _ => new Passivity(checkRound));
            var counters = players.ToDictionary(player => player, _ => new RoundCounters());

            for (int round = 0; round < 14; round++)
            {
                foreach (Player player in players)
                {
                    switch (random.Next(5))
                    {
                        case 0:
                            int spent = random.Next(1, Math.Max(2, player.MyGold / 2));
                            player.ChangeMyGold(-spent, eGoldChange.BuildBuilding);
                            passivity[player].UseGold(spent, battle.CurrentRound);
                            break;
                        case 1:
                            int sale = random.Next(1, 50);
                            player.ChangeMyGold(sale, eGoldChange.SellBuilding);
                            passivity[player].UseGold(-sale, battle.CurrentRound);
                            break;
                        case 2:
                            player.PlayerStatist.RemoveIdleFlag();
                            counters[player].Act();
                            break;
                    }
                }
                int next = battle.CurrentRound + 1;
                game.StepUntil(() => battle.CurrentRound == next);
                foreach (Player player in players)
                {
                    passivity[player].NewRound(battle.CurrentRound, player.MyGold);
                    counters[player].RoundStep();
                    Assert.True(
                        (
                            counters[player].AllIdle,
                            counters[player].LongestIdle,
                            passivity[player].IsNegative(limits.Always, limits.Rounds, limits.Gold)
                        ) == (player.AllIdleCount, player.ContiMaxIdleCount, player.NegativeCheck.IsNegative()),
                        $"seed {seed}, round {battle.CurrentRound}, player {player.ID}"
                    );
                }
            }
        }
    }

    public enum Close
    {
        LeftFalls,
        RightFalls,
        BothFall,
        LeftGivesUp,
        RightGivesUp,
        TimeOut,
    }

    /// <summary>
    /// The battle keeps no winner on a draw (0), and its report names the draw as the neutral side, 3, as the report's
    /// readers take it.
    /// </summary>
    [Theory]
    [InlineData(Close.LeftFalls, 60f, 60f, Right)]
    [InlineData(Close.BothFall, 60f, 60f, 0)]
    [InlineData(Close.RightGivesUp, 60f, 60f, Left)]
    [InlineData(Close.TimeOut, 50.9f, 50.1f, 0)]
    [InlineData(Close.TimeOut, 49.9f, 50.1f, Right)]
    public void TheReportNamesTheWinnerAndADrawAsTheNeutralSide(
        Close close,
        float leftRate,
        float rightRate,
        int winner
    )
    {
        var (report, battle) = PlayEnding(close, leftRate, rightRate);

        Assert.Equal((winner, ReportedWinner(winner)), (battle, report.winner));
    }

    private static int ReportedWinner(int winner) => winner == 0 ? (int)GroupDef.MaxCount : winner;

    /// <summary>
    /// Every way a duel ends, with the gods' health drawn at random, whole percentages often equal: the winner, the one
    /// end event, and every figure of the report's head and of each player's record that the ending decides.
    /// </summary>
    [Fact]
    public void EveryEndingOfADuelFollowsItsRules()
    {
        for (int seed = 0; seed < 60; seed++)
        {
            var random = new Random(seed);
            var close = (Close)random.Next(6);
            float leftRate = random.Next(1, 1000) / 10f;
            float rightRate = random.Next(3) == 0 ? (int)leftRate + random.Next(10) / 10f : random.Next(1, 1000) / 10f;
            PlayEnding(close, leftRate, rightRate, seed);
        }
    }

    private static (EndFight Report, int Winner) PlayEnding(Close close, float leftRate, float rightRate, int seed = 0)
    {
        using var game = new TestBattle(
            new TestSheets()
                .Const("GiveUpRound", 0)
                .Set(Config.PATH.BATTLE_CONFIG, 1, new { FinalRound = 1, TurnTime = 1 })
        ).Ready();
        BaseBattle battle = game.Battle;
        GodArea left = battle.GetGodArea(GroupDef.Left, MapType.CenterMap)!;
        GodArea right = battle.GetGodArea(GroupDef.Right, MapType.CenterMap)!;
        left.GodActor.Attri!.Set(AttriType.curHPRate, leftRate);
        right.GodActor.Attri!.Set(AttriType.curHPRate, rightRate);
        game.Events.Clear();

        Ending ending;
        switch (close)
        {
            case Close.LeftGivesUp or Close.RightGivesUp:
                int side = close == Close.LeftGivesUp ? GradeAndReportReference.Left : GradeAndReportReference.Right;
                game.Send(
                    side == GradeAndReportReference.Left ? TestBattle.LeftID : TestBattle.RightID,
                    eFightEvent.GiveUp
                );
                ending = OnGiveUp(side, left.GodID, right.GodID);
                break;
            case Close.TimeOut:
                // Round 1 is the last: the end comes at the step that starts round 2, exactly at the limit.
                game.StepUntil(() => battle.CurrentRound > 1 || battle.BattleEnd);
                Assert.Equal(battle.CurrentRound > 1, battle.BattleEnd);
                ending = OnTimeOut(battle.CurrentRound, 1, false, leftRate, rightRate, left.GodID, right.GodID);
                break;
            default:
                bool leftFalls = close != Close.RightFalls;
                bool rightFalls = close != Close.LeftFalls;
                if (leftFalls)
                    Fall(left.GodActor);
                if (rightFalls)
                    Fall(right.GodActor);
                ending = OnGodFall(leftFalls, rightFalls, left.GodID, right.GodID);
                break;
        }
        game.StepUntil(() => battle.BattleEnd, maxFrames: 5);
        int frames = battle.FrameCount;
        game.Step(3);

        Assert.Equal(frames, battle.FrameCount);
        SeenEvent end = Assert.Single(game.Seen(BattleEventType.BattleEnd));
        Assert.True(
            (ending.Winner, ending.LoseGroup, AsByte(ending.GodID)) == (battle.Winner, end[0], end[1]),
            $"seed {seed}, {close}, {leftRate} against {rightRate}: winner {battle.Winner}, {end}"
        );
        var report = new EndFight();
        battle.GetEndMsg(report);
        Assert.Equal(
            (Duration(frames), battle.CurrentRound, close is Close.LeftGivesUp or Close.RightGivesUp),
            (report.duration, report.rounds, report.is_giveup)
        );
        Assert.Equal(
            [KingHp(left.GetGodHP()), KingHp(right.GetGodHP())],
            report.FightDataList.Select(record => record.king_hp)
        );
        return (report, battle.Winner);

        static void Fall(GodActor god)
        {
            god.Attri!.Set(AttriType.curHPRate, 0f);
            god.ActorDead();
        }
    }

    private static IEnumerable<string> Seen(TestBattle game) =>
        game
            .Events.Select(e =>
                e.Type switch
                {
                    BattleEventType.ShowLackTips => $"{e.Frame} tip {e.Receivers[0]} {e[0]}",
                    BattleEventType.GoldChange
                        when e[1] is (int)eGoldChange.UpgradeDiamond or (int)eGoldChange.DiamondDestroy =>
                        $"{e.Frame} gold {e.Receivers[0]} {e[0]} {e[1]}",
                    BattleEventType.StartUpgradeDiamond => $"{e.Frame} start {e[0]} {e[1]}",
                    BattleEventType.UpgradeDiamond => $"{e.Frame} risen {e[0]} {e[1]}",
                    BattleEventType.BattleEnd => $"{e.Frame} end {e[0]} {e[1]}",
                    _ => "",
                }
            )
            .Where(line => line != "");

    private sealed class GodModel
    {
        public int Grade = 1;
        public int Row = 1;
        public bool Upgrading;
        public int Frame;
        public int Payer;
        public int Price;
        public int Started;
    }
}
