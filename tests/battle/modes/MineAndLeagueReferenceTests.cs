using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// The mine's and the league's own rules written out a second time from their description alone, and seeded battles
/// with random tables, builds, sales, god falls and give-ups played against them: the starting gold and every round's
/// salary of both players, each build's price, the order in which the human's buildings spawn after sales, the rounds'
/// frames, the win and loss kinds with the winner and the frame of the end, and the end report.
/// </summary>
public sealed class MineAndLeagueReferenceTests
{
    private const int MineID = 900;
    private const int LeagueID = 600;
    private const int Chapter = 1;
    private const float PrepareSeconds = 3f;

    private static readonly int[] UserCards = [Roster.Footman, Roster.Archer, Roster.Shieldbearer];

    // ----------------------------------------------------------------------------------------------------------------
    // The written rules
    // ----------------------------------------------------------------------------------------------------------------

    /// <summary>The battle row's figures that the rounds and salaries read.</summary>
    private sealed record Row(
        int InitialGold,
        int FirstTurn,
        int Turn,
        int FinalRound,
        int FirstPay,
        int PayUp,
        int OvertimeRound,
        float OvertimeRate
    )
    {
        public static Row Random(Random random, bool league) =>
            new(
                random.Next(150, 900),
                random.Next(1, 6),
                random.Next(4, 12),
                league ? 1 : random.Next(1, 5),
                random.Next(1, 120),
                random.Next(0, 40),
                random.Next(0, 5),
                new[] { 1f, 1.5f, 0.75f, 2.25f }[random.Next(0, 4)]
            );

        public TestSheets Sheets(TestSheets sheets, int battleID) =>
            sheets.Set(
                "battle_cfg",
                battleID,
                new
                {
                    InitialGlod = InitialGold,
                    FirstTurnTime = FirstTurn,
                    TurnTime = Turn,
                    FinalRound,
                    FirstPay,
                    PayUp,
                    OvertimeRound,
                    OvertimePayRate = OvertimeRate,
                }
            );

        /// <summary>The salary of the round that runs with this round counter (0 for the first round).</summary>
        public int Salary(int counter)
        {
            float rate = counter >= OvertimeRound - 1 ? OvertimeRate : 1f;
            return (int)(rate * (FirstPay + PayUp * counter));
        }
    }

    /// <summary>
    /// A side's building places as the lane enumerates them: a sale frees its position, and the next building takes
    /// the position freed last.
    /// </summary>
    private sealed class Slots
    {
        private readonly List<(int Place, int ID)?> _entries = [];
        private readonly Stack<int> _freed = new();

        public void Add(int place, int id)
        {
            if (_freed.TryPop(out int at))
                _entries[at] = (place, id);
            else
                _entries.Add((place, id));
        }

        public void Remove(int place)
        {
            int at = _entries.FindIndex(e => e?.Place == place);
            if (at < 0)
                return;
            _entries[at] = null;
            _freed.Push(at);
        }

        public bool Has(int place) => _entries.Any(e => e?.Place == place);

        public int[] Places => [.. _entries.Where(e => e is not null).Select(e => e!.Value.Place)];

        public int[] SpawnOrder => [.. _entries.Where(e => e is not null).Select(e => e!.Value.ID)];
    }

    /// <summary>Gold as each player is told of it, checked reason by reason against the rules.</summary>
    private sealed class Purse(Row row, int aiPower = 0)
    {
        private readonly Dictionary<int, int> _gold = [];
        private readonly Dictionary<int, int> _gained = [];

        // The league's boss takes its shares of the starting gold and the salary from its power row; the mine's
        // computer takes the human's.
        private int Share(int playerID, int gold, bool salary)
        {
            if (playerID != TestBattle.RightID || aiPower == 0)
                return gold;
            var power = AIPowerConfig.Instance.GetData(aiPower)!;
            return gold * (salary ? power.SalaryGold : power.InitialGold) / 100;
        }

        public int Gained(int playerID) => _gained.GetValueOrDefault(playerID);

