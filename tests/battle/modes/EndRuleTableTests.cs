/*
 * Plays a short battle for each pair of mode and happening and checks which side wins and which
 * side the end event names as the loser. A case goes from the table to `Play`, which has an
 * `Arena` build the battle and bring a side down, steps to the end, and returns the outcome with a
 * hash of the game. Sides fall by different means (a god, a king or diamonds), so each arena
 * carries the delegate that fits its mode. A separate test runs a plain `BaseBattle`, which its
 * rounds alone bring to an end.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// How every player-versus-player mode ends and who wins, read from the rules alone, for what can happen in one gap
/// between two steps. Each case is played twice on one seed, and both runs must send the same bytes.
/// </summary>
public sealed class EndRuleTableTests
{
    private const int Draw = 0;
    private const int Left = (int)GroupDef.Left;
    private const int Right = (int)GroupDef.Right;
    /// <summary>
    /// A draw is checked twice over: the winner must be 0, and the end event must carry this value
    /// where it otherwise names the losing side.
    /// </summary>
    private const int NoSide = (int)GroupDef.MaxCount;

    public enum Happening
    {
        BothFall,
        LeftFalls,
        /// <summary>
        /// This happening alone makes `Arena.Of` cut the battle to one round; `Play` lets that
        /// round pass before the left falls.
        /// </summary>
        LeftFallsAsTheTimeRunsOut,
        LeftGivesUp,
        BothGiveUpAtOnce,
    }

    /// <summary>
    /// The last two values of a row are the winner and the losing group, so a loss of the left
    /// reads `Right, Left`. The mode strings must match the switch in `Arena.Of`, which throws on
    /// one it does not know.
    /// </summary>
    public static TheoryData<string, Happening, int, int> Cases =>
        new()
        {
            { "duel", Happening.BothFall, Draw, NoSide },
            { "duel", Happening.LeftFalls, Right, Left },
            { "duel", Happening.LeftFallsAsTheTimeRunsOut, Right, Left },
            { "duel", Happening.LeftGivesUp, Right, Left },
            // The first give-up ends the battle; the second finds it over.
            { "duel", Happening.BothGiveUpAtOnce, Right, Left },
            { "two against two", Happening.BothFall, Draw, NoSide },
            { "two against two", Happening.LeftFallsAsTheTimeRunsOut, Right, Left },
            { "two against two", Happening.BothGiveUpAtOnce, Right, Left },
            { "three lanes", Happening.BothFall, Draw, NoSide },
            { "three lanes", Happening.LeftFalls, Right, Left },
            { "three lanes", Happening.LeftFallsAsTheTimeRunsOut, Right, Left },
            // Only one vote runs in the whole battle, so the right side's opening is refused.
            { "three lanes", Happening.BothGiveUpAtOnce, Right, Left },
            { "diamond duel", Happening.BothFall, Draw, NoSide },
            { "diamond duel", Happening.LeftFalls, Right, Left },
            // The rounds are asked first, and a diamond battle that runs out of them is a draw.
            { "diamond duel", Happening.LeftFallsAsTheTimeRunsOut, Draw, NoSide },
            { "diamond duel", Happening.BothGiveUpAtOnce, Right, Left },
            // Against the computer, on the right; the human leaves.
            { "AI duel", Happening.BothFall, Draw, NoSide },
            { "AI duel", Happening.LeftFalls, Right, Left },
            { "AI duel", Happening.LeftGivesUp, Right, Left },
            { "diamond AI duel", Happening.BothFall, Draw, NoSide },
            { "diamond AI duel", Happening.LeftFalls, Right, Left },
            { "diamond AI duel", Happening.LeftGivesUp, Right, Left },
            { "diamonds on three lanes", Happening.BothFall, Draw, NoSide },
            { "diamonds on three lanes", Happening.LeftFalls, Right, Left },
            // Out of rounds, the side with more diamonds standing wins.
            { "diamonds on three lanes", Happening.LeftFallsAsTheTimeRunsOut, Right, Left },
            { "diamonds on three lanes", Happening.BothGiveUpAtOnce, Right, Left },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheEndAndItsWinnerFollowTheModesRule(string mode, Happening happening, int winner, int loseGroup)
    {
        // Each call builds its own game. The first outcome is held against the table, then outcome
        // and hash together against the second run, so a battle that does not repeat itself fails
        // even when the right side wins.
        var (first, hash) = Play(mode, happening);
        var (again, rehash) = Play(mode, happening);

        Assert.Equal((winner, loseGroup), first);
        Assert.Equal((first, hash), (again, rehash));
    }

    /// <summary>With no lane nothing lives on the field, so the rounds alone end it, undecided.</summary>
    [Fact]
    public void ABattleWithoutLinesEndsWhenItsRoundsRunOut()
    {
        int[] rounds = new int[2];
        string[] hashes = new string[2];
        foreach (int run in (int[])[0, 1])
        {
            using var game = new TestBattle(
                new TestSheets().Set(Config.PATH.BATTLE_CONFIG, 1, new { FinalRound = 2, TurnTime = 1 }),
                readyMade: new BaseBattle()
            );
            game.StepUntil(() => game.Battle.BattleEnd);
            // The report is asked for before the hash is taken, so whatever building it does to
            // the battle has to repeat as well.
            game.Battle.GetEndMsg(new EndFight());
            rounds[run] = game.Battle.CurrentRound;
            hashes[run] = game.Hash();
            Assert.Equal(0, game.Battle.Winner);
        }

        // The counter still stands at the final round, 2, when the battle ends; it does not move
        // on to 3.
        Assert.Equal([2, 2], rounds);
        Assert.Equal(hashes[0], hashes[1]);
    }

    private static ((int Winner, int LoseGroup), string Hash) Play(string mode, Happening happening)
    {
        // Only the time-out case asks for the one-round sheet. In the others the rounds are left
        // as they are, so that the fall or the give-up is what ends the battle.
        var arena = Arena.Of(mode, happening == Happening.LeftFallsAsTheTimeRunsOut);
        using TestBattle game = arena.Start();
        game.Ready();
        BaseBattle battle = game.Battle;

        switch (happening)
        {
            case Happening.BothFall:
                arena.Fell(game, GroupDef.Left);
                arena.Fell(game, GroupDef.Right);
                break;
            case Happening.LeftFalls:
                arena.Fell(game, GroupDef.Left);
                break;
            case Happening.LeftFallsAsTheTimeRunsOut:
                // A creature that stands still holds the end back past the last round; it dies in the gap in which
                // the left falls.
                Actor straggler = game.Spawn(game.Battle.SeatedPlayers.First(), Roster.Footman);
                // Off the update list the creature is no longer stepped, so it neither walks nor
                // fights and is still there when the round has run out.
                battle.RemoveActorFromUpdateList(straggler);
                game.StepUntil(() => battle.CurrentRound > 1);
                // Proves that the creature did hold the end back. Without this check the battle
                // could have ended on time alone, before the left fell, and the case would test
                // something else.
                Assert.False(battle.BattleEnd);
                straggler.ActorDead();
                arena.Fell(game, GroupDef.Left);
                break;
            case Happening.LeftGivesUp:
                game.Send(arena.LeftSeat, eFightEvent.GiveUp);
                break;
            case Happening.BothGiveUpAtOnce:
                // In the three-lane modes the seats are 0 and 1, and adding 10 gives their
                // teammates 10 and 11. The right's teammate agrees first: had the right's vote
                // been opened, it would pass before the left's and turn the expected winner round.
                game.Send(arena.LeftSeat, eFightEvent.GiveUp).Send(arena.RightSeat, eFightEvent.GiveUp);
                // Where a side votes, one teammate agreeing passes its vote.
                game.Send(arena.RightSeat + 10, eFightEvent.AgreeGiveUp)
                    .Send(arena.LeftSeat + 10, eFightEvent.AgreeGiveUp);
                break;
        }
        // The end has to come within 50 frames of the happening.
        game.StepUntil(() => battle.BattleEnd, maxFrames: 50);
        int frames = battle.FrameCount;
        game.Step(5);

        // An ended battle must stand still: five more steps may not move its frame counter, nor
        // bring a second end event, which `Assert.Single` would catch.
        Assert.Equal(frames, battle.FrameCount);
        SeenEvent end = Assert.Single(game.Seen(BattleEventType.BattleEnd));
        Assert.Empty(game.Log.TakeErrors());
        // The hash is taken after the extra steps, so they are covered by the comparison of the
        // two runs too.
        return ((battle.Winner, (int)end.Args[0]), game.Hash());
    }

    /// <summary>A mode, its seats, and what falls when a side falls.</summary>
    private sealed record Arena(Func<TestBattle> Start, Action<TestBattle, GroupDef> Fell, int LeftSeat, int RightSeat)
    {
        private const int OneRound = 1;

        public static Arena Of(string mode, bool oneRound)
        {
            // Changes the row of the given battle, so the number must be that of the battle the
            // arena starts; otherwise `FinalRound` lands on a row that the battle does not play
            // by. `GiveUpRound` is 0 in both branches, since the give-up cases send theirs right
            // after the start.
            TestSheets Sheets(int battleID) =>
                oneRound
                    ? new TestSheets()
                        .Const("GiveUpRound", 0)
                        .Set(Config.PATH.BATTLE_CONFIG, battleID, new { FinalRound = OneRound, TurnTime = 1 })
                    : new TestSheets().Const("GiveUpRound", 0);
            // Calls `Roster.Deck` once for each seat instead of repeating one result.
            List<UserData> Seats(int count) => [.. Enumerable.Range(0, count).Select(_ => Roster.Deck())];

            return mode switch
            {
                "duel" => new(() => new TestBattle(Sheets(1), users: Seats(2)), FellGod, 10, 11),
                "two against two" => new(
                    () => new TestBattle(Sheets(6), battleID: 6, users: Seats(4)),
                    FellGod,
                    10,
                    11
                ),
                "three lanes" => new(
                    () =>
                        new TestBattle(
                            Sheets(2),
                            battleID: Mode.ThreeLanesID,
                            users: Roster.Teams(() => Roster.Deck())
                        ),
                    FellKing,
                    0,
                    1
                ),
                "diamond duel" => new(
                    () => new TestBattle(Sheets(9), battleID: 9, users: Seats(2)),
                    FellDiamonds,
                    10,
                    11
                ),
                "AI duel" => new(
                    () => new TestBattle(Sheets(1), users: [Roster.Deck(), Roster.Computer()], isAIBattle: true),
                    FellGod,
                    10,
                    11
                ),
                "diamond AI duel" => new(
                    () =>
                        new TestBattle(
                            Sheets(9),
                            battleID: 9,
                            users: [Roster.Deck(), Roster.Computer()],
                            isAIBattle: true
                        ),
                    FellDiamonds,
                    10,
                    11
                ),
                "diamonds on three lanes" => new(
                    () =>
                        new TestBattle(
                            Sheets(9),
                            battleID: 9,
                            users: Roster.Teams(() => Roster.Deck()),
                            readyMade: new ThreeDiamondBattle()
                        ),
                    FellDiamonds,
                    0,
                    1
                ),
                _ => throw new ArgumentOutOfRangeException(nameof(mode)),
            };
        }

        /// <summary>
        /// The modes that use this have one field, the centre map, so felling that one god fells
        /// the side.
        /// </summary>
        private static void FellGod(TestBattle game, GroupDef side) =>
            Fall(game.Battle.GetGodArea(side, MapType.CenterMap)!.GodActor);

        /// <summary>
        /// Works only for a `ThreeBattle`; the cast throws for other modes.
        /// </summary>
        private static void FellKing(TestBattle game, GroupDef side) =>
            Fall(((ThreeBattle)game.Battle).KingLine.KingList[side]);

        /// <summary>
        /// Takes the health through `AddHP` and not through a death call, so the battle has to
        /// notice the empty diamonds itself at its next step. That is why two sides felled one
        /// after the other still count as falling together.
        /// </summary>
        private static void FellDiamonds(TestBattle game, GroupDef side)
        {
            var battle = (DiamondBattle)game.Battle;
            foreach (MapType lane in (MapType[])[MapType.UpMap, MapType.CenterMap, MapType.DownMap])
            {
                // A duel has a diamond on the centre lane only, while a `ThreeDiamondBattle` loses
                // the side's diamonds on all three lanes. The amount is far above any health, so
                // one call empties a diamond.
                if (battle is ThreeDiamondBattle || lane == MapType.CenterMap)
                    battle.GetDiamondData(side, lane).AddHP(-1_000_000);
            }
        }

        /// <summary>
        /// The health rate is set to zero before the death is run, so code that reads the health
        /// during the death finds none left.
        /// </summary>
        private static void Fall(Actor defender)
        {
            defender.Attri!.Set(AttriType.curHPRate, 0f);
            defender.ActorDead();
        }
    }
}
