/*
 * Runs every seed as two complete battles and compares them as lists of text lines. A seed is
 * turned into a Game, which yields the same tables, user records and human moves each time it is
 * asked, so the two calls to Play differ only in the battle object they are given. Play steps the
 * battle frame by frame, writes what it sees into a trace and, when the battle ends, checks the
 * result against the end rules through AssertEndAsWritten. AssertSame then looks for the first
 * line where the two traces differ. Randomness comes from seeded generators, so the order of draws
 * is part of each test case.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded one-lane and diamond AI battles, each played twice: once as the factory makes it and once built of the
/// rules written out on their own (<see cref="WrittenAIBattle"/>), with the same tables, seed and human moves. Every
/// event with its frame and bytes, the players' gold, power, spells and buildings at each round, the logged errors,
/// the winner and the frame of the end must come out the same.
/// </summary>
public sealed class AIBattleDifferentialTests
{
    private const int Duel = 1;
    private const int DiamondDuel = 9;
    /// <summary>
    /// Ends the loop in Play for battles that reach no result, and is the exclusive upper bound of
    /// a planned give-up frame.
    /// </summary>
    private const int FrameLimit = 2_400;

    private static readonly int[] Scores = [100, 500, 501, 1000, 1500, 2000, 2500, 3000, 9999];

    /// <summary>
    /// Six consecutive seeds cover both variants with all three seatings, so 48 seeds give each
    /// combination eight times.
    /// </summary>
    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 48)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SeededAIBattlesPlayAsWritten(int seed)
    {
        Game game = Game.Of(seed);

        List<string> ours = Play(game, readyMade: null);
        // A new battle object is built for each seed, because a battle keeps its state; passing
        // null above leaves the making to the factory.
        List<string> written = Play(game, game.Diamond ? new WrittenDiamondAIBattle() : new WrittenAIBattle());

        AssertSame(game, written, ours);
    }

    /// <summary>One generated battle: its variant, seats, tables and human moves.</summary>
    private sealed record Game(int Seed, bool Diamond, bool LeftAI, bool RightAI, int[] ScoreIndexes, int GiveUpFrame)
    {
        /// <summary>
        /// Parity picks the variant and the halved seed picks the seats. Seed 3 gives 3 / 2 % 3 =
        /// 1, a god duel with the AI on the left only; seed 4 gives 2, a diamond duel with an AI on
        /// both sides.
        /// </summary>
        public static Game Of(int seed)
        {
            // The draws run in a fixed order: two score indexes, then a one in four chance of a
            // give-up frame from 200 to 2399. Otherwise the frame is -1, meaning no planned
            // give-up. With two AI seats the frame has no effect, since only humans go through
            // MoveFor.
            var dice = new Random(seed);
            bool diamond = seed % 2 == 0;
            int seats = seed / 2 % 3; // 0: AI on the right, 1: on the left, 2: both
            return new(
                seed,
                diamond,
                seats >= 1,
                seats != 1,
                [dice.Next(Scores.Length), dice.Next(Scores.Length)],
                dice.Next(4) == 0 ? dice.Next(200, FrameLimit) : -1
            );
        }

        public override string ToString() =>
            $"seed {Seed}, {(Diamond ? "diamond" : "god")} duel, AI {(LeftAI ? "left " : "")}{(RightAI ? "right" : "")}";

        /// <summary>
        /// Builds new tables on each call from a generator seeded by the game alone, so both plays
        /// get equal contents. Some draws sit inside conditions; adding or moving one shifts the
        /// values of all that follow it.
        /// </summary>
        public TestSheets Sheets()
        {
            var dice = new Random(Seed * 31 + 7);
            var sheets = new TestSheets()
                .Set(
                    Config.PATH.BATTLE_CONFIG,
                    Diamond ? DiamondDuel : Duel,
                    new
                    {
                        InitialGlod = dice.Next(200, 1200),
                        FirstTurnTime = dice.Next(3, 16),
                        TurnTime = dice.Next(8, 23),
                        FinalRound = dice.Next(4, 15),
                        FirstPay = dice.Next(80, 300),
                        PayUp = dice.Next(0, 60),
                    }
                )
                .Const("AIRefreshCardRoundCnt", dice.Next(0, 4))
                .Const("BuildBaseLockLvl", dice.Next(0, 3))
                .Const("RankingAIMagicCardLevel", dice.Next(1, 3))
                .Const("DefaultMagicCardLevel", dice.Next(1, 3));
            // Fewer kinds than slots, more, and a kind twice, whose second purchase is refused.
            if (dice.Next(3) == 0)
                sheets.Const("AIBuyMagicIDs", [.. new[] { 203f, 201f, 202f, 201f, 202f, 203f }.Take(dice.Next(0, 7))]);
            // Varies the list length from empty to five, the point budget from 0 to 9 and the
            // count limit from 0 to 4, so the science choice can stop for each of these reasons.
            if (dice.Next(3) == 0)
                sheets
                    .Const("AIBuyScienceIDs", [.. new[] { 50101f, 77f, 50002f, 50012f, 50102f }.Take(dice.Next(0, 6))])
                    .Const("AITotalSciencePoint", dice.Next(0, 10))
                    .Const("BattleScienceMaxCount", dice.Next(0, 5));
            // A band that names a strength with no row.
            if (dice.Next(4) == 0)
                sheets.Set("ai_match_1v1_battle", dice.Next(1, 5), new { AIPower = 9 });
            // Switches are drawn as 0 or 1, but Magic can also be -1, which must count as off just
            // like 0. One strength in three gets a GodHp below 10, the others 50 to 149.
            foreach (int power in new[] { 1, 2, 3, 4 })
                sheets.Set(
                    "ai_power",
                    power,
                    new
                    {
                        InitialGold = dice.Next(40, 200),
                        SalaryGold = dice.Next(40, 200),
                        Bomb = dice.Next(2),
                        Magic = dice.Next(-1, 2),
                        Charge = dice.Next(2),
                        StationTroops = dice.Next(2),
                        GodHp = dice.Next(3) == 0 ? dice.Next(1, 10) : dice.Next(50, 150),
                    }
                );
            // Each list is a set of conditions that must all hold. Empty passes at once, 1 reads
            // both arguments, and the two orders of 2 and 3 show that an argument belongs to a
            // position and not to a condition. 6 has no rule in the written AI, so that magic is
            // not cast. No list may outgrow the two arguments below.
            int[][] conditions =
            [
                [],
                [1],
                [2, 3],
                [3, 2],
                [4],
                [5],
                [6],
            ];
            foreach (int kind in new[] { 201, 202, 203 })
            {
                // MagicType comes out as 12 for kinds 201 and 203 and 11 for 202, with a one in
                // four chance of 13 instead. TriggerRate covers both ends: 0 never passes the roll
                // and 100 does each time.
                int[] condition = conditions[dice.Next(conditions.Length)];
                sheets.Set(
                    "ai_magic_use",
                    kind,
                    new
                    {
                        MagicType = dice.Next(4) == 0 ? 13 : 11 + kind % 2,
                        TriggerRate = dice.Next(0, 101),
                        TargetType = condition,
                        TargetArgu = new[] { dice.Next(0, 4), dice.Next(0, 4) },
                        ReleaseType = dice.Next(0, 8),
                    }
                );
            }
            // Removing the row tests an AI without bomb settings. In the other branch EnemyCount
            // may be 0, which lets the bomb fall with no enemy near home.
            if (dice.Next(5) == 0)
                sheets.Remove("ai_bomb_cfg", 1);
            else
                sheets.Set(
                    "ai_bomb_cfg",
                    1,
                    new { EnemyCount = dice.Next(0, 5), Pos = new[] { dice.Next(0, 40), 0f, dice.Next(0, 12) } }
                );
            return sheets;
        }

        /// <summary>
        /// Left comes first because the lane seats records in pairs, even index on the left. A
        /// score index is drawn for a human seat too, but is read only when that seat is a
        /// computer's.
        /// </summary>
        public List<UserData> Records()
        {
            UserData left = LeftAI ? Roster.Computer(Scores[ScoreIndexes[0]]) : Roster.Deck();
            UserData right = RightAI ? Roster.Computer(Scores[ScoreIndexes[1]]) : Roster.Deck();
            return [left, right];
        }
    }

    /// <summary>
    /// Returns the trace of one battle. Each loop pass records a new round's state, lets the humans
    /// move, steps once and records that step's events and errors. What is compared is text, so
    /// anything left out of the trace goes unchecked.
    /// </summary>
    private static List<string> Play(Game game, BaseBattle? readyMade)
    {
        List<string> trace = [];
        using var battle = new TestBattle(
            game.Sheets(),
            seed: game.Seed,
            battleID: game.Diamond ? DiamondDuel : Duel,
            users: game.Records(),
            readyMade: readyMade,
            isAIBattle: true
        );
        // Has its own seed, apart from the battle's dice. The moves stay equal only while the
        // battles do, because MoveFor draws according to the hand and buildings it finds.
        var human = new Random(game.Seed * 977 + 1);
        trace.Add($"class {battle.Battle.GetBattleClassType()} type {battle.Battle.BattleType}");
        trace.Add(
            $"ai {string.Join(",", battle.Battle.GetAiPlayerID())} all {string.Join(",", battle.Battle.GetAllPlayerID())}"
        );
        // No round has this number, so the first pass records a round state.
        int round = -1;
        // Set only when a human's move ends the battle, which selects the give-up rule in
        // AssertEndAsWritten.
        Player? giver = null;
        (int Frame, bool Left, bool Right)? fell = null;
        Player[] players = [battle.Left, battle.Right];
        foreach (Player player in players)
            trace.Add(State(battle, player));
        while (!battle.Battle.BattleEnd && battle.Battle.FrameCount < FrameLimit)
        {
            if (battle.Battle.CurrentRound != round)
            {
                round = battle.Battle.CurrentRound;
                foreach (Player player in players)
                    trace.Add($"round {round}: {State(battle, player)}");
            }
            // Computers are skipped, as their module acts through timers, and humans wait until
            // the prepare time is over.
            foreach (Player player in players)
                if (!player.IsAIPayer && !battle.Battle.IsPrepareTime())
                {
                    MoveFor(battle, player, human, game);
                    // Checked after each player, so that the second human sends nothing into a
                    // battle the first has just ended.
                    if (battle.Battle.BattleEnd)
                    {
                        // A give-up against the computer ends the battle at once, naming the leaver's god.
                        giver = player;
                        break;
                    }
                }
            // No step follows a give-up, so the events are recorded here instead of after Step.
            if (battle.Battle.BattleEnd)
            {
                foreach (SeenEvent e in battle.Events)
                    trace.Add($"{e.Frame} {e.Type} [{string.Join(",", e.Receivers)}] {Convert.ToHexString(e.Data)}");
                break;
            }
            // Cleared before the step and not after recording it, so the last step's events are
            // still there when AssertEndAsWritten looks for the end message.
            battle.Events.Clear();
            battle.Step();
            (bool leftDown, bool rightDown) = Down(battle, game);
            // Keeps the first frame on which a side was seen down while the battle was still
            // running. Later passes must not overwrite it, because the end is expected at that
            // same frame count.
            if (fell is null && (leftDown || rightDown) && !battle.Battle.BattleEnd)
                fell = (battle.Battle.FrameCount, leftDown, rightDown);
            foreach (SeenEvent e in battle.Events)
                trace.Add($"{e.Frame} {e.Type} [{string.Join(",", e.Receivers)}] {Convert.ToHexString(e.Data)}");
            foreach (string error in battle.Log.TakeErrors())
                trace.Add($"{battle.Battle.FrameCount} error {error}");
        }
        foreach (Player player in players)
            trace.Add($"last: {State(battle, player)}");
        // A battle stopped by the frame limit has no result to check; its trace is still compared.
        if (battle.Battle.BattleEnd)
            AssertEndAsWritten(battle, game, giver, fell);
        trace.Add($"end {battle.Battle.BattleEnd} winner {battle.Battle.Winner} frame {battle.Battle.FrameCount}");
        battle.Log.TakeErrors();
        return trace;
    }

    /// <summary>Whether each side's god has fallen, or its diamond has no hit points left.</summary>
    private static (bool Left, bool Right) Down(TestBattle battle, Game game) =>
        game.Diamond
            ? (
                ((DiamondBattle)battle.Battle).GetDiamondData(GroupDef.Left, MapType.CenterMap).HP <= 0,
                ((DiamondBattle)battle.Battle).GetDiamondData(GroupDef.Right, MapType.CenterMap).HP <= 0
            )
            : (battle.Left.GodArea!.GodIsDead(), battle.Right.GodArea!.GodIsDead());

    /// <summary>
    /// The end as the rules tell it: a give-up at once; a fallen god or an empty diamond at the next step's check, both at once a
    /// draw; after the last round the gods' whole percentages, or a draw for diamonds.
    /// </summary>
    private static void AssertEndAsWritten(
        TestBattle battle,
        Game game,
        Player? giver,
        (int Frame, bool Left, bool Right)? fell
    )
    {
        // The end message carries the god's id in a byte: its low eight bits.
        int GodOf(Player player) => game.Diamond ? 0 : player.GodArea!.GodID & 0xFF;
        (int lose, int id) expected;
        // The causes are tried in order: give-up, fall, then running out of rounds. In lose, 1 is
        // the left side, 2 the right and 3 a draw; the cast of MyGroup relies on the group values
        // matching those numbers.
        if (giver is not null)
            expected = ((int)giver.MyGroup, GodOf(giver));
        else if (fell is { } down)
        {
            // Found by the next step's end check, which ends the battle before it counts a frame.
            Assert.Equal(down.Frame, battle.Battle.FrameCount);
            expected =
                down.Left && down.Right ? (3, 0)
                : down.Left ? (1, GodOf(battle.Left))
                : (2, GodOf(battle.Right));
        }
        else if (game.Diamond)
            expected = (3, 0);
        else
        {
            // The cast drops the fraction before comparing, so 57.9 against 57.2 is 57 against 57
            // and a draw.
            int left = (int)battle.Left.GodArea!.GetGodHP();
            int right = (int)battle.Right.GodArea!.GetGodHP();
            expected =
                left == right ? (3, 0)
                : left < right ? (1, GodOf(battle.Left))
                : (2, GodOf(battle.Right));
        }
        // Fails on a missing end message and also on a second one.
        SeenEvent end = Assert.Single(battle.Events, e => e.Type == BattleEventType.BattleEnd);
        Assert.Equal(expected, (end[0], end[1]));
        // Turns the loser into the winner: 3 - 1 = 2 when left loses, 3 - 2 = 1 when right does,
        // and 0 for a draw.
        Assert.Equal(expected.lose == 3 ? 0 : 3 - expected.lose, battle.Battle.Winner);
    }

    /// <summary>
    /// Collections are written in the order they enumerate, so two battles holding the same items
    /// in a different order count as different.
    /// </summary>
    private static string State(TestBattle battle, Player player) =>
        $"player {player.ID} ai {player.IsAIPayer} power {player.AIPower} gold {player.MyGold} battle power "
        + $"{player.BattlePower} magic [{string.Join(",", player.MagicIndexList.Select(slot => $"{slot.Key}:{slot.Value}"))}] "
        + $"hand [{string.Join(",", player.BuildCard.Values)}] buildings "
        + $"[{string.Join(",", battle.Lane.BuildList[player.MyGroup].Select(b => $"{b.Key}:{b.Value.DataID}"))}] "
        + $"grade {battle.Battle.GetHomeState(player).Grade} sciences [{string.Join(",", player.UsedScienceList.Keys)}]";

    /// <summary>A human's moves, drawn from the test's own dice so that both battles see the same ones.</summary>
    private static void MoveFor(TestBattle battle, Player player, Random dice, Game game)
    {
        // Tested before any draw, so the give-up frame uses up none of the human's dice.
        if (battle.Battle.FrameCount == game.GiveUpFrame)
        {
            battle.Send(player.ID, eFightEvent.GiveUp);
            return;
        }
        // Moves on about one frame in six.
        if (dice.Next(6) != 0)
            return;
        int[] hand = [.. player.BuildCard.Values.Where(card => card > 0)];
        var mine = battle.Lane.BuildList[player.MyGroup];
        // Four rolls in ten try to build, and each other value has one kind of move. When a guard
        // fails, as with an empty hand, no other case takes the roll and the player does nothing.
        switch (dice.Next(10))
        {
            case < 4 when hand.Length > 0:
                // Draws a place from 1 to 22 without checking whether it is free, so refused
                // requests are compared too.
                battle.Send(player.ID, eFightEvent.CreateBuilding, hand[dice.Next(hand.Length)], dice.Next(1, 23));
                break;
            case 4 when mine.Count > 0:
                var (place, building) = mine.ElementAt(dice.Next(mine.Count));
                int[] options = BuildingConfig.Instance.GetData(building.DataID)?.Upgrade ?? [];
                if (options.Length > 0)
                    battle.Send(player.ID, eFightEvent.UpgradeBuilding, options[dice.Next(options.Length)], place);
                break;
            case 5 when mine.Count > 0:
                battle.Send(player.ID, eFightEvent.SellBuilding, mine.Keys.ElementAt(dice.Next(mine.Count)));
                break;
            case 6:
                battle.Send(
                    player.ID,
                    eFightEvent.BuyMagic,
                    new[] { Roster.Meteor, Roster.Frost }[dice.Next(2)],
                    dice.Next(6, 10)
                );
                break;
            case 7 when player.MagicIDToIndex.Count > 0:
                battle.Send(
                    player.ID,
                    eFightEvent.UseMagic,
                    player.MagicIDToIndex.Keys.ElementAt(dice.Next(player.MagicIDToIndex.Count)),
                    new Vector3(dice.Next(0, 30), 0f, dice.Next(0, 12))
                );
                break;
            case 8:
                battle.Send(player.ID, eFightEvent.UpgradeDiamond);
                break;
            case 9:
                battle.Send(player.ID, eFightEvent.RefreshSolider);
                break;
        }
    }

    /// <summary>
    /// Walks both traces while they agree. If one is only the beginning of the other, they count as
    /// different, since both must be used up.
    /// </summary>
    private static void AssertSame(Game game, List<string> written, List<string> ours)
    {
        int at = 0;
        while (at < written.Count && at < ours.Count && written[at] == ours[at])
            at++;
        if (at == written.Count && at == ours.Count)
            return;
        string Around(List<string> trace) => string.Join("\n  ", trace.Skip(Math.Max(0, at - 6)).Take(10));
        Assert.Fail($"{game}: the battles part at line {at}.\nwritten:\n  {Around(written)}\nours:\n  {Around(ours)}");
    }
}