        /// <summary>Reads one step's gold changes; salaries are held to the round that ran in the step.</summary>
        public void Read(TestBattle game, int? salaryCounter)
        {
            var built = game.Seen(BattleEventType.CreateBuilding).Select(e => (Player: e[2], ID: e[1])).ToList();
            foreach (SeenEvent change in game.Seen(BattleEventType.GoldChange))
            {
                int player = Assert.Single(change.Receivers);
                int before = _gold.GetValueOrDefault(player);
                int delta = change[0] - before;
                _gold[player] = change[0];
                if (delta > 0)
                    _gained[player] = Gained(player) + delta;
                switch ((eGoldChange)change[1])
                {
                    case eGoldChange.InitGold:
                        Assert.Equal(Share(player, row.InitialGold, salary: false), delta);
                        break;
                    case eGoldChange.Salary:
                        Assert.True(salaryCounter is not null, $"A salary outside a round: {change}");
                        Assert.Equal(Share(player, row.Salary(salaryCounter!.Value), salary: true), delta);
                        break;
                    case eGoldChange.BuildBuilding:
                        int index = built.FindIndex(b => b.Player == player);
                        Assert.True(index >= 0, $"A price without a building: {change}");
                        Assert.Equal(-BuildingConfig.Instance.GetData(built[index].ID)!.GoldCost, delta);
                        built.RemoveAt(index);
                        break;
                }
            }
            foreach (int player in _gold.Keys)
                Assert.Equal(_gold[player], game.Battle.GetPlayer(player)!.MyGold);
            // What each has gained in all is counted as it comes.
            foreach (int player in _gold.Keys)
                Assert.Equal(Gained(player), game.Battle.GetPlayer(player)!.AllGold);
        }
    }

    /// <summary>The battle's timer clock, in single precision: a timer is due once it is less than a millisecond off.</summary>
    private sealed class RoundClock(Row row, bool single)
    {
        private float _clock;
        private float? _due = row.FirstTurn + PrepareSeconds;
        private int _fired;

        /// <summary>Advances one step and answers the round counter of the round that ran in it, if one did.</summary>
        public int? Step()
        {
            _clock += 0.1f;
            if (_due is not { } due || (double)(_clock - due) <= -0.001)
                return null;
            _fired++;
            // The first firing starts the round chain; the chain fires once more than there are rounds.
            _due = single || _fired > row.FinalRound ? null : _clock + row.Turn;
            return _fired - 1;
        }

        /// <summary>A force-start begins the single round between two steps.</summary>
        public void StartNow()
        {
            _fired = 1;
            _due = null;
        }

        public float Clock => _clock;
    }

