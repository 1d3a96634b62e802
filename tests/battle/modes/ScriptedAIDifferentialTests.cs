/*
 * Checks the scripted enemies by playing one battle twice and comparing what was written down, and
 * checks the tutorial's card text against a hand parsed here. Each seeded test draws its sheets
 * once, gives them with the same seed to two plays, and has the enemy's build tick swapped in the
 * second before its first step. A play goes frame by frame, gathering lines and errors, until the
 * battle ends or the frame limit is reached. The comparison means something only while the swapped
 * tick is the one difference, so random input must come from the seed. The tutorial check shares
 * none of this.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded stages and training courses with random build scripts, played twice: once with the enemy's own module,
/// once with <see cref="ScriptedAIReading"/> in its place. Every event with its frame, the gold of both sides and the
/// enemy's buildings at every round, the logged errors, the winner and the frame of the end must be the same.
/// </summary>
public sealed class ScriptedAIDifferentialTests
{
    /// <summary>
    /// StageSheets writes 401 out in the keys of its script rows, so the two must change together.
    /// </summary>
    private const int StageID = 401;
    private const int CourseID = 801;
    private const int MineID = 900;
    /// <summary>
    /// A battle still running at this frame is cut off and compared as it stands, with false as the
    /// first part of its End.
    /// </summary>
    private const int MaxFrames = 1_600;

    /// <summary>
    /// UpgradeFor and MineSheets reach further grades by adding to these ids: 100010 gives 100011
    /// and 100012.
    /// </summary>
    private static readonly int[] Bases =
    [
        100010,
        100020,
        100030,
        100040,
        100050,
        100060,
        100070,
        100080,
        100090,
        100100,
        100110,
    ];

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 20)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SeededStageEnemiesBuildAsTheirScriptsSay(int seed)
    {
        // Drawn once for both plays: a second draw from the same Random would give the second play
        // another script.
        TestSheets sheets = StageSheets(new Random(seed));
        var ours = Play(sheets, seed, StageID, null);
        var written = Play(sheets, seed, StageID, game => new ScriptedAIReading.Stage(game).Tick);
        Compare(ours, written);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SeededCourseEnemiesBuildAsTheirListsSay(int seed)
    {
        TestSheets sheets = CourseSheets(new Random(seed));
        var ours = Play(sheets, seed, CourseID, null);
        var written = Play(sheets, seed, CourseID, game => new ScriptedAIReading.Course(game).Tick);
        Compare(ours, written);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SeededMineEnemiesBuildTheirSequenceOverAndOver(int seed)
    {
        TestSheets sheets = MineSheets(new Random(seed));
        var ours = Play(sheets, seed, MineID, null);
        var written = Play(sheets, seed, MineID, game => new ScriptedAIReading.Mine(game).Tick);
        Compare(ours, written);
    }

    private static void Compare(Run ours, Run written)
    {
        // Lines are compared before counts, so that a failure names the first line that differs.
        // The loop stops at the shorter list: 50 lines against 52 with the same beginning pass
        // here and fail at the count.
        for (int i = 0; i < Math.Min(ours.Lines.Count, written.Lines.Count); i++)
            Assert.True(
                ours.Lines[i] == written.Lines[i],
                $"Line {i}:\n ours    {ours.Lines[i]}\n written {written.Lines[i]}"
            );
        Assert.Equal(written.Lines.Count, ours.Lines.Count);
        Assert.Equal(written.Errors, ours.Errors);
        Assert.Equal(written.End, ours.End);
    }

    /// <summary>
    /// End holds whether the battle ended, its winner and the last frame, in that order.
    /// </summary>
    private sealed record Run(List<string> Lines, List<string> Errors, (bool, int, int) End);

    /// <summary>
    /// The reading comes as a function of the game because its tick acts on a battle that exists
    /// only once this method has made it. With null the enemy keeps its own module.
    /// </summary>
    private static Run Play(TestSheets sheets, int seed, int battleID, Func<TestBattle, OnTime>? reading)
    {
        // The mine alone needs an extension id: 1 is the key of the chapter row that MineSheets
        // sets, and with 0 the reading finds no chapter at all.
        using var game = new TestBattle(
            sheets,
            seed: seed,
            battleID: battleID,
            battleIDExt: battleID == MineID ? 1 : 0,
            users: battleID == MineID
                ? [Roster.Deck(), Roster.Deck(Roster.Ogre, Roster.StormKnight, Roster.Archer)]
                : null
        );
        if (reading is not null)
            ScriptedAIReading.ReplaceBuildTick(game, game.Right.AIAtkModule!, reading(game));
        // The same gifts and costs to the enemy in both plays, so that it meets a short purse now and then.
        var gifts = new Random(seed * 7919);
        var lines = new List<string>();
        var errors = new List<string>();
        // No round has this number, so the first step already writes a round line.
        int round = -1;
        while (!game.Battle.BattleEnd && game.Battle.FrameCount < MaxFrames)
        {
            // One draw a frame and a second one for the amount, from a generator of its own, so
            // the gifts fall on the same frames in both plays whatever the enemy does. About one
            // frame in 25 changes the gold, by -400 to 299.
            if (gifts.Next(0, 25) == 0)
                game.Right.ChangeMyGold(gifts.Next(-400, 300), eGoldChange.PveExtReward);
            game.Step();
            errors.AddRange(game.Log.TakeErrors());
            foreach (SeenEvent seen in game.Events)
                lines.Add($"{seen} to [{string.Join(",", seen.Receivers)}]");
            // Without this the events of one frame would be written again with the next.
            game.Events.Clear();
            // The state is written once a round, on the first frame that shows the new number.
            // Buildings stand in the order in which BuildList gives them, so a different order
            // counts as a difference too.
            if (game.Battle.CurrentRound != round)
            {
                round = game.Battle.CurrentRound;
                string buildings = string.Join(
                    " ",
                    game.Lane.BuildList[GroupDef.Right].Select(pair => $"{pair.Key}:{pair.Value.DataID}")
                );
                lines.Add(
                    $"round {round} at {game.Battle.FrameCount}: gold {game.Left.MyGold}/{game.Right.MyGold}, "
                        + $"power {game.Right.BattlePower}, enemy {buildings}"
                );
            }
        }
        return new(lines, errors, (game.Battle.BattleEnd, game.Battle.Winner, game.Battle.FrameCount));
    }

    /// <summary>
    /// The array must not be empty: Next(0, 0) gives 0, and index 0 would then be out of range.
    /// </summary>
    private static int Pick(Random random, int[] from) => from[random.Next(0, from.Length)];

    // An upgrade of nothing, of the next grade, of a grade too far, or of another building's grade.
    private static int UpgradeFor(Random random, int building) =>
        random.Next(0, 6) switch
        {
            0 or 1 => 0,
            2 or 3 => building + 1,
            4 => building + 2,
            _ => Pick(random, Bases) + 1,
        };

    private static TestSheets StageSheets(Random random)
    {
        // The three script rows are removed first, so that a round which gets no row below has no
        // script and the enemy turns to its own list.
        var sheets = new TestSheets()
            .Set(
                "battle_cfg",
                StageID,
                new
                {
                    FirstTurnTime = 4,
                    TurnTime = 6,
                    FinalRound = 9,
                }
            )
            .Remove("pve_battle_build_strategy", "401-1")
            .Remove("pve_battle_build_strategy", "401-2")
            .Remove("pve_battle_build_strategy", "401-3");
        // A few places, so that the scripts meet their own buildings.
        int[] places = [.. Enumerable.Range(1, 22).OrderBy(_ => random.Next()).Take(random.Next(3, 9))];
        // From 0 to 4; with 0 the stage has no script and the own list runs from the start.
        int lastScripted = random.Next(0, 5);
        for (int round = 1; round <= lastScripted; round++)
        {
            // One round in five is left out, which can put a round of the own list between two
            // scripted ones.
            if (random.Next(0, 5) == 0)
                continue;
            // May be empty. An empty script is still a row, so in such a round the enemy builds
            // neither from it nor from its own list.
            int[] builds = [.. Enumerable.Range(0, random.Next(0, 4)).Select(_ => Pick(random, Bases))];
            sheets.Set(
                "pve_battle_build_strategy",
                $"401-{round}",
                new
                {
                    BattleID = StageID,
                    roundNo = round,
                    EnemyBuildID = builds,
                    EnemyBuildPos = builds.Select(_ => Pick(random, places)).ToArray(),
                    EnemyBuildUpgradeFlag = builds.Select(b => UpgradeFor(random, b)).ToArray(),
                }
            );
        }
        int[] own = [.. Enumerable.Range(0, random.Next(0, 6)).Select(_ => Pick(random, Bases))];
        // Up to four, to reach the end of the slots: three free magics fill 6, 7 and 8 if those
        // were empty, and the reading then buys none, as it stops past slot 8.
        int[] initial = [.. Enumerable.Range(0, random.Next(0, 5)).Select(_ => Pick(random, [201, 202, 203]))];
        int[] bought = [.. Enumerable.Range(0, random.Next(0, 5)).Select(_ => Pick(random, [201, 202, 203, 299]))];
        // A running sum, so the grid values never fall: draws of 100, 0 and 300 give 100, 100 and
        // 400.
        int grid = 0;
        // Neither sorted nor distinct. The reading looks only at its next entry: 2, 5 pays twice,
        // but 5, 2 pays in round 5 and then waits for a round 2 that is over.
        int[] moneyRounds = [.. Enumerable.Range(0, random.Next(0, 4)).Select(_ => random.Next(0, 8))];
        return sheets.Set(
            "pve_battle_ai_strategy",
            StageID,
            new
            {
                buildID = own,
                buildPos = own.Select(_ => Pick(random, places)).ToArray(),
                buildUpgradeFlag = own.Select(b => UpgradeFor(random, b)).ToArray(),
                heroID = random.Next(0, 2) == 0 ? 100500 : 0,
                heroPos = Pick(random, places),
                InitMagicID = initial,
                InitMagicLevel = initial.Select(_ => random.Next(1, 4)).ToArray(),
                BuyMagicID = bought,
                BuyMagicLevel = bought.Select(_ => random.Next(1, 4)).ToArray(),
                BuyMagicMoney = bought.Select(_ => random.Next(0, 400)).ToArray(),
                BuyMagicGrid = bought.Select(_ => grid += random.Next(0, 500)).ToArray(),
                ExtMoneyRoundNo = moneyRounds,
                ExtMoney = moneyRounds.Select(_ => random.Next(1, 500)).ToArray(),
                Beginmoney = random.Next(0, 1500),
                Eachmoney = random.Next(0, 200),
            }
        );
    }

    // Sequences of plain, upgraded and last grades, with ids of nothing, of no row and of no place left.
    private static TestSheets MineSheets(Random random)
    {
        // In the reading an id of zero, below zero or without a row stops the sequence for good,
        // because its index does not move; entries behind it are never reached.
        int[] pool =
        [
            .. Bases,
            .. Bases.Select(b => b + 1),
            .. Bases.Select(b => b + 2),
            100400,
            100500,
            100200,
            0,
            -1,
            123456,
        ];
        int[] sequence = [.. Enumerable.Range(0, random.Next(0, 7)).Select(_ => Pick(random, pool))];
        int[] kinds = [.. Enumerable.Range(0, random.Next(0, 6)).Select(_ => Pick(random, [201, 202, 203, 299]))];
        // The rows hang together by the key 1: chapter 1 names rule 1, which holds the two
        // sequences. A hero id of 0 or a magic level of 0 turns that part of the enemy off.
        return new TestSheets()
            .Set(
                "battle_cfg",
                MineID,
                new
                {
                    InitialGlod = random.Next(100, 1500),
                    FirstTurnTime = 4,
                    TurnTime = 6,
                }
            )
            .Set("diamond_cfg", 1, new { NeedPower = random.Next(200, 3000) })
            .Const("MagicFight1", random.Next(0, 1200))
            .Const("MagicFight2", random.Next(0, 900))
            .Const("MagicFight3", random.Next(0, 600))
            .Const("MagicFight4", random.Next(0, 300))
            .Set(
                "mine_chapter_config",
                1,
                new
                {
                    EnemyHeroID = random.Next(0, 2) == 0 ? 100500 : 0,
                    AIRuleID = 1,
                    AIMagicLevel = random.Next(0, 3),
                }
            )
            .Set("mine_ai_fight_config", 1, new { BuildSeq = sequence, BuyMagicSeq = kinds });
    }

    private static TestSheets CourseSheets(Random random)
    {
        int length = random.Next(2, 8);
        int[] builds = [.. Enumerable.Range(0, length).Select(_ => Pick(random, Bases))];
        // As many distinct places as builds; only the next step may bring in a double.
        int[] places = [.. Enumerable.Range(1, 22).OrderBy(_ => random.Next()).Take(length)];
        // Lets two entries ask for one place. Both draws may hit the same index, and then nothing
        // changes.
        if (random.Next(0, 4) == 0)
            places[random.Next(0, length)] = places[random.Next(0, length)];
        int[] upgrades = [.. builds.Select(b => UpgradeFor(random, b))];
        // From 0 to 3, or to 2 when the course has only two builds, so the slice of builds below
        // stays in range.
        int baseCount = random.Next(0, Math.Min(3, length) + 1);
        // Now and then lists of unequal lengths, which the enemy reports.
        switch (random.Next(0, 10))
        {
            // One place short of the builds. With two builds that are both base buildings, one
            // place for two also sets off the error of the prepare time.
            case 0:
                places = places[..^1];
                break;
            case 1:
                upgrades = upgrades[..^1];
                break;
        }
        // The base buildings are the first entries of the build list and share its places, so the
        // enemy goes on in the list where the base ends.
        return new TestSheets()
            .Set(
                "battle_cfg",
                CourseID,
                new
                {
                    FirstTurnTime = 4,
                    TurnTime = 6,
                    FinalRound = 9,
                }
            )
            .Set(
                "Training_Course",
                CourseID,
                new
                {
                    winType = 4,
                    winArgs = new[] { 9 },
                    loseType = new[] { 1 },
                    loseArgs = new[] { 0 },
                    base_buildID = builds[..baseCount],
                    buildID = builds,
                    buildPos = places,
                    buildUpgradeFlag = upgrades,
                }
            );
    }
}

/// <summary>The tutorial's card hook against its rule, over seeded texts of numbers, words and empty parts.</summary>
public sealed class TutorialHandReadingTests
{
    /// <summary>
    /// Holds a number one past the largest int, which must fail to parse, next to a negative and a
    /// zero, which must count as cards.
    /// </summary>
    private static readonly string[] Parts = ["12", "x", "", "34", "-5", "2147483648", "0", "100010"];

    [Fact]
    public void SeededCardTextsFillTheHandInOrderAndAreToldUnchanged()
    {
        var tutorial = new SingleNewGuideBattle();
        using var game = new TestBattle(battleID: 20, readyMade: tutorial).Ready();
        var random = new Random(20);
        for (int trial = 0; trial < 60; trial++)
        {
            string text = string.Join(
                "|",
                Enumerable.Range(0, random.Next(0, 6)).Select(_ => Parts[random.Next(0, Parts.Length)])
            );
            // Cards are numbered from 0 after the bad parts are dropped, so that no gap is left:
            // "12|x||34" gives 0: 12 and 1: 34. OfType drops the nulls of parts that did not
            // parse.
            var expected = text.Split('|')
                .Where(part => part.Length > 0)
                .Select(part =>
                    int.TryParse(part, System.Globalization.CultureInfo.InvariantCulture, out int id) ? (int?)id : null
                )
                .OfType<int>()
                .Index()
                .ToDictionary(card => card.Index, card => card.Item);
            // Assert.Single below must see the event of this trial alone.
            game.Events.Clear();

            tutorial.SetCardInfo(GroupDef.Left, text);

            // One battle serves all trials, so this also shows that the cards of the trial before
            // are gone, even when the new text holds none.
            Assert.Equal(expected, game.Left.BuildCard);
            SeenEvent told = Assert.Single(game.Seen(BattleEventType.RefreshCard));
            // The event carries the raw text, with the parts that gave no card.
            Assert.Equal(text, told.Text(0));
        }
    }
}
