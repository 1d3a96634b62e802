/*
 * Plays battles from fixed seeds and, before a step is taken, works out from the battle's visible
 * state who should win and in which frame. Each theory draws its set-up and its later events from
 * one Random, so a seed repeats the same battle. A pass of the loop runs BossAct or StageAct, then
 * asks the written rules, then calls Step. The two action helpers also check builds, sales and
 * gold on the spot and keep the sets of occupied places on which their later checks depend. Once
 * an end is predicted, the loop stops after that step and the battle must have ended.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// The boss, year-monster, stage and training rules written out a second time from their description alone, and
/// seeded battles played against them: the boss god's hit points, the single round and its time-out, sales, the
/// stage's opening buildings and build places, and the win and loss kinds must come out the same, with the winner and
/// the frame of the end.
/// </summary>
public sealed class ScriptedModesReferenceTests
{
    /// <summary>
    /// These ids are passed as battleID and are also the keys of the sheet rows that the tests
    /// write, so a row under another id would not reach the battle.
    /// </summary>
    private const int BossID = 600;
    private const int MonsterID = 1000;
    private const int StageID = 401;
    private const int CourseID = 801;
    /// <summary>
    /// Used both as the sheet's TurnTime and in the model's time-out, which must agree for the
    /// expected end frame to be right.
    /// </summary>
    private const int RoundSeconds = 12;
    /// <summary>
    /// The sheet row below takes its column name from this constant's name, so renaming the
    /// constant would rename the column as well.
    /// </summary>
    private const int FinalRound = 9;

    // ----------------------------------------------------------------------------------------------------------------
    // Boss and year monster
    // ----------------------------------------------------------------------------------------------------------------

    public static TheoryData<int, bool> BossSeeds()
    {
        // Seeds 3, 6, 9 and 12 play the year monster, the other eight the boss.
        var data = new TheoryData<int, bool>();
        foreach (int seed in Enumerable.Range(1, 12))
            data.Add(seed, seed % 3 == 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(BossSeeds))]
    public void SeededBossFightsFollowTheWrittenRules(int seed, bool yearMonster)
    {
        // BossAct goes on drawing from this same Random, so a draw that is added, removed or moved
        // changes what the rest of the seed does.
        var random = new Random(seed);
        int battleID = yearMonster ? MonsterID : BossID;
        // The two values are drawn independently, so the current hit points may lie above the
        // maximum: with 2000 and 50000 a boss fight must show a maximum of 2000 and 50000 left,
        // unclamped.
        int userHp = random.Next(2_000, 60_000);
        int bossHp = random.Next(1_000, 60_000);
        UserData user = Roster.Deck();
        UserData boss = Roster.Boss((Roster.Ogre, 14), (Roster.Archer, random.Next(0, 24)), (Roster.Footman, 3));
        (user.hp_ratio, boss.hp_ratio) = (userHp, bossHp);
        using var game = new TestBattle(
            new TestSheets().Set("battle_cfg", battleID, new { FirstTurnTime = 3, TurnTime = RoundSeconds }),
            seed: seed,
            battleID: battleID,
            users: [user, boss]
        );
        game.Log.TakeErrors();
        var battle = (LeagueBattle)game.Battle;
        GodActor god = battle.GetGodArea(GroupDef.Right, MapType.CenterMap)!.GodActor;

        // The god's maximum is the left record's and what is left the right record's; a year monster swaps them.
        (float max, float cur) = yearMonster ? (bossHp, userHp) : (userHp, bossHp);
        Assert.Equal(max, god.Attri!.Get(AttriType.maxHp));
        Assert.Equal(cur, god.Attri.Get(AttriType.curHp));
        // Reads the events raised while the battle was constructed, so it has to come before the
        // first Clear. Each holds the actor, the attribute and the new value.
        var setUp = game.Seen(BattleEventType.AttriChangeEvent)
            .Where(e => e[0] == god.ActorID)
            .Select(e => (e[1], e.Float(2)))
            .ToList();
        // The sets themselves report the rate too; the set-up ends with the rate and the hit points.
        Assert.Equal(
            [((int)AttriType.curHPRate, god.Attri.Get(AttriType.curHPRate)), ((int)AttriType.curHp, cur)],
            setUp[^2..]
        );
        float initHp = god.Attri.Get(AttriType.curHp);

        Player left = game.Left;
        Player right = game.Right;
        // Places where the user has a building, filled from build events and reduced by sales;
        // BossAct uses it to tell which sale must succeed.
        HashSet<int> userPlaces = [];
        bool begun = false;
        int? timeOutFrame = null;
        float clock = 0f;
        // Stays null until the round begins, as the preparation has no time-out in this model.
        float? timeOutDue = null;
        // With 0, drawn two times in three, the god may instead fall at a random moment of the
        // round.
        int killAt = random.Next(0, 3) == 0 ? -1 : 0; // -1: the god falls in the time-out's frame
        int? expectedWinner = null;
        int expectedEndFrame = -1;
        game.Events.Clear();

        while (!game.Battle.BattleEnd)
        {
            // Turns an endless battle into a failure. At 0.1 s a frame this is 500 s, far beyond 3
            // s of preparation and a round of 12 s.
            Assert.True(game.Battle.FrameCount < 5_000, "The boss fight did not end.");
            int frame = game.Battle.FrameCount;
            // Nothing is done in frames 0 to 5 while the preparation lasts; the random actions
            // start from frame 6.
            if (!game.Battle.IsPrepareTime() || frame > 5)
                BossAct(game, random, userPlaces, begun, killAt, timeOutFrame, god);
            // A force-start between two steps starts the round, and its time, at once.
            if (!begun && game.Battle.CurrentRound > 0)
            {
                begun = true;
                timeOutDue = clock + RoundSeconds;
            }

            // The end rule, as it stands before the step.
            if (expectedWinner is null && begun)
            {
                bool timeEnd = timeOutFrame is not null;
                // True only when neither the lane nor the boss's own god area has a living
                // creature left.
                bool noneAlive =
                    !game.Lane.CreatureAlive()
                    && !battle.GetGodArea(GroupDef.Right, MapType.CenterMap)!.CreatureAlive();
                // The left side's breakthroughs are no reason to end; they only decide the winner
                // once one of these four reasons holds.
                if (timeEnd || god.Dead || right.BreakNum > 1 || noneAlive)
                {
                    // The user needs at least two breakthroughs. A god that dies while BreakNum is
                    // 1 ends the fight, yet the winner is 2.
                    expectedWinner = left.BreakNum > 1 ? 1 : 2;
                    // The frame before the step is the right one, because the step that ends the
                    // battle does not advance FrameCount.
                    expectedEndFrame = frame;
                }
            }

            // Leaves only this step's events in the log, so that the single BattleEnd checked
            // after the loop is the one it raised.
            game.Events.Clear();
            game.Step();
            // The battle's timer clock, in single precision: a timer is due once it is less than a millisecond off.
            clock += 0.1f;
            if (timeOutDue is { } due && timeOutFrame is null && (double)(clock - due) > -0.001)
                timeOutFrame = game.Battle.FrameCount;
            // Here the clock already includes the step. A round begun by the step that brings it
            // to 3.0 is due at 15.0, while one forced at 2.0 between steps is due at 14.0.
            if (!begun && game.Battle.CurrentRound > 0)
            {
                begun = true;
                timeOutDue = clock + RoundSeconds;
            }
            if (expectedWinner is not null)
                break;
        }

        // The first check catches an end that was predicted but did not come, the second an end
        // that came without being predicted.
        Assert.True(game.Battle.BattleEnd, $"Expected an end at frame {expectedEndFrame}.");
        Assert.True(expectedWinner is not null, $"The fight ended at frame {game.Battle.FrameCount} unforeseen.");
        Assert.Equal((expectedWinner, expectedEndFrame), ((int?)game.Battle.Winner, game.Battle.FrameCount));
        SeenEvent end = Assert.Single(game.Seen(BattleEventType.BattleEnd));
        // The event names the loser: 3 - 1 gives 2 when the user wins, and 3 - 2 gives 1 when the
        // boss does.
        Assert.Equal((3 - expectedWinner!.Value, 0), (end[0], end[1]));
        // The damage is the difference of two truncated values, not a truncated difference: from
        // 5000 down to 4321.5 it is 5000 - 4321 = 679, where truncating 678.5 would give 678.
        Assert.Equal((int)initHp - (int)god.Attri.Get(AttriType.curHp), game.Battle.GetLeftDiamon(GroupDef.Left));
    }

    /// <summary>
    /// Does at most one thing a pass: the planned fall in the time-out's frame, which uses no draw,
    /// or, one time in eight, a random action. The values 10 to 13 of the action draw do nothing.
    /// </summary>
    private static void BossAct(
        TestBattle game,
        Random random,
        HashSet<int> userPlaces,
        bool begun,
        int killAt,
        int? timeOutFrame,
        GodActor god
    )
    {
        int frame = game.Battle.FrameCount;
        if (killAt == -1 && timeOutFrame == frame && !god.Dead)
        {
            Fall(god);
            return;
        }
        if (random.Next(0, 8) != 0)
            return;
        switch (random.Next(0, 14))
        {
            case 0:
            case 1:
            case 2:
                int place = random.Next(1, 23);
                game.Events.Clear();
                game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, Roster.Footman, place);
                // The places come from the events and not from the order sent, since an order may
                // be refused. The Clear before the order keeps older events out.
                foreach (SeenEvent built in game.Seen(BattleEventType.CreateBuilding))
                    userPlaces.Add(built[0]);
                break;
            case 3:
            case 4:
                // Two times in three an own place is chosen if there is one. Without one the
                // middle draw is skipped, so the number of draws depends on the state.
                int at = userPlaces.Count > 0 && random.Next(0, 3) > 0 ? userPlaces.First() : random.Next(1, 23);
                bool owned = userPlaces.Contains(at);
                game.Events.Clear();
                game.Send(TestBattle.LeftID, eFightEvent.SellBuilding, at);
                var tips = game.Seen(BattleEventType.ShowLackTips).Select(e => e[0]).ToList();
                var sold = game.Seen(BattleEventType.SellBuilding).Select(e => e[0]).ToList();
                // Once the round has begun, a sale is refused with a tip whether or not the place
                // is the user's. Before that, an own place is sold and any other is passed over in
                // silence.
                if (begun)
                {
                    Assert.Equal([(int)ResouceLackType.ForbidOperation], tips);
                    Assert.Empty(sold);
                }
                else
                {
                    Assert.Empty(tips);
                    Assert.Equal(owned ? [at] : [], sold);
                    userPlaces.Remove(at);
                }
                break;
            case 5:
                game.Send(TestBattle.LeftID, eFightEvent.ForceStartBattle);
                break;
            case 6:
            case 7:
                // Raising the counter directly spares the test a unit that really breaks through;
                // the end rule reads it in the same pass.
                game.Left.BreakNum++;
                break;
            case 8:
                if (random.Next(0, 3) == 0)
                    game.Right.BreakNum++;
                break;
            case 9:
                // With the draws above, this comes to one frame in 8 × 14 × 12 = 1344 of the
                // round, so few seeds see it.
                if (killAt == 0 && begun && random.Next(0, 12) == 0)
                    Fall(god);
                break;
        }
    }

    // ----------------------------------------------------------------------------------------------------------------
    // Stage and training course
    // ----------------------------------------------------------------------------------------------------------------

    public static TheoryData<int, bool> StageSeeds()
    {
        var data = new TheoryData<int, bool>();
        // Seeds 4, 8, 12, 16, 20 and 24 play the training course, the other eighteen the stage.
        foreach (int seed in Enumerable.Range(1, 24))
            data.Add(seed, seed % 4 == 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(StageSeeds))]
    public void SeededStagesFollowTheWrittenRules(int seed, bool training)
    {
        var random = new Random(seed);
        int battleID = training ? CourseID : StageID;
        // Kinds 11 and 12 can hold only in a course, so a stage draws from 1 to 10.
        int lastKind = training ? 12 : 10;
        var rules = new StageRules(
            training,
            WinKind: random.Next(1, lastKind + 1),
            WinArg: 0,
            LossKinds: [.. Enumerable.Range(0, random.Next(1, 4)).Select(_ => random.Next(1, lastKind + 1))],
            LossArgs: []
        );
        // The arguments need a second pass because their range depends on the kind drawn.
        // LossArgs[i] belongs to LossKinds[i], so both arrays must keep the same length and order.
        rules = rules with
        {
            WinArg = Argument(rules.WinKind, random),
            LossArgs = [.. rules.LossKinds.Select(kind => Argument(kind, random))],
        };
        int[] buildPlaces = [.. Enumerable.Range(1, 22).Where(_ => random.Next(0, 3) > 0)];
        // One to four different places, drawn without regard to buildPlaces, so that some may lie
        // where the stage does not let the user build and must be left out.
        int[] openingPlaces = [.. Enumerable.Range(1, 22).OrderBy(_ => random.Next()).Take(random.Next(1, 5))];
        int[] openingCards = [.. openingPlaces.Select(_ => Roster.Army[random.Next(0, 6)])];
        var sheets = new TestSheets().Set(
            "battle_cfg",
            battleID,
            new
            {
                FirstTurnTime = 4,
                TurnTime = 6,
                FinalRound,
            }
        );
        // The places and opening cards are drawn for a course too, but only a stage gets them in
        // its sheets.
        sheets = training
            ? sheets.Set(
                "Training_Course",
                battleID,
                new
                {
                    winType = rules.WinKind,
                    winArgs = new[] { rules.WinArg },
                    loseType = rules.LossKinds,
                    loseArgs = rules.LossArgs,
                }
            )
            : sheets
                .Set(
                    "pve_battle_strategy",
                    battleID,
                    new
                    {
                        winType = rules.WinKind,
                        winArgs = new[] { rules.WinArg },
                        loseType = rules.LossKinds,
                        loseArgs = rules.LossArgs,
                        selfBuildPos = buildPlaces,
                    }
                )
                .Set("pve_playerbegin", battleID, new { playerbuildID = openingCards, playerbuildPos = openingPlaces });

        using var game = new TestBattle(sheets, seed: seed, battleID: battleID);
        game.Log.TakeErrors();
        Player user = game.Left;
        Player ai = game.Right;
        int startGold = user.MyGold;
        var userPlaces = new HashSet<int>();
        var aiPlaces = new HashSet<int>();

        bool opened = false;
        int? expectedWinner = null;
        int expectedEndFrame = -1;
        while (!game.Battle.BattleEnd)
        {
            Assert.True(game.Battle.FrameCount < 5_000, "The stage did not end.");
            // Has to run before the first StageAct, which clears the event log and changes gold
            // and buildings.
            if (!opened && !game.Battle.IsPrepareTime())
            {
                opened = true;
                CheckOpening(game, training, startGold, buildPlaces, openingPlaces, openingCards);
            }
            if (opened)
                StageAct(game, random, rules, buildPlaces, userPlaces, aiPlaces);
            int frame = game.Battle.FrameCount;
            if (game.Battle.CurrentRound > FinalRound)
            {
                // The last round's rule comes first and decides by the gods.
                game.Step();
                Assert.True(game.Battle.BattleEnd, "The last round's rule did not end the stage.");
                // The ending step leaves FrameCount alone here too. The winner is not compared, as
                // the model does not cover this rule.
                Assert.Equal(frame, game.Battle.FrameCount);
                return;
            }
            // The loss is asked first, so the user loses when both hold. The rules apply during
            // the preparation as well: kind 9 with argument 2 holds while BreakNum is 0 and ends
            // the stage at once.
            if (rules.Lost(game))
                (expectedWinner, expectedEndFrame) = (2, frame);
            else if (rules.Won(game))
                (expectedWinner, expectedEndFrame) = (1, frame);

            game.Step();
            // Also takes in the buildings that the battle puts up by itself. The log may still
            // hold events from earlier steps, but adding a place twice changes nothing.
            foreach (SeenEvent built in game.Seen(BattleEventType.CreateBuilding))
                (built[2] == TestBattle.LeftID ? userPlaces : aiPlaces).Add(built[0]);
            if (expectedWinner is not null)
                break;
        }

        Assert.True(game.Battle.BattleEnd, $"Expected an end at frame {expectedEndFrame} ({rules}).");
        Assert.Equal((expectedWinner, expectedEndFrame), ((int?)game.Battle.Winner, game.Battle.FrameCount));
        SeenEvent end = Assert.Single(game.Seen(BattleEventType.BattleEnd));
        Assert.Equal((3 - expectedWinner!.Value, 0), (end[0], end[1]));
    }

    // The opening buildings stand where the stage lets the user build, cost nothing, and add to the power.
    private static void CheckOpening(
        TestBattle game,
        bool training,
        int startGold,
        int[] buildPlaces,
        int[] openingPlaces,
        int[] openingCards
    )
    {
        if (training)
            return;
        var opened = game.Seen(BattleEventType.CreateBuilding)
            .Where(e => e[2] == TestBattle.LeftID)
            .Select(e => (e[0], e[1]))
            .ToList();
        // Keeps the order of the row, which the comparison checks too. With opening places 5 and 9
        // and only 9 allowed, the second card on 9 is all that remains.
        var expected = openingPlaces.Zip(openingCards).Where(opening => buildPlaces.Contains(opening.First)).ToList();
        Assert.Equal(expected, opened);
        Assert.Equal(startGold, game.Left.MyGold);
        Assert.Equal(expected.Count > 0, game.Left.BattlePower > 0);
    }

    /// <summary>
    /// The upper bounds are exclusive, so kind 4 gets 2 to 9 and kinds 11 and 12 get 1 to 8. A 0 is
    /// meant to occur: kind 3 then holds from the start, and kind 9 cannot hold with a count of 0
    /// or more. Holds ignores the argument of kinds 1 and 2.
    /// </summary>
    private static int Argument(int kind, Random random) =>
        kind switch
        {
            3 or 9 => random.Next(0, 4),
            4 => random.Next(2, FinalRound + 1),
            5 => random.Next(5, 60),
            6 or 10 => random.Next(0, 1500),
            7 => random.Next(1, 12),
            8 => random.Next(50, 2500),
            11 or 12 => random.Next(1, FinalRound),
            _ => random.Next(0, 5),
        };

    private static void StageAct(
        TestBattle game,
        Random random,
        StageRules rules,
        int[] buildPlaces,
        HashSet<int> userPlaces,
        HashSet<int> aiPlaces
    )
    {
        // Acts in one pass of six, and the values 10 to 15 of the next draw do nothing.
        if (random.Next(0, 6) != 0)
            return;
        Player user = game.Left;
        Player ai = game.Right;
        switch (random.Next(0, 16))
        {
            case 0:
            case 1:
            {
                // The user builds: a stage allows only its own places, a training course every place.
                int place = random.Next(1, 23);
                int card = Roster.Army[random.Next(0, 6)];
                bool allowed = rules.Training || buildPlaces.Contains(place);
                // Gold and hand are read before the order is sent, because a successful build may
                // change them.
                bool enough = user.MyGold >= BuildingConfig.Instance.Require(card).GoldCost;
                bool inHand = user.BuildCard.ContainsValue(card);
                game.Events.Clear();
                game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, card, place);
                var built = game.Seen(BattleEventType.CreateBuilding).Select(e => e[0]).ToList();
                var tips = game.Seen(BattleEventType.ShowLackTips).Select(e => e[0]).ToList();
                if (!allowed || userPlaces.Contains(place))
                    Assert.Empty(built);
                if (!allowed)
                    Assert.Empty(tips);
                // A card that is not in the hand is left unchecked on a free, allowed place.
                // Otherwise gold alone decides between one building and none.
                if (allowed && inHand && !userPlaces.Contains(place))
                    Assert.Equal(enough ? [place] : [], built);
                userPlaces.UnionWith(built);
                break;
            }
            case 2:
            {
                if (!rules.Training)
                    break;
                // The course's enemy may build only its listed buildings on its listed places, and no hero.
                var course = TrainingBattleConfig.Instance.GetData(CourseID)!;
                int place = random.Next(1, 23);
                int card = random.Next(0, 3) == 0 ? Roster.StormKnight : Roster.Army[random.Next(0, 6)];
                bool allowed =
                    course.buildPos.Contains(place)
                    && course.buildID.Contains(card)
                    && card != Roster.StormKnight
                    && ai.MyGold >= BuildingConfig.Instance.Require(card).GoldCost
                    && !aiPlaces.Contains(place);
                game.Events.Clear();
                bool done = game.Lane.TrueAddBuild(ai, ai, place, card);
                Assert.True(allowed == done, $"The course's enemy built {card} on {place}: {done}.");
                Assert.Empty(game.Seen(BattleEventType.ShowLackTips));
                if (done)
                    aiPlaces.Add(place);
                break;
            }
            case 3:
            case 4:
                (random.Next(0, 2) == 0 ? user : ai).BreakNum++;
                break;
            case 5:
            case 6:
                (random.Next(0, 2) == 0 ? user : ai).KillNum += random.Next(1, 4);
                break;
            case 7:
            case 8:
            {
                Player who = random.Next(0, 2) == 0 ? user : ai;
                int amount = random.Next(-300, 400);
                // Cuts a loss to what the player has: with 120 gold, -300 becomes -120 and leaves
                // 0.
                if (who.MyGold + amount < 0)
                    amount = -who.MyGold;
                int before = who.MyGold;
                who.ChangeMyGold(amount, eGoldChange.PveExtReward);
                // The stage's enemy spends nothing until its gold is reset.
                bool free = who == ai && !rules.Training && !((PveAIPlayer)ai).ResetGoldFlag && amount < 0;
                // From 350 gold, a change of -200 leaves a paying side with 150 and the stage's
                // enemy, before its reset, with 350. A gain counts in full for both.
                Assert.Equal(before + (free ? 0 : amount), who.MyGold);
                break;
            }
            case 9:
                // By the written rules a fallen god ends the stage only if kind 1 was drawn for
                // the side that profits.
                if (random.Next(0, 10) == 0)
                {
                    var side = random.Next(0, 2) == 0 ? GroupDef.Left : GroupDef.Right;
                    Fall(game.Battle.GetGodArea(side, MapType.CenterMap)!.GodActor);
                }
                break;
        }
    }

    /// <summary>The win kind and the loss list of a stage or course, as the row gives them.</summary>
    private sealed record StageRules(bool Training, int WinKind, int WinArg, int[] LossKinds, int[] LossArgs)
    {
        public bool Won(TestBattle game) => Holds(game, WinKind, WinArg, game.Left, game.Right, GroupDef.Right);

        // In the loss list the own player is the enemy: it is what the enemy achieves.
        public bool Lost(TestBattle game) =>
            LossKinds
                .Index()
                .Any(kind => Holds(game, kind.Item, LossArgs[kind.Index], game.Right, game.Left, GroupDef.Left));

        /// <summary>
        /// Judges one condition from the side of own, so the same table serves both lists. Seconds
        /// are whole tens of frames: argument 7 holds from frame 70, as 69 / 10 is 6. With argument
        /// 3, kind 11 needs round 3 and a breakthrough, while kind 12 holds from round 4 or after
        /// any breakthrough. Kind 2 never holds.
        /// </summary>
        private bool Holds(TestBattle game, int kind, int arg, Player own, Player enemy, GroupDef enemyGroup) =>
            kind switch
            {
                1 => game.Battle.GetGodArea(enemyGroup, MapType.CenterMap)!.GodActor.Dead,
                3 => own.BreakNum >= arg,
                4 => game.Battle.CurrentRound >= arg,
                5 => game.Battle.FrameCount / 10 >= arg,
                6 => own.MyGold >= arg,
                7 => own.KillNum >= arg,
                8 => own.BattlePower >= arg,
                9 => enemy.BreakNum < arg,
                10 => enemy.MyGold < arg,
                11 => Training && game.Battle.CurrentRound >= arg && own.BreakNum > 0,
                12 => Training && (game.Battle.CurrentRound > arg || own.BreakNum > 0),
                _ => false,
            };

        /// <summary>
        /// A record's own text would show the arrays only by their type name, which would make the
        /// failure message useless.
        /// </summary>
        public override string ToString() =>
            $"win {WinKind}({WinArg}), loss [{string.Join(",", LossKinds)}]({string.Join(",", LossArgs)})";
    }

    /// <summary>
    /// Does nothing for an actor that is already dead, so a god picked twice does not go through
    /// ActorDead again. The rate is 0 before ActorDead runs.
    /// </summary>
    private static void Fall(Actor defender)
    {
        if (defender.Dead)
            return;
        defender.Attri!.Set(AttriType.curHPRate, 0f);
        defender.ActorDead();
    }
}