    // ----------------------------------------------------------------------------------------------------------------
    // Mine
    // ----------------------------------------------------------------------------------------------------------------

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 24)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SeededMineBattlesFollowTheWrittenRules(int seed)
    {
        var random = new Random(seed);
        var row = Row.Random(random, league: false);
        int power = new[] { 2, 3, 0, -4 }[random.Next(0, 4)];
        var sheets = row.Sheets(new TestSheets(), MineID)
            .Set("mine_chapter_config", Chapter, new { AIPower = power })
            .Set(
                "mine_ai_fight_config",
                1,
                new { BuildSeq = new[] { Roster.Footman, Roster.Archer + 1, Roster.Shieldbearer }[..random.Next(1, 4)] }
            );
        using var game = new TestBattle(
            sheets,
            seed: seed,
            battleID: MineID,
            battleIDExt: Chapter,
            users: [Roster.Deck(), Roster.Deck(Roster.Ogre, Roster.Footman, Roster.Archer, Roster.Shieldbearer)]
        );
        List<string> errors = game.Log.TakeErrors();
        Assert.Equal(power > 0 ? [] : [$"mine line config error. battle_ext_id={Chapter}"], errors.Distinct());
        Assert.Equal(power > 0 ? power : 1, game.Right.AIPower);
        Assert.True(game.Right.IsAIPayer && !game.Left.IsAIPayer);

        var purse = new Purse(row);
        purse.Read(game, null);
        var clock = new RoundClock(row, single: false);
        var slots = new Slots();
        int giveUpFrame = random.Next(0, 3) == 0 ? random.Next(30, 400) : -1;
        bool fallOnTheLastRound = random.Next(0, 3) == 0;
        int fallFrame = random.Next(0, 3) == 0 ? random.Next(40, 600) : -1;
        int lastRoundFrame = -1;
        (int Winner, int Frame, bool GiveUp)? expected = null;
        GodArea leftArea = game.Battle.GetGodArea(GroupDef.Left, MapType.CenterMap)!;
        GodArea rightArea = game.Battle.GetGodArea(GroupDef.Right, MapType.CenterMap)!;

        while (expected is null)
        {
            Assert.True(game.Battle.FrameCount < 20_000, "The mine battle did not end.");
            int frame = game.Battle.FrameCount;
            game.Events.Clear();
            if (!game.Battle.IsPrepareTime())
                MineAct(game, random, slots);
            purse.Read(game, null);

            // The round after the last, or the frame on which a god was due to fall: one of them falls now.
            if (frame == fallFrame || (fallOnTheLastRound && frame == lastRoundFrame))
            {
                // A god that falls during its grade's upgrade gives the price back.
                game.Events.Clear();
                Fall(random.Next(0, 2) == 0 ? leftArea.GodActor : rightArea.GodActor);
                purse.Read(game, null);
            }

            // A give-up ends the mine at once, whatever the round: no round limit holds here.
            // A command in the prepare time is dropped.
            if (frame >= giveUpFrame && giveUpFrame >= 0 && !game.Battle.IsPrepareTime())
            {
                game.Send(TestBattle.LeftID, eFightEvent.GiveUp);
                expected = ((int)GroupDef.Right, frame, true);
                break;
            }

            // The end rules, as they stand before the step: the last round's decision first, then a fallen god.
            if (game.Battle.CurrentRound > row.FinalRound && !AnyCreatureAlive(game, leftArea, rightArea))
                expected = (OnHealth(leftArea, rightArea), frame, false);
            else if (leftArea.GodActor.Dead || rightArea.GodActor.Dead)
                expected = (OnFall(leftArea, rightArea), frame, false);
            if (expected is not null)
            {
                game.Step();
                break;
            }

            int roundBefore = game.Battle.CurrentRound;
            game.Events.Clear();
            game.Step();
            int? counter = clock.Step();
            Assert.Equal(roundBefore + (counter is null ? 0 : 1), game.Battle.CurrentRound);
            // The computer may build its chapter's hero once its god has reached the second grade, and not before.
            foreach (
                SeenEvent built in game.Seen(BattleEventType.CreateBuilding).Where(e => e[2] == TestBattle.RightID)
            )
            {
                if (built[1] == Roster.StormKnight)
                    Assert.True(rightArea.DiamondData.Grade >= 2, $"A hero at grade {rightArea.DiamondData.Grade}.");
            }
            bool paid = counter is { } c && c < row.FinalRound;
            purse.Read(game, paid ? counter : null);
            if (paid)
            {
                Assert.Equal([counter!.Value + 1], game.Seen(BattleEventType.ShowRoundTips).Select(e => e[0]));
                // The human's buildings spawn in the order that the lane enumerates its places.
                int[] spawned = [.. game.Lane.RoundCreatures[GroupDef.Left].Select(a => a.DataID)];
                if (spawned.Length == slots.SpawnOrder.Length)
                    Assert.Equal(slots.SpawnOrder, spawned);
            }
            if (counter == row.FinalRound)
                lastRoundFrame = game.Battle.FrameCount;
            // The last call of the round chain makes its own decision when the field is already clear.
            if (game.Battle.BattleEnd)
            {
                Assert.Equal(row.FinalRound, counter);
                expected = (OnHealth(leftArea, rightArea), game.Battle.FrameCount, false);
            }
        }

        Assert.True(game.Battle.BattleEnd);
        var (winner, endFrame, giveUp) = expected!.Value;
        Assert.Equal(
            (winner, endFrame, giveUp),
            ((int)game.Battle.Winner, game.Battle.FrameCount, game.Battle.IsGiveUp)
        );
        SeenEvent end = Assert.Single(game.Seen(BattleEventType.BattleEnd));
        Assert.Equal(winner == 0 ? 3 : 3 - winner, end[0]);
        CheckReport(game, purse, winner, giveUp, left: 0, right: 0);

        // Nothing more happens once the battle is over.
        game.Events.Clear();
        game.Step(5);
        Assert.Equal(endFrame, game.Battle.FrameCount);
        Assert.Empty(game.Events);
    }

    private static void MineAct(TestBattle game, Random random, Slots slots)
    {
        if (random.Next(0, 6) != 0)
            return;
        switch (random.Next(0, 8))
        {
            case < 3:
                Build(game, random, slots);
                break;
            case < 5:
                Sell(game, random, slots, allowed: true);
                break;
            case 5:
                // The mine keeps the round chain: a force-start changes nothing.
                int round = game.Battle.CurrentRound;
                game.Send(TestBattle.LeftID, eFightEvent.ForceStartBattle);
                Assert.Equal(round, game.Battle.CurrentRound);
                break;
        }
    }

    // ----------------------------------------------------------------------------------------------------------------
    // League
    // ----------------------------------------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SeededLeagueBattlesFollowTheWrittenRules(int seed)
    {
        var random = new Random(seed);
        var row = Row.Random(random, league: true);
        int aiPower = random.Next(1, 4);
        TestSheets sheets = row.Sheets(new TestSheets(), LeagueID)
            .Set("battle_cfg", LeagueID, new { AIPower = aiPower });
        UserData user = Roster.Deck();
        UserData boss = Roster.Boss((Roster.Ogre, 14), (Roster.Archer, random.Next(0, 24)), (Roster.Footman, 3));
        (user.hp_ratio, boss.hp_ratio) = (random.Next(2_000, 60_000), random.Next(1_000, 60_000));
        using var game = new TestBattle(sheets, seed: seed, battleID: LeagueID, users: [user, boss]);
        game.Log.TakeErrors();
        Assert.Equal(aiPower, game.Right.AIPower);
        var battle = (LeagueBattle)game.Battle;
        GodArea rightArea = battle.GetGodArea(GroupDef.Right, MapType.CenterMap)!;
        GodActor god = rightArea.GodActor;
        float initHp = god.Attri!.Get(AttriType.curHp);
        Assert.Equal(boss.hp_ratio, initHp);

        // The boss pays for its opening buildings as anyone would.
        var purse = new Purse(row, aiPower);
        purse.Read(game, null);
        var clock = new RoundClock(row, single: true);
        var slots = new Slots();
        bool begun = false;
        float? timeOutDue = null;
        int timeOutFrame = -1;
        int giveUpFrame = random.Next(0, 4) == 0 ? random.Next(20, 200) : -1;
        bool fallOnTimeOut = random.Next(0, 3) == 0;
        (int Winner, int Frame, bool GiveUp)? expected = null;

        while (expected is null)
        {
            Assert.True(game.Battle.FrameCount < 20_000, "The league battle did not end.");
            int frame = game.Battle.FrameCount;
            game.Events.Clear();
            if (!game.Battle.IsPrepareTime())
                LeagueAct(game, random, slots, clock, ref begun);
            if (begun && timeOutDue is null)
                timeOutDue = clock.Clock + row.Turn;
            purse.Read(game, begun && game.Seen(BattleEventType.ShowRoundTips).Count > 0 ? 0 : null);

            if (fallOnTimeOut && frame == timeOutFrame)
            {
                game.Events.Clear();
                Fall(god);
                purse.Read(game, null);
            }

            // The human leaves: the boss wins at once, before the round or after it.
            // A command in the prepare time is dropped.
            if (frame >= giveUpFrame && giveUpFrame >= 0 && !game.Battle.IsPrepareTime())
            {
                game.Send(TestBattle.LeftID, eFightEvent.GiveUp);
                expected = ((int)GroupDef.Right, frame, true);
                break;
            }

            if (begun)
            {
                bool noneAlive = !game.Lane.CreatureAlive() && !rightArea.CreatureAlive();
                if (timeOutFrame >= 0 || god.Dead || game.Right.BreakNum > 1 || noneAlive)
                    expected = (game.Left.BreakNum > 1 ? 1 : 2, frame, false);
            }
            if (expected is not null)
            {
                game.Step();
                break;
            }

            game.Events.Clear();
            game.Step();
            bool started = clock.Step() is not null;
            if (started && !begun)
            {
                begun = true;
                timeOutDue = clock.Clock + row.Turn;
            }
            Assert.Equal(begun ? 1 : 0, game.Battle.CurrentRound);
            purse.Read(game, started ? 0 : null);
            if (timeOutDue is { } due && timeOutFrame < 0 && (double)(clock.Clock - due) > -0.001)
                timeOutFrame = game.Battle.FrameCount;

            // The boss god's hit points go out every second of battle time.
            int frameNow = game.Battle.FrameCount;
            var told = game.Seen(BattleEventType.AttriChangeEvent)
                .Where(e => e[0] == god.ActorID && e[1] == (int)AttriType.curHp)
                .ToList();
            Assert.Equal(frameNow % 10 == 0 ? 1 : 0, told.Count);
        }

        Assert.True(game.Battle.BattleEnd, $"Expected the end {expected} at round {game.Battle.CurrentRound}.");
        var (winner, endFrame, giveUp) = expected!.Value;
        Assert.Equal(
            (winner, endFrame, giveUp),
            ((int)game.Battle.Winner, game.Battle.FrameCount, game.Battle.IsGiveUp)
        );
        SeenEvent end = Assert.Single(game.Seen(BattleEventType.BattleEnd));
        Assert.Equal(3 - winner, end[0]);
        int damage = (int)initHp - (int)god.Attri.Get(AttriType.curHp);
        CheckReport(game, purse, winner, giveUp, left: damage, right: damage);
    }

    private static void LeagueAct(TestBattle game, Random random, Slots slots, RoundClock clock, ref bool begun)
    {
        if (random.Next(0, 7) != 0)
            return;
        switch (random.Next(0, 12))
        {
            case < 3:
                Build(game, random, slots);
                break;
            case < 5:
                Sell(game, random, slots, allowed: !begun);
                break;
            case 5:
                int round = game.Battle.CurrentRound;
                game.Send(TestBattle.LeftID, eFightEvent.ForceStartBattle);
                Assert.Equal(1, game.Battle.CurrentRound);
                if (round == 0)
                {
                    clock.StartNow();
                    begun = true;
                }
                break;
            case < 8:
                game.Left.BreakNum++;
                break;
            case 8:
                if (random.Next(0, 3) == 0)
                    game.Right.BreakNum++;
                break;
            case 9:
                if (begun && random.Next(0, 10) == 0)
                    Fall(game.Battle.GetGodArea(GroupDef.Right, MapType.CenterMap)!.GodActor);
                break;
        }
    }

    // The league's human is held to its hand and its purse alone: a hero needs no grade, but only one may stand.
    [Theory]
    [InlineData(2500, Roster.StormKnight, Roster.StormKnight, -1)]
    [InlineData(2500, Roster.Wyvern, Roster.Footman, (int)ResouceLackType.UnLocked)]
    [InlineData(150, Roster.Footman, Roster.Footman, (int)ResouceLackType.LackGold)]
    public void TheLeaguesHumanBuildsFromItsHandAndPurseAlone(int gold, int first, int second, int tip)
    {
        var sheets = new TestSheets().Set("battle_cfg", LeagueID, new { InitialGlod = gold });
        using var game = new TestBattle(
            sheets,
            battleID: LeagueID,
            users: [Roster.Deck(), Roster.Boss((Roster.Footman, 3))]
        ).Ready();
        Assert.Equal(1, game.Left.GodArea!.DiamondData.Grade);
        game.Events.Clear();

        game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, first, 1);
        game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, second, 2);

        var built = game.Seen(BattleEventType.CreateBuilding).Select(e => (e[0], e[1])).ToList();
        var tips = game.Seen(BattleEventType.ShowLackTips).Select(e => e[0]).ToList();
        (int, int) expected = tip == (int)ResouceLackType.UnLocked ? (2, second) : (1, first);
        Assert.Equal([expected], built);
        Assert.Equal(tip < 0 ? [] : [tip], tips);
    }

    // The chapter's power, where it is above nothing; otherwise the error names the chapter and the power is 1.
    [Theory]
    [InlineData(Chapter, 4, 4)]
    [InlineData(Chapter, 0, 1)]
    [InlineData(Chapter, -3, 1)]
    [InlineData(77, 4, 1)]
    public void TheMinesComputerTakesItsChaptersPower(int extra, int chapterPower, int power)
    {
        var sheets = new TestSheets().Set("mine_chapter_config", Chapter, new { AIPower = chapterPower });
        using var game = new TestBattle(sheets, battleID: MineID, battleIDExt: extra);

        Assert.Equal(power, game.Right.AIPower);
        Assert.Equal(
            power == chapterPower ? [] : [$"mine line config error. battle_ext_id={extra}"],
            game.Log.TakeErrors()
        );
    }

    // ----------------------------------------------------------------------------------------------------------------
    // Shared
    // ----------------------------------------------------------------------------------------------------------------

    private static void Build(TestBattle game, Random random, Slots slots)
    {
        int card = UserCards[random.Next(0, UserCards.Length)];
        int place = random.Next(1, 23);
        game.Events.Clear();
        game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, card, place);
        foreach (SeenEvent built in game.Seen(BattleEventType.CreateBuilding))
        {
            Assert.False(slots.Has(built[0]), $"Built on an occupied place: {built}");
            slots.Add(built[0], built[1]);
        }
    }

    private static void Sell(TestBattle game, Random random, Slots slots, bool allowed)
    {
        int[] places = slots.Places;
        int place =
            places.Length > 0 && random.Next(0, 4) > 0 ? places[random.Next(0, places.Length)] : random.Next(1, 23);
        bool owned = slots.Has(place);
        game.Events.Clear();
        game.Send(TestBattle.LeftID, eFightEvent.SellBuilding, place);
        var sold = game.Seen(BattleEventType.SellBuilding).Select(e => e[0]).ToList();
        var tips = game.Seen(BattleEventType.ShowLackTips).Select(e => e[0]).ToList();
        if (!allowed)
        {
            Assert.Equal([(int)ResouceLackType.ForbidOperation], tips);
            Assert.Empty(sold);
            return;
        }
        Assert.Equal(owned ? [place] : [], sold);
        if (owned)
            slots.Remove(place);
    }

    private static bool AnyCreatureAlive(TestBattle game, GodArea left, GodArea right) =>
        game.Lane.CreatureAlive() || left.CreatureAlive() || right.CreatureAlive();

    // The last round decides on whole percents of the gods' health; equal ones are a draw.
    private static int OnHealth(GodArea left, GodArea right)
    {
        int l = (int)left.GodActor.Attri!.Get(AttriType.curHPRate);
        int r = (int)right.GodActor.Attri!.Get(AttriType.curHPRate);
        return l == r ? 0
            : l < r ? (int)GroupDef.Right
            : (int)GroupDef.Left;
    }

    private static int OnFall(GodArea left, GodArea right) =>
        (left.GodActor.Dead, right.GodActor.Dead) switch
        {
            (true, true) => 0,
            (true, false) => (int)GroupDef.Right,
            _ => (int)GroupDef.Left,
        };

    /// <summary>The report: the human among the players, the computer among the AI entries.</summary>
    private static void CheckReport(TestBattle game, Purse purse, int winner, bool giveUp, int left, int right)
    {
        var report = new EndFight();
        game.Battle.GetEndMsg(report);
        // A draw keeps no winner in the battle; the report's message names it 3.
        Assert.Equal(
            (winner == 0 ? 3 : winner, game.Battle.FrameCount / 10, game.Battle.CurrentRound, giveUp, left, right),
            (report.winner, report.duration, report.rounds, report.is_giveup, report.left_diamon, report.right_diamon)
        );
        Assert.Equal([TestBattle.LeftID], report.FightDataList.Select(d => d.player_id));
        Assert.Equal([TestBattle.RightID], report.AiFightDataList.Select(d => d.player_id));
        Assert.Equal([TestBattle.LeftID, TestBattle.RightID], report.FightSumDataList.Select(d => d.player_id));
        foreach (FightStatData data in report.FightDataList.Concat(report.AiFightDataList))
        {
            Player player = game.Battle.GetPlayer(data.player_id)!;
            GodArea own = game.Battle.GetGodArea(player.MyGroup, MapType.CenterMap)!;
            Assert.Equal((int)own.GodActor.Attri!.Get(AttriType.curHPRate), data.king_hp);
            Assert.Equal(
                (purse.Gained(player.ID), player.BreakNum),
                (data.fight_stat!.all_gold, data.fight_stat.break_num)
            );
        }
    }

    private static void Fall(Actor defender)
    {
        if (defender.Dead)
            return;
        defender.Attri!.Set(AttriType.curHPRate, 0f);
        defender.ActorDead();
    }
}
