using System.Globalization;
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// The game's one-lane computer set beside <see cref="AIModuleReference"/> on generated tables, seeds, gold and
/// decks: every build, upgrade, purchase and cast with its frame and answer, every draw of the battle, and each
/// seat's gold, hand and magic after each round must be the same, and so must the battle's events.
/// </summary>
public sealed class AIModuleReferenceTests
{
    private const int Frames = 2400;
    private static readonly int[] MagicKinds = [201, 202, 203];
    private static readonly int[] Sciences = [50002, 50004, 50005, 50008, 50012, 50101, 50102, 50103, 59999];

    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 32)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheComputerDecidesAsTheRulesSay(int seed)
    {
        var made = new Random(seed);
        TestSheets sheets = Tables(made);
        List<UserData> users = Seats(made);
        int battleSeed = made.Next();

        var (ours, ourHash) = Play(sheets, users, battleSeed, byReference: false);
        var (theirs, theirHash) = Play(sheets, users, battleSeed, byReference: true);

        int differs = Enumerable
            .Range(0, Math.Min(ours.Count, theirs.Count))
            .FirstOrDefault(i => ours[i] != theirs[i], -1);
        if (differs < 0 && ours.Count != theirs.Count)
            differs = Math.Min(ours.Count, theirs.Count);
        Assert.True(
            differs < 0,
            differs < 0 ? "" : $"At line {differs}:\nours:   {Around(ours, differs)}\nrules:  {Around(theirs, differs)}"
        );
        Assert.Equal(theirHash, ourHash);
    }

    private static string Around(List<string> lines, int at) =>
        string.Join("\n        ", lines.Skip(Math.Max(0, at - 6)).Take(8).DefaultIfEmpty("(ends)"));

    private static (List<string> Diary, string Hash) Play(
        TestSheets sheets,
        List<UserData> users,
        int seed,
        bool byReference
    )
    {
        var diary = new AIDiary();
        var duel = new WatchedAIDuel(byReference, diary);
        using var game = new TestBattle(
            sheets,
            seed,
            users: [.. users.Select(record => Utils.DeepCopy(record)!)],
            readyMade: duel,
            isAIBattle: true,
            dice: new DiaryDice(seed, diary, () => duel.FrameCount)
        );
        int round = -1;
        var mages = new Dictionary<int, Vector3>();
        for (int frame = 0; frame < Frames && !game.Battle.BattleEnd; frame++)
        {
            game.Step();
            foreach (Player player in (Player[])[game.Left, game.Right])
            {
                // A cast of the AI's own goes straight to the spell, which takes its caster to the point.
                if (player.MagicActor is not { } mage || mages.GetValueOrDefault(player.ID) == mage.Position)
                    continue;
                mages[player.ID] = mage.Position;
                diary.Write(
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"{duel.FrameCount} seat {player.ID} casts at {mage.Position.X:R},{mage.Position.Y:R},{mage.Position.Z:R}"
                    )
                );
            }
            if (game.Battle.CurrentRound == round)
                continue;
            round = game.Battle.CurrentRound;
            foreach (Player player in (Player[])[game.Left, game.Right])
            {
                diary.Write(
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"{duel.FrameCount} round {round} seat {player.ID}: gold {player.MyGold} power {player.BattlePower} "
                            + $"hand {string.Join(' ', player.BuildCard.Select(slot => $"{slot.Key}:{slot.Value}"))} "
                            + $"magic {string.Join(' ', player.MagicIndexList.Select(slot => $"{slot.Key}:{slot.Value}"))}"
                    )
                );
            }
        }
        diary.Write(
            "events "
                + string.Join(
                    ' ',
                    game.Events.GroupBy(e => (int)e.Type).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}")
                )
        );
        diary.Lines.AddRange(game.Log.TakeErrors().Select(error => $"error {error}"));
        return (diary.Lines, game.Hash());
    }

    // Every switch of the AI's tables turned at random: its powers, the use of each magic, the bomb, which magic and
    // sciences it may own, its budget for them, the refresh period, the lock level and the level of its magic.
    private static TestSheets Tables(Random made)
    {
        var sheets = new TestSheets();
        for (int power = 1; power <= 4; power++)
        {
            if (made.Next(0, 10) == 0)
            {
                sheets.Remove("ai_power", power);
                continue;
            }
            sheets.Set(
                "ai_power",
                power,
                new
                {
                    InitialGold = made.Next(0, 4) == 0 ? made.Next(2000, 6000) : made.Next(20, 400),
                    SalaryGold = made.Next(0, 4) == 0 ? made.Next(1000, 3000) : made.Next(20, 300),
                    Bomb = made.Next(0, 2),
                    Magic = made.Next(0, 4),
                    Charge = made.Next(0, 2),
                    StationTroops = made.Next(0, 2),
                }
            );
        }
        foreach (int kind in MagicKinds)
        {
            if (made.Next(0, 6) == 0)
            {
                sheets.Remove("ai_magic_use", kind);
                continue;
            }
            int conditions = made.Next(0, 3);
            sheets.Set(
                "ai_magic_use",
                kind,
                new
                {
                    MagicType = 11 + made.Next(0, 3),
                    TriggerRate = made.Next(0, 2) == 0 ? 100 : made.Next(0, 101),
                    TargetType = Enumerable.Range(0, conditions).Select(_ => made.Next(1, 7)).ToArray(),
                    TargetArgu = Enumerable.Range(0, Math.Max(2, conditions)).Select(_ => made.Next(0, 3)).ToArray(),
                    ReleaseType = made.Next(0, 8),
                }
            );
        }
        sheets.Set(
            "ai_bomb_cfg",
            1,
            new { EnemyCount = made.Next(0, 4), Pos = new[] { made.Next(-28, 29), 0f, made.Next(-3, 4) } }
        );
        return sheets
            .Const("AIBuyMagicIDs", [.. Some(made, [.. MagicKinds, 209, 0, -3]).OrderBy(_ => made.Next())])
            .Const("AIBuyScienceIDs", [.. Some(made, Sciences).OrderBy(_ => made.Next())])
            .Const("AIRefreshCardRoundCnt", made.Next(-1, 5))
            .Const("AITotalSciencePoint", made.Next(0, 12))
            .Const("BattleScienceMaxCount", made.Next(0, 6))
            .Const("BuildBaseLockLvl", made.Next(0, 4))
            .Const("RankingAIMagicCardLevel", made.Next(0, 4) == 0 ? 2 : 1)
            .Const("MagicFight1", made.Next(0, 400))
            .Const("MagicFight2", made.Next(0, 1000))
            .Const("MagicFight3", made.Next(0, 1000))
            .Const("MagicFight4", made.Next(0, 3000));
    }

    // Some of the choices, now and then one of them twice.
    private static IEnumerable<int> Some(Random made, int[] choices) =>
        choices
            .Where(_ => made.Next(0, 2) > 0)
            .SelectMany(choice => made.Next(0, 8) == 0 ? [choice, choice] : new[] { choice });

    // The right seat is always the computer; the left one is the computer or an idle human, and either deck may be
    // short of roles or of levels.
    private static List<UserData> Seats(Random made)
    {
        int[] scores = [300, 800, 1500, 2500, 9000];
        UserData Deck(bool computer)
        {
            UserData record = computer ? Roster.Computer(scores[made.Next(0, scores.Length)]) : Roster.Deck();
            if (made.Next(0, 3) == 0)
                record.building_list.RemoveAll(_ => made.Next(0, 3) == 0);
            foreach (var card in record.building_list)
                card.m_level = made.Next(1, 4);
            return record;
        }
        return [Deck(made.Next(0, 3) > 0), Deck(true)];
    }
}
