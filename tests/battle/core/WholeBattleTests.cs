/*
 * Plays battles with Commander objects giving the orders, then checks that separate accounts of
 * the same battle agree: the events sent, the battle's own state, the end report and a snapshot
 * taken midway. A test sets up a TestBattle, lets the commanders play to the end or to a
 * condition, and reads the events back by type with Seen. Event arguments are read by position, so
 * a changed event layout has to be followed here. The last test compares a hash of one duel with
 * that from a second process.
 */
using System.Diagnostics;
using MsgDef;
using static BattleManager.BattleEventType;

namespace Lanes.Battle.Tests;

public sealed class WholeBattleTests
{
    /// <summary>
    /// A property body and not a stored value, so each read builds new decks and no battle shares
    /// its records with another.
    /// </summary>
    private static List<UserData> FullDecks =>
        [Roster.Deck([.. Roster.Army, Roster.StormKnight]), Roster.Deck([.. Roster.Army, Roster.StormKnight])];

    [Fact]
    public void APlayerWhoGivesEveryKindOfCommandKillsTheGodOfAnIdleOne()
    {
        using var game = new TestBattle(users: FullDecks).Ready();
        game.Send(TestBattle.LeftID, eFightEvent.ChangeCard, 0b11);
        game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, game.Left.BuildCard[1], 1);
        // The upgrade is ordered by the id of the next building, here one above the card that was
        // built, for the same place 1.
        game.StepToRound(1).Send(TestBattle.LeftID, eFightEvent.UpgradeBuilding, game.Left.BuildCard[1] + 1, 1);
        game.Send(TestBattle.LeftID, eFightEvent.SellBuilding, 1);
        Commander.PlayOut(game, new Commander(game, game.Left) { ArmySize = 4 });

        Assert.True(game.Left.ChangeFlag);
        Assert.InRange(game.Left.RefreshTimes, 1, 20);
        Assert.All(
            [CreateBuilding, UpgradeBuilding, SellBuilding, UpgradeDiamond, SetWaypoint, BreakOut],
            type => Assert.NotEmpty(game.Seen(type))
        );
        Assert.True(game.Right.GodArea!.GodIsDead());
        Assert.Equal((int)GroupDef.Left, game.Battle.Winner);
        // The event names the losing side: its group, and the low byte of its god's id.
        Assert.Equal([(int)GroupDef.Right, game.Right.GodArea.GodID & 255], Assert.Single(game.Seen(BattleEnd)).Args);

        // Once the battle has ended, further steps must add no event.
        int events = game.Events.Count;
        Assert.Equal(events, game.Step(5).Events.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void NoCellIsHeldByAnActorThatHasLeftPlay(int seed)
    {
        using var game = new TestBattle(seed: seed, users: FullDecks);
        // CheckCells stands where the stop condition goes. It returns false each time, so it never
        // ends the play and only tests the cells whenever it is asked.
        Commander.PlayUntil(
            game,
            CheckCells,
            new Commander(game, game.Left),
            new Commander(game, game.Right) { ArmySize = 5 }
        );
        // Without a single death the check on the cells would pass with nothing tested.
        Assert.NotEmpty(game.Seen(ActorDead));

        bool CheckCells()
        {
            foreach (BaseLine line in game.Battle.GetAllLines())
            {
                // The holder must be the very object that the line finds under that id, so a stale
                // actor fails even if another now has its number.
                foreach (Actor holder in line.LineMap.Grids.SelectMany(cell => cell.HoldingActors))
                    Assert.True(
                        !holder.Dead && line.GetActorByID(holder.ActorID) == holder,
                        $"Actor {holder.ActorID} holds a cell."
                    );
            }
            return false;
        }
    }

    [Fact]
    public void EveryCoinInTheEventsIsAccountedForAndTheReportAgrees()
    {
        using var game = new TestBattle(seed: 7, users: FullDecks);
        Commander.PlayOut(game, new Commander(game, game.Left), new Commander(game, game.Right) { ArmySize = 6 });
        var report = new EndFight();
        game.Battle.GetEndMsg(report);

        int loser = Assert.Single(game.Seen(BattleEnd))[0];
        // The numbers of the two groups add up to 3, so 3 less the loser is the winner.
        Assert.Equal(3 - loser, report.winner);
        // Integer division drops the rest: 1234 finished updates give (30 + 1234) / 10 = 126.
        Assert.Equal((30 + game.Seen(BattleUpdateEnd).Count) / 10, report.duration);
        Assert.Equal(game.Seen(ShowRoundTips)[^1][0], Math.Min(report.rounds, game.Battle.BattleData.FinalRound));
        Assert.Equal([TestBattle.LeftID, TestBattle.RightID], report.FightDataList.Select(record => record.player_id));

        foreach (var (record, summary) in report.FightDataList.Zip(report.FightSumDataList))
        {
            int id = record.player_id;
            // A GoldChange event carries the new total and not the change, so changes are the
            // differences between neighbours, the first counted from 0. Totals of 100, 160 and 130
            // give +100, +60 and -30.
            var totals = game.Seen(GoldChange).FindAll(e => e.Receivers.SequenceEqual([id]));
            var changes = totals
                .Select((e, i) => (Reason: (eGoldChange)e[1], Gold: e[0] - (i == 0 ? 0 : totals[i - 1][0])))
                .ToList();
            int Sum(eGoldChange reason) => changes.Where(change => change.Reason == reason).Sum(change => change.Gold);
            // The position of the player's id differs between event types, so the caller passes it
            // along.
            List<SeenEvent> Own(BattleEventType type, int playerArg) =>
                game.Seen(type).FindAll(e => e[playerArg] == id);
            int Price(SeenEvent e) => BuildingConfig.Instance.Require(e[1]).GoldCost;

            Assert.Equal(game.Battle.GetPlayer(id)!.MyGold, totals[^1][0]);
            Assert.All(totals, e => Assert.True(e[0] >= 0));
            // Spending shows as negative changes, so the summed prices are negated before the
            // comparison.
            Assert.Equal(-Own(CreateBuilding, 2).Sum(Price), Sum(eGoldChange.BuildBuilding));
            Assert.Equal(-Own(UpgradeBuilding, 2).Sum(Price), Sum(eGoldChange.UpdateBuilding));
            Assert.Equal(Own(BreakOut, 2).Sum(e => e[3]), Sum(eGoldChange.Breakout));
            Assert.Equal(
                Own(FloatWord, 3).Where(e => e[0] == (int)eFloatWordType.KillGold).Sum(e => e[2]),
                Sum(eGoldChange.KillUnit)
            );

            var counters = record.fight_stat!;
            // Only gains count towards all_gold; spending does not reduce it.
            Assert.Equal(changes.Sum(change => Math.Max(0, change.Gold)), counters.all_gold);
            Assert.Equal(
                (Sum(eGoldChange.KillUnit), Sum(eGoldChange.Breakout)),
                (summary.kill_gold, summary.breakout_gold)
            );
            Assert.Equal(Own(BreakOut, 2).Count, counters.break_num);
            Assert.Equal(Own(SyncMyBattlePower, 0)[^1][1], record.productivity);
            Assert.Equal(Own(TitleWord, 0).Select(e => e[1]), record.title_list);
            Assert.Equal(Own(UseMagic, 0).Count, record.magic_list.Sum(magic => magic.num));
            Assert.Equal(Own(CreateBuilding, 2).Count + Own(UpgradeBuilding, 2).Count, record.build_stat_list.Count);
            // The first RefreshCard a player receives is not counted as a refresh, hence the 1
            // taken off.
            Assert.Equal(game.Seen(RefreshCard).Count(e => e.Receivers[0] == id) - 1, counters.refresh_times);
            Assert.Equal(game.Seen(BreakOut)[0][2] == id ? 1 : 0, record.is_first_blood);
            Assert.False(record.is_negative);

            // Maps each created actor to its owner; ToDictionary throws if an actor id is created
            // twice. A dead actor with no creation event gets owner -1 and so counts as a kill,
            // while the player's own actors do not.
            var owners = game.Seen(CreateActor).ToDictionary(e => e[0], e => e[2]);
            Assert.Equal(Own(ActorDead, 1).Count(e => owners.GetValueOrDefault(e[0], -1) != id), counters.kill_num);
        }
    }

    [Fact]
    public void ASnapshotInMidBattleAgreesWithTheEventsSoFar()
    {
        // A million HP keeps the gods standing, so that the battle is still running at frame 2025.
        var sturdyGods = new TestSheets();
        foreach (int god in (int[])[600011, 600012, 600013])
            sturdyGods.Set(Config.PATH.BUILDING_CONFIG, god, new { HP = new[] { 1_000_000 } });
        using var game = new TestBattle(sturdyGods, seed: 4, users: FullDecks);
        Commander.PlayUntil(
            game,
            () => game.Battle.FrameCount == 2025,
            new Commander(game, game.Left),
            new Commander(game, game.Right)
        );
        // The count is taken before the snapshot is filled, so the check below also shows that
        // filling it sends no event.
        int eventCount = game.Events.Count;
        var snapshot = new SyncBattleState();
        // The two calls fill one object: the state of the battle first, then what belongs to this
        // player.
        game.Battle.GetBattleState(snapshot, game.Left, isWatcher: 0);
        game.Left.GetPlayerState(snapshot);

        Assert.Equal((2025, eventCount), (snapshot.frame_count, game.Events.Count));
        SeenEvent Latest(BattleEventType type, int playerID) =>
            game.Seen(type).Last(e => e.Receivers.Contains(playerID));

        var dead = game.Seen(ActorDead).Select(e => e[0]).ToHashSet();
        // Created and not yet dead means alive. The data id splits the actors: below
        // FightBuffActorID they must appear among the creatures, the rest under run_magic.
        var alive = game.Seen(CreateActor)
            .Where(e => !dead.Contains(e[0]))
            .ToLookup(e => e[1] < CommonDef.FightBuffActorID, e => (e[0], e[1], e[2]));
        var creatures = snapshot.actor_state.FindAll(actor => actor.actor_type == (int)ActorType.Creature);
        Assert.True(creatures.Count > 5);
        Assert.Equal(
            alive[true].Order(),
            creatures.Select(actor => (actor.actorID, actor.dataID, actor.player_id)).Order()
        );
        Assert.Equal(
            alive[false].Order(),
            snapshot.run_magic.Select(magic => (magic.actorID, magic.dataID, magic.playerID)).Order()
        );
        foreach (var actor in creatures)
        {
            // The last rate told is a percentage, and an actor that was never reported is taken to
            // have 100. At 150 of 200 HP the snapshot gives 75, so the rate told must lie between
            // 74 and 76.
            float told =
                game.Seen(AttriChangeEvent)
                    .FindLast(e => e[0] == actor.actorID && e[1] == (int)AttriType.curHPRate)
                    ?.Float(2)
                ?? 100;
            Assert.InRange(100f * actor.curhp / actor.maxhp, told - 1, told + 1);
            Assert.Equal((0, 0), (actor.pos!.x % 100, actor.pos.z % 100));
        }

        // Events are replayed in order, so an upgrade overwrites the building in its place. Sales
        // are not replayed, so the comparison holds only while the commanders sell nothing.
        var buildings = new Dictionary<(int Player, int Place), int>();
        foreach (SeenEvent e in game.Events.Where(e => e.Type is CreateBuilding or UpgradeBuilding))
            buildings[(e[2], e[0])] = e[1];
        Assert.Equal(
            buildings,
            snapshot.build_list.ToDictionary(built => (built.ownplayerID, built.placeID), built => built.dataID)
        );

        foreach (DiamondState god in snapshot.diamond_state)
        {
            // The grade is one more than the number of UpgradeDiamond events of the group, so two
            // of them give 3. The last one names the god's present actor, so at least one must
            // have been sent.
            var rises = game.Seen(UpgradeDiamond).FindAll(e => e[1] == god.group);
            Assert.Equal((rises[^1][2], 1 + rises.Count), (god.actor_id, god.diamond_id));
            Assert.Contains(
                snapshot.actor_state,
                actor => actor.actorID == god.actor_id && actor.player_id == god.group
            );
        }

        Assert.Equal(Latest(GoldChange, TestBattle.LeftID)[0], snapshot.gold);
        Assert.Equal(
            Latest(RefreshCard, TestBattle.LeftID).Text(0),
            string.Concat(snapshot.hand_card.Select(card => $"{card}|"))
        );
        Assert.Equal(
            [Latest(SyncMyBattlePower, TestBattle.LeftID)[1], Latest(SyncEnemyBattlePower, TestBattle.LeftID)[1]],
            snapshot.player_state.Select(player => player.power)
        );
        Assert.Equal(
            [SyncMyBattlePower, ChangeCardNum, RefreshCard, NextCard, GoldChange],
            snapshot.fight_event.Select(e => SeenEvent.Decode(e).Type)
        );
        Assert.Equal(TestBattle.RightID, Assert.Single(snapshot.show_magic).playerID);

        // A watcher's snapshot holds ten events instead of five, and lists the other side's magic
        // as well.
        var watched = new SyncBattleState();
        game.Battle.GetBattleState(watched, game.Left, isWatcher: 1);
        Assert.Equal(10, watched.fight_event.Count);
        Assert.Equal(TestBattle.RightID, Assert.Single(watched.other_magic_list).actor_id);
    }

    [Fact]
    public async Task TheSameSeedGivesTheSameBytesInAnotherProcess()
    {
        // The dotnet command line sets this variable for the processes it starts; otherwise the
        // name is looked up on the path.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        using var other = Process.Start(
            new ProcessStartInfo(host, [typeof(Replay).Assembly.Location, "5"]) { RedirectStandardOutput = true }
        )!;

        // Another duel is played first on purpose. Anything it left behind in static state would
        // change the hash of duel 5 here but not in the new process.
        string unrelated = Replay.HashOfDuel(6);
        string here = Replay.HashOfDuel(5);

        // The whole output is compared, so the other process must print the hash alone, without a
        // line end.
        Assert.Equal(here, await other.StandardOutput.ReadToEndAsync());
        // Guards against a hash that ignores the battle, which would make the check above pass for
        // any input.
        Assert.NotEqual(here, unrelated);
    }
}
