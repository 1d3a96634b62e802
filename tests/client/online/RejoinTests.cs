using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using BattleManager;
using CL2MSMsg;
using Engine.ThreadModule;
using Game.Launcher;
using Lanes.Bench;
using Lanes.Messages;
using Lanes.Peers;
using Lanes.Runtime;
using MsgDef;
using NetworkLib;
using static Lanes.Client.Tests.OnlineGame;

namespace Lanes.Client.Tests;

public sealed class RejoinTests : IDisposable
{
    private const int Treasury = 50002;

    private readonly OnlineGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void After_every_cut_the_client_shows_what_the_server_has_and_the_battle_goes_on_to_its_end()
    {
        int[] rows = [ShortDuel, ShortDiamondDuel, ShortDuel, ShortDiamondDuel, ShortThreeLanes];
        for (int seed = 0; seed < 50; seed++)
        {
            try
            {
                PlayOnABadLine(rows[seed % rows.Length], seed);
            }
            catch (Exception failure)
            {
                throw new InvalidOperationException($"Seed {seed}, frame {game.Battle.Simulation.FrameCount}", failure);
            }
        }
    }

    [Fact]
    public void A_battle_that_the_server_has_forgotten_leads_back_to_the_menu()
    {
        game.Join(ShortDuel);
        int port = game.Host.Port;
        game.Host.Dispose();
        game.Until(() => Notice == "Reconnecting");

        game.Host = new BattleHost(port);
        game.Until(() => Notice == "Battle closed");
        game.Click("notice_panel/window/button");

        game.Await("menu_panel");
        Assert.Null(NetworkMgr.Instance.network);
    }

    // The server's name has two addresses, and each is a server of its own: the battle is on the first, and the other
    // knows nothing of it and refuses it. Once the battle's line is lost, the next comes back to the first address
    // alone, whatever that server does meanwhile or the name answers; a new session chooses among them again.
    [Theory]
    [InlineData("takes no line for a while")]
    [InlineData("is no longer in the name's answer")]
    [InlineData("leaves the first login unanswered")]
    [InlineData("answers the first login with a frame of no length")]
    public void A_lost_line_comes_back_to_the_address_of_the_battles_server_and_to_no_other_of_its_name(string how)
    {
        game.Client.AllowError("CONNECTION_ATTEMPT_FAILED");
        using var name = new TwoServersOfOneName(game);
        JoinARunningDuel();
        Assert.Equal(0, game.Other!.Connections);
        int logins = game.Guest.Logins;

        if (how == "takes no line for a while")
            game.Host.Kill();
        else
        {
            if (how == "is no longer in the name's answer")
                name.Answer = [name.Second];
            else if (how == "leaves the first login unanswered")
                game.Host.LoginsUnanswered = 1;
            else
                game.Host.LoginsGarbled = 1;
            game.Guest.Session.Drop();
        }
        game.Until(() => Notice == "Reconnecting");
        if (how == "takes no line for a while")
        {
            Wait(seconds: 4);
            game.Host.Start();
        }
        game.Until(() => Notice is null or "Battle closed");

        Assert.Equal((null, 0), (Notice, game.Other.Connections));
        Assert.True(game.Guest.Logins > logins);
        AssertSame(afterRebuild: true);
        PlayUntil(() => game.Battle.Report is not null);
        game.Until(() => SceneObject.Find("result_panel") is not null);
        Assert.Equal(game.Outcome, game.Client.Eval<string>("State.outcome"));
        Assert.Equal(0, game.Other.Connections);

        // The next battle is another session, which takes whichever of the name's servers answers.
        game.Host.Kill();
        game.Client.Lua(
            $$"""
            local wish = { name = "duel", battleID = {{ShortDuel}}, againstComputer = true }
            require("Online/Session").join(require("GameLogic/Battles").setup(wish))
            """
        );
        game.Until(() => game.Other.Latest is not null);
    }

    // The battle's server has left its address for good, which now takes no connection, and the name no longer gives
    // it: the line is looked for where the name now points. There the moved server takes the battle up, or the name's
    // other server refuses it and the player is told, where the old address would have been tried for ever.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_battles_server_that_has_moved_for_good_is_looked_for_where_its_name_now_points(bool withTheBattle)
    {
        game.Client.AllowError("CONNECTION_ATTEMPT_FAILED");
        using var name = new TwoServersOfOneName(game);
        JoinARunningDuel();

        if (withTheBattle)
        {
            IPAddress moved = IPAddress.Parse("127.0.0.3");
            game.Host.MoveTo(moved);
            name.Answer = [moved];
        }
        else
        {
            game.Host.Kill();
            name.Answer = [name.Second];
        }
        game.Until(() => Notice == "Reconnecting");
        game.Until(() => Notice is null or "Battle closed");

        if (withTheBattle)
        {
            Assert.Equal((null, 0), (Notice, game.Other!.Connections));
            AssertSame(afterRebuild: true);
        }
        else
        {
            Assert.Equal(("Battle closed", 1), (Notice, game.Other!.Connections));
            Assert.Null(NetworkMgr.Instance.network);
        }
    }

    // What the battle's own server answers stands: the other address of its name is not asked instead.
    [Theory]
    [InlineData("refuses")]
    [InlineData("tells another battle")]
    public void The_battles_own_server_answers_the_rejoin_for_its_name(string answer)
    {
        game.Client.AllowError("is dropped");
        using var name = new TwoServersOfOneName(game);
        JoinARunningDuel();
        Guest guest = game.Guest;
        int logins = guest.Logins;

        if (answer == "refuses")
        {
            int port = game.Host.Port;
            game.Host.Dispose();
            game.Host = new BattleHost(port);
            game.Until(() => Notice == "Battle closed");
            Assert.Null(NetworkMgr.Instance.network);
        }
        else
        {
            game.Battle.SnapshotFightID = game.Battle.FightID + 1;
            guest.Session.Drop();
            // Three asks on the line, then a line anew, which asks again.
            game.Until(() => guest.Logins == logins + 2 && Notice == "Waiting for the battle");
            game.Battle.SnapshotFightID = null;
            game.Until(() => Notice is null);
            AssertSame(afterRebuild: true);
        }
        Assert.Equal(0, game.Other!.Connections);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_snapshot_gives_its_hand_and_gold_and_ends_the_wait_whether_or_not_its_events_tell_them_again(
        bool eventsTellAgain
    )
    {
        game.Join(ShortDuel);
        game.Battle.SnapshotRepeatsHand = eventsTellAgain;
        PlayUntil(() => game.Battle.Simulation.CurrentRound >= 1);
        game.CatchUp();
        int goldAtCut = game.Player.MyGold;

        game.Guest.Session.Drop();
        game.Client.StepUntil(() => Notice == "Reconnecting");
        PlayUntil(() => game.Player.MyGold != goldAtCut);

        game.Until(() => Notice is null);
        AssertSame(afterRebuild: true);
        // Nobody has refreshed: a hand dealt twice is no refresh.
        AssertState(0f, "State.refreshAt");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_battle_that_ended_while_the_player_was_away_ends_on_its_report_when_that_is_the_only_answer(
        bool namesASide
    )
    {
        JoinARunningDuel();
        Guest guest = game.Guest;
        game.Battle.SnapshotAfterEnd = false;
        guest.Session.Drop();
        game.Client.StepUntil(() => Notice == "Reconnecting");
        PlayUntil(() => game.Battle.Report is not null);
        EndFight report = game.Battle.Report!;
        if (!namesASide)
            report.winner = 0;
        (int logins, int asks) = (guest.Logins, guest.Attendances);

        // The report answers the first ask: the end comes well before the asks would be given up.
        string shows = namesASide ? "result_panel" : "menu_panel";
        Assert.InRange(SecondsUntil(() => SceneObject.Find(shows) is not null), 0f, 5f);
        Assert.Equal((logins + 1, asks + 1), (guest.Logins, guest.Attendances));
        Assert.Null(NetworkMgr.Instance.network);
        if (namesASide)
        {
            Assert.Null(Notice);
            Assert.Equal(game.Outcome, game.Client.Eval<string>("State.outcome"));
            Assert.Equal("The battle ended while you were away.", Verdict);
            AssertTheBattlesClockAndRounds();
        }
        else
        {
            game.Until(() => Notice == "Battle over");
            Assert.Null(SceneObject.Find("hud_panel"));
        }
        Wait(seconds: 5);
        Assert.Equal(logins + 1, guest.Logins);
        Assert.Equal($"{ShortDuel} {game.Battle.FightID} {guest.PlayerID}", KeptToWatch());
    }

    [Fact]
    public void A_snapshot_that_leaves_out_the_end_ends_the_battle_on_the_report_that_follows_it()
    {
        JoinARunningDuel();
        Guest guest = game.Guest;
        game.Battle.SnapshotTellsEnd = false;
        guest.Session.Drop();
        game.Client.StepUntil(() => Notice == "Reconnecting");
        PlayUntil(() => game.Battle.Report is not null);

        // No frame follows the report: it ends the battle once the snapshot's scene is there. (The result follows a few
        // seconds later, once the camera has shown the fallen god.)
        Assert.InRange(SecondsUntil(() => game.Client.Eval<bool>("State.outcome ~= nil")), 0f, 5f);
        game.Until(() => SceneObject.Find("result_panel") is not null);
        Assert.Equal(game.Outcome, game.Client.Eval<string>("State.outcome"));
        Assert.Equal("The battle ended while you were away.", Verdict);
        AssertTheBattlesClockAndRounds();
        Assert.Null(NetworkMgr.Instance.network);
    }

    [Fact]
    public void Snapshots_that_come_after_the_end_rebuild_nothing_and_the_end_is_told_once()
    {
        JoinARunningDuel();
        Guest guest = game.Guest;
        guest.Session.Drop();
        game.Client.StepUntil(() => Notice == "Reconnecting");
        PlayUntil(() => game.Battle.Report is not null);
        int asks = guest.Attendances;
        game.Host.AnswersAttendance = false;
        game.Until(() => Notice == "Waiting for the battle" && guest.Attendances > asks);
        game.Client.Lua(
            "local E = Events or require('GameLogic/FightLogic/Events') E.on(E.Ended, function() Ends = (Ends or 0) + 1 end)"
        );

        // A server that reads each ask in its turn answers two of them late, each with the snapshot of the ended
        // battle, its end among the events, and then sends the report twice: all of it comes in one read. (The first
        // report ends the session and closes its line, and what that line brought after it is not read.)
        SyncBattleState snapshot = SnapshotOfTheEnd();
        for (int answer = 0; answer < 2; answer++)
            guest.Session.Send((int)NetworkLib.MsgFormat.eMsgID.SyncBattleState, Encode(snapshot));
        for (int answer = 0; answer < 2; answer++)
            guest.Session.Send((int)NetworkLib.MsgFormat.eMsgID.EndFight, Encode(game.Battle.Report));
        Thread.Sleep(200);
        game.Until(() => SceneObject.Find("result_panel") is not null);
        Wait(seconds: 4);

        Assert.Equal(1, game.Client.Eval<int>("Ends"));
        Assert.NotNull(SceneObject.Find("result_panel"));
        Assert.Equal(game.Outcome, game.Client.Eval<string>("State.outcome"));
        Assert.Contains(game.Client.Log, line => line.Contains("after the battle's end, and is dropped"));
        Assert.Null(NetworkMgr.Instance.network);
    }

    // The end that a frame tells names neither side nor a draw, on a line that holds or in the snapshot that answers the
    // rejoin: the menu says that the battle is over, nothing connects again, and the battle is kept to watch again, as
    // one that the report tells so is.
    [Theory]
    [InlineData("on the line")]
    [InlineData("in the rejoin's snapshot")]
    public void A_battle_whose_end_names_no_side_leads_to_the_menu_once_and_is_kept_to_watch_again(string told)
    {
        JoinARunningDuel();
        Guest guest = game.Guest;
        SyncEvent end = BattleSyncSystem.createMsg(
            [guest.PlayerID],
            (int)BattleEventType.BattleEnd,
            NetList.Get().AddByte(0).AddByte(0)
        );
        if (told == "on the line")
        {
            var frame = new SyncFrameEventData { fight_id = game.Battle.FightID };
            frame.events.Add(end);
            guest.Session.Send((int)NetworkLib.MsgFormat.eMsgID.SyncFrameEventData, Encode(frame));
        }
        else
        {
            guest.Session.Drop();
            game.Client.StepUntil(() => Notice == "Reconnecting");
            game.Host.AnswersAttendance = false;
            int asks = guest.Attendances;
            game.Until(() => Notice == "Waiting for the battle" && guest.Attendances > asks);
            var snapshot = new SyncBattleState { fight_id = game.Battle.FightID };
            game.Battle.Simulation.GetBattleState(snapshot, game.Player, isWatcher: 0);
            snapshot.fight_event.Add(end);
            guest.Session.Send((int)NetworkLib.MsgFormat.eMsgID.SyncBattleState, Encode(snapshot));
        }
        int logins = guest.Logins;

        game.Until(() => SceneObject.Find("menu_panel") is not null && Notice == "Battle over");
        Wait(seconds: 3);
        Assert.Equal((logins, null), (guest.Logins, NetworkMgr.Instance.network));
        Assert.Equal($"{ShortDuel} {game.Battle.FightID} {guest.PlayerID}", KeptToWatch());
    }

    // A server may send a second report that tells the end otherwise: the first tells it, on a line that holds as on one
    // that awaits the rejoin's snapshot, whether the one that names no side comes first or last, and the battle is kept
    // to watch again either way.
    [Theory]
    [InlineData("on the line", true)]
    [InlineData("on the line", false)]
    [InlineData("answering the rejoin", true)]
    [InlineData("answering the rejoin", false)]
    public void Of_two_reports_that_differ_the_first_tells_the_end(string told, bool firstNamesASide)
    {
        JoinARunningDuel();
        Guest guest = game.Guest;
        if (told == "answering the rejoin")
        {
            guest.Session.Drop();
            game.Client.StepUntil(() => Notice == "Reconnecting");
            game.Host.AnswersAttendance = false;
            int asks = guest.Attendances;
            game.Until(() => Notice == "Waiting for the battle" && guest.Attendances > asks);
        }
        int enemy = (int)game.Player.EnemyGroup;
        int[] winners = firstNamesASide ? [enemy, 0] : [0, enemy];
        foreach (int winner in winners)
        {
            var report = new EndFight
            {
                fight_id = game.Battle.FightID,
                winner = winner,
                duration = 7,
                rounds = 1,
            };
            guest.Session.Send((int)NetworkLib.MsgFormat.eMsgID.EndFight, Encode(report));
        }

        game.Until(() => SceneObject.Find("result_panel") is not null || Notice == "Battle over");
        Wait(seconds: 3);
        string shown = SceneObject.Find("result_panel") is not null ? "result" : Notice ?? "nothing";
        Assert.Equal(
            firstNamesASide ? ("result", "defeat") : ("Battle over", "nil"),
            (shown, game.Client.Eval<string>("tostring(State.outcome)"))
        );
        Assert.Null(NetworkMgr.Instance.network);
        Assert.Equal($"{ShortDuel} {game.Battle.FightID} {guest.PlayerID}", KeptToWatch());
    }

    [Fact]
    public void A_report_that_came_before_the_line_was_lost_gives_the_result_without_a_new_connection()
    {
        JoinARunningDuel();
        Guest guest = game.Guest;
        // The end's frames and the report are on their way when the line breaks, before the client has read them.
        PlayUntil(() => game.Battle.Report is not null);
        guest.Session.Drop();
        int logins = guest.Logins;

        game.Until(() => SceneObject.Find("result_panel") is not null);
        Assert.Equal(game.Outcome, game.Client.Eval<string>("State.outcome"));
        Assert.Null(Notice);
        Wait(seconds: 3);
        Assert.Equal((logins, null), (guest.Logins, NetworkMgr.Instance.network));
    }

    [Fact]
    public void A_line_that_the_server_closes_after_its_report_ends_the_battle_that_the_player_watched_as_its_frames_tell()
    {
        JoinARunningDuel();
        Guest guest = game.Guest;
        // The client follows the battle frame by frame; the server closes the line as soon as it has sent the report.
        while (true)
        {
            game.Host.Step();
            if (game.Battle.Report is not null)
                break;
            game.CatchUp();
        }
        guest.Session.Drop();

        game.Until(() => SceneObject.Find("result_panel") is not null);
        Assert.Equal(game.Outcome, game.Client.Eval<string>("State.outcome"));
        Assert.NotEqual("The battle ended while you were away.", Verdict);
        Assert.True(BattleField.Instance is null or { Frames.HasExecutedAll: true });
        Assert.Null(Notice);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_report_that_came_as_the_battle_loaded_on_a_line_then_lost_ends_the_battle_once_the_scene_is_there(
        bool namesASide
    )
    {
        HostedBattle? before = game.Host.Latest;
        game.Client.Lua(
            $$"""
            local wish = { name = "duel", battleID = {{ShortDuel}}, againstComputer = true }
            require("Online/Session").join(require("GameLogic/Battles").setup(wish))
            """
        );
        game.Until(() => game.Host.Latest != before);

        // The battle ends before the client has loaded it, and the server is done with the line.
        var report = new EndFight
        {
            fight_id = game.Battle.FightID,
            winner = namesASide ? (int)game.Player.EnemyGroup : 0,
            duration = 7,
            rounds = 1,
        };
        report.FightDataList.Add(
            new FightStatData
            {
                player_id = game.Guest.PlayerID,
                fight_stat = new FightStatData.FightStatMessage { kill_num = 4, break_num = 2 },
            }
        );
        var body = new MemoryStream();
        ProtoBuf.Serializer.Serialize(body, report);
        game.Guest.Session.Send((int)NetworkLib.MsgFormat.eMsgID.EndFight, body.ToArray());
        game.Guest.Session.Drop();

        if (namesASide)
        {
            game.Until(() => SceneObject.Find("result_panel") is not null);
            Assert.Equal("defeat", game.Client.Eval<string>("State.outcome"));
            Assert.Equal("The battle ended while you were away.", Verdict);
            // Seven seconds of frames, less the three of the prepare time, which the battle's clock does not count.
            Assert.Equal(
                (4, 1, 4),
                (
                    game.Client.Eval<int>("State.time"),
                    game.Client.Eval<int>("State.round"),
                    game.Client.Eval<int>("State.kills")
                )
            );
            Assert.Null(Notice);
        }
        else
        {
            game.Until(() => Notice == "Battle over");
            Assert.Null(SceneObject.Find("hud_panel"));
        }
        Wait(seconds: 3);
        Assert.Equal((1, null), (game.Guest.Logins, NetworkMgr.Instance.network));
        Assert.Equal($"{ShortDuel} {game.Battle.FightID} {game.Guest.PlayerID}", KeptToWatch());
    }

    [Fact]
    public void A_report_of_another_battle_is_dropped_and_the_wait_for_this_one_goes_on()
    {
        JoinARunningDuel();
        Guest guest = game.Guest;
        game.Battle.SnapshotAfterEnd = false;
        guest.Session.Drop();
        game.Client.StepUntil(() => Notice == "Reconnecting");
        PlayUntil(() => game.Battle.Report is not null);
        EndFight report = game.Battle.Report!;
        report.fight_id = game.Battle.FightID + 1;
        int asks = guest.Attendances;

        game.Until(() => guest.Attendances == asks + 2);
        Assert.Equal("Waiting for the battle", Notice);
        Assert.Null(SceneObject.Find("result_panel"));
        Assert.Contains(game.Client.Log, line => line.Contains($"report of battle {report.fight_id}"));

        report.fight_id = game.Battle.FightID;
        game.Until(() => SceneObject.Find("result_panel") is not null);
        Assert.Null(Notice);
    }

    [Theory]
    [InlineData("leave")]
    [InlineData("give up")]
    public void Without_a_connection_leave_and_give_up_lead_out_of_the_battle(string way)
    {
        game.Client.AllowError("CONNECTION_ATTEMPT_FAILED");
        JoinARunningDuel();
        int port = game.Host.Port;
        game.Host.Dispose();
        game.Until(() => Notice == "Reconnecting");

        if (way == "leave")
            game.Click("notice_panel/window/button");
        else
            game.Client.Lua("require('GameLogic/FightLogic/Actions').giveUp()");
        game.Await("menu_panel");
        Assert.Null(SceneObject.Find("hud_panel"));
        Assert.Null(NetworkMgr.Instance.network);
        Assert.DoesNotContain(game.Client.Errors, error => error.Contains("803"));
        game.Host = new BattleHost(port);
    }

    [Fact]
    public void A_snapshot_of_another_battle_is_dropped_and_the_wait_for_this_one_goes_on()
    {
        game.Client.AllowError("is dropped");
        JoinARunningDuel();
        Guest guest = game.Guest;
        int asks = guest.Attendances;
        game.Battle.SnapshotFightID = game.Battle.FightID + 1;

        int snapshots = Snapshots();
        guest.Session.Drop();
        game.Until(() => Notice == "Waiting for the battle");

        // The snapshot comes at once, and the next ask still comes 5 seconds after the first.
        var shown = new HashSet<string?>();
        float seconds = SecondsUntil(() =>
        {
            shown.Add(Notice);
            return guest.Attendances == asks + 2;
        });
        Assert.InRange(seconds, 4.9f, 5.1f);
        Assert.Equal(snapshots + 1, Snapshots());
        Assert.Equal(["Waiting for the battle"], shown);
        Assert.Contains(game.Client.Errors, error => error.Contains($"snapshot of battle {game.Battle.FightID + 1}"));

        game.Battle.SnapshotFightID = null;
        game.Until(() => Notice is null);
        AssertSame(afterRebuild: true);
    }

    [Theory]
    [InlineData(ShortDuel)]
    [InlineData(ShortThreeLanes)]
    public void A_snapshot_that_names_each_god_area_by_its_own_map_type_rebuilds_the_battle(int battleID)
    {
        game.Join(battleID);
        PlayUntil(() => game.Battle.Simulation.FrameCount >= 30);
        game.CatchUp();
        game.Battle.SnapshotNamesGodAreas = true;

        game.Guest.Session.Drop();
        game.Until(() => Notice == "Waiting for the battle");
        game.Until(() => Notice is null);
        AssertSame(afterRebuild: true);
    }

    [Theory]
    [InlineData(ShortDuel, "creature first")]
    [InlineData(ShortDuel, "creature among the others")]
    [InlineData(ShortDuel, "creature last")]
    [InlineData(ShortDuel, "buff")]
    [InlineData(ShortDuel, "building")]
    [InlineData(ShortDuel, "building on no place")]
    [InlineData(ShortDuel, "god of no area")]
    [InlineData(ShortDuel, "god of no grade")]
    [InlineData(ShortDuel, "tower")]
    [InlineData(ShortDiamondDuel, "diamond of no grade")]
    [InlineData(ShortDiamondDuel, "diamond of no level")]
    [InlineData(ShortDiamondDuel, "every diamond of no grade")]
    public void A_snapshot_record_of_a_kind_that_the_client_does_not_know_is_left_out_and_the_rest_rebuilds_the_battle(
        int battleID,
        string unknown
    )
    {
        const int NoSuchRow = 1;
        const int NoSuchGrade = 99;
        game.Join(battleID);
        PlayUntil(() => game.Battle.Simulation.FrameCount >= 30);
        game.CatchUp();
        game.Client.AllowError("is left out");
        int me = game.Guest.PlayerID;
        MsgDef.ActorState Stranger(ActorType kind, int actorID = 99999) =>
            new()
            {
                actorID = actorID,
                dataID = NoSuchRow,
                actor_type = (int)kind,
                player_id = kind == ActorType.Tower ? 10 : me,
                curhp = 5,
                maxhp = 5,
                pos = new(),
                heading = new(),
            };
        void Damage(SyncBattleState snapshot)
        {
            List<MsgDef.ActorState> actors = snapshot.actor_state;
            DiamondState home = snapshot.diamond_state[0];
            switch (unknown)
            {
                case "creature first":
                    actors.Insert(0, Stranger(ActorType.Creature));
                    break;
                case "creature among the others":
                    actors.Insert(actors.Count / 2, Stranger(ActorType.Creature));
                    break;
                case "creature last":
                    actors.Add(Stranger(ActorType.Creature));
                    break;
                case "buff":
                    actors[0].buff.Add(new() { buffID = NoSuchRow });
                    break;
                case "building" or "building on no place":
                    snapshot.build_list.Add(
                        new()
                        {
                            actorID = 99999,
                            dataID = unknown == "building" ? NoSuchRow : game.Player.BuildCard.Values.First(),
                            ownplayerID = me,
                            placeID = unknown == "building" ? 22 : 99,
                            buildplayerID = me,
                        }
                    );
                    break;
                case "god of no area" or "god of no grade":
                    // A second god of the player's own side, first among the actors and the areas.
                    actors.Insert(0, Stranger(ActorType.GodOfWar, actorID: 99998));
                    snapshot.diamond_state.Insert(
                        0,
                        new DiamondState
                        {
                            actor_id = 99998,
                            group = (int)game.Player.MyGroup,
                            map_type = unknown == "god of no area" ? 99 : home.map_type,
                            diamond_id = unknown == "god of no area" ? home.diamond_id : NoSuchGrade,
                            level = 1,
                        }
                    );
                    break;
                case "tower":
                    actors.Insert(0, Stranger(ActorType.Tower));
                    break;
                case "every diamond of no grade":
                    // No true one follows: the sides stand without their diamonds.
                    foreach (DiamondState each in snapshot.diamond_state)
                        each.diamond_id = NoSuchGrade;
                    break;
                case "diamond of no grade" or "diamond of no level":
                    // Told before the true one of the same side, which must still stand.
                    snapshot.diamond_state.Insert(
                        0,
                        new DiamondState
                        {
                            actor_id = 99998,
                            group = home.group,
                            map_type = home.map_type,
                            diamond_id = unknown == "diamond of no grade" ? NoSuchGrade : home.diamond_id,
                            level = unknown == "diamond of no grade" ? home.level : 99,
                            cur_hp = 10,
                        }
                    );
                    break;
            }
        }

        // A sound snapshot first; then the same damage in two in a row.
        for (int cut = 0; cut < 3; cut++)
        {
            game.Battle.EditSnapshot = cut == 0 ? null : Damage;
            game.Guest.Session.Drop();
            game.Until(() => Notice == "Waiting for the battle");
            game.Until(() => Notice is null);
            bool diamondShown = cut == 0 || unknown != "every diamond of no grade";
            AssertSame(afterRebuild: true, diamondShown);
            // The frames that follow the snapshot play on it.
            PlayUntil(() => game.Battle.Simulation.FrameCount >= 60 * (cut + 1) + 30);
            game.CatchUp();
            AssertSame(afterRebuild: false, diamondShown);
        }

        PlayUntil(() => game.Battle.Report is not null);
        game.Until(() => SceneObject.Find("result_panel") is not null);
        Assert.Equal(game.Outcome, game.Client.Eval<string>("State.outcome"));
    }

    [Fact]
    public void A_frame_of_another_battle_is_dropped_and_this_battle_plays_on_as_its_server_tells_it()
    {
        game.Client.AllowError("is dropped");
        JoinARunningDuel();
        BaseBattle battle = game.Battle.Simulation;
        int gold = game.Player.MyGold;

        // Another battle's frame: its gold for a player of the same seat, and its end.
        var other = new SyncFrameEventData { fight_id = game.Battle.FightID + 1 };
        other.events.Add(
            battle.SyncSystem.CreateGoldChangeEvent(SyncType.MyPerson, game.Player, 9999, eGoldChange.Rob)
        );
        other.events.Add(
            BattleSyncSystem.createMsg(
                [game.Guest.PlayerID],
                (int)BattleEventType.BattleEnd,
                NetList.Get().AddByte((int)game.Player.MyGroup).AddByte(0)
            )
        );
        var body = new MemoryStream();
        ProtoBuf.Serializer.Serialize(body, other);
        game.Guest.Session.Send((int)NetworkLib.MsgFormat.eMsgID.SyncFrameEventData, body.ToArray());
        Wait(seconds: 1);

        AssertState<string?>(null, "State.outcome");
        AssertState(gold, "State.gold");
        Assert.Contains(game.Client.Errors, error => error.Contains($"frame of battle {game.Battle.FightID + 1}"));
        PlayUntil(() => battle.FrameCount >= 60);
        game.CatchUp();
        AssertSame(afterRebuild: false);
    }

    [Fact]
    public void Events_that_the_server_addresses_to_another_player_alone_are_not_taken_for_the_players_own()
    {
        JoinARunningDuel();
        BaseBattle battle = game.Battle.Simulation;
        Player rival = battle.SeatedPlayers.Single(player => player.ID != game.Guest.PlayerID);
        (int gold, string hand) = (game.Player.MyGold, game.Client.Eval<string>("table.concat(State.hand, ',')"));

        var frame = new SyncFrameEventData { fight_id = game.Battle.FightID };
        frame.events.Add(battle.SyncSystem.CreateGoldChangeEvent(SyncType.MyPerson, rival, 9999, eGoldChange.Rob));
        frame.events.Add(battle.SyncSystem.CreateRefreshCardEvent(SyncType.MyPerson, rival, "101|101|101|"));
        // Only the end is the battle's, whoever it is told to.
        frame.events.Add(
            BattleSyncSystem.createMsg(
                [rival.ID],
                (int)BattleEventType.BattleEnd,
                NetList.Get().AddByte((int)game.Player.MyGroup).AddByte(0)
            )
        );
        var body = new MemoryStream();
        ProtoBuf.Serializer.Serialize(body, frame);
        game.Guest.Session.Send((int)NetworkLib.MsgFormat.eMsgID.SyncFrameEventData, body.ToArray());
        Wait(seconds: 1);

        AssertState(gold, "State.gold");
        AssertState(hand, "table.concat(State.hand, ',')");
        AssertState("defeat", "State.outcome");
    }

    [Fact]
    public void A_trap_of_a_rivals_unit_reaches_the_script()
    {
        JoinARunningDuel();
        BaseBattle battle = game.Battle.Simulation;
        Actor? RivalsCreature() =>
            battle.UpdateActorList.FirstOrDefault(actor =>
                actor is { Dead: false, ActorType: ActorType.Creature, Player: { } owner }
                && owner.ID != game.Guest.PlayerID
            );
        PlayUntil(() => RivalsCreature() is not null || battle.FrameCount > 1000);
        game.CatchUp();
        game.Client.Lua(
            """
            local Events = require("GameLogic/FightLogic/Events")
            trapped = {}
            Events.on(458, function(actorID) table.insert(trapped, actorID) end)
            """
        );

        // A server with two players at the battle tells both of every trap.
        int actorID = RivalsCreature()!.ActorID;
        var frame = new SyncFrameEventData { fight_id = game.Battle.FightID };
        frame.events.Add(
            BattleSyncSystem.createMsg(
                [.. battle.SeatedPlayers.Select(player => player.ID)],
                (int)BattleEventType.TransTrap,
                NetList.Get().AddInt32(actorID)
            )
        );
        var body = new MemoryStream();
        ProtoBuf.Serializer.Serialize(body, frame);
        game.Guest.Session.Send((int)NetworkLib.MsgFormat.eMsgID.SyncFrameEventData, body.ToArray());
        Wait(seconds: 1);

        AssertState(1, "#trapped");
        AssertState(actorID, "trapped[1]");
    }

    [Theory]
    [InlineData(LoginKick.BeforeWelcome)]
    [InlineData(LoginKick.AfterWelcome)]
    public void A_kick_at_the_login_is_the_first_and_only_thing_told_and_nothing_is_answered_on_its_dead_line(
        LoginKick kick
    )
    {
        game.Host.KicksAtLogin = kick;
        game.Client.Lua(
            $$"""
            local wish = { name = "duel", battleID = {{ShortDuel}}, againstComputer = true }
            require("Online/Session").join(require("GameLogic/Battles").setup(wish))
            """
        );
        Assert.Equal("Connecting", Notice);
        // The login leaves; the server answers and ends the line, all before the client looks again.
        Socket line = NetworkMgr.Instance.network!.GetSocket()!;
        game.Client.Step();
        Eventually.Holds(() =>
        {
            game.Host.Listen();
            return !ThreadNetWorkEventMediator.Instance.IsCurrent(line);
        });

        var shown = new List<string?> { Notice };
        game.Until(() =>
        {
            if (Notice != shown[^1])
                shown.Add(Notice);
            return Notice == "Playing elsewhere";
        });
        Assert.Equal(["Connecting", "Playing elsewhere"], shown);
        Assert.DoesNotContain(game.Client.Errors, error => error.Contains("was not sent"));
        Wait(seconds: 3);
        Assert.Equal((1, null), (game.Host.Connections, NetworkMgr.Instance.network));
    }

    [Fact]
    public void A_snapshot_that_does_not_come_is_asked_for_again_and_then_on_a_new_connection()
    {
        JoinARunningDuel();
        Guest guest = game.Guest;
        (int logins, int asks) = (guest.Logins, guest.Attendances);
        game.Host.AnswersAttendance = false;

        GameSession lost = guest.Session;
        lost.Drop();
        // The host reads the ask in its own turn of the loop, which may come a frame after the notice.
        game.Until(() => Notice == "Waiting for the battle" && guest.Attendances == asks + 1);
        Assert.Equal(logins + 1, guest.Logins);
        GameSession answering = guest.Session;

        // Heartbeats are answered all along.
        Assert.InRange(SecondsUntil(() => guest.Attendances == asks + 2), 4.9f, 5.1f);
        Assert.Equal("Waiting for the battle", Notice);
        Assert.InRange(SecondsUntil(() => guest.Attendances == asks + 3), 4.9f, 5.1f);
        // The notice tells what is done meanwhile: the line is not lost, the battle is asked for on a new one.
        var shown = new HashSet<string?>();
        Assert.InRange(
            SecondsUntil(() =>
            {
                shown.Add(Notice);
                return guest.Logins == logins + 2;
            }),
            5f,
            7f
        );
        Assert.Equal(["Waiting for the battle"], shown);
        Assert.Equal("The server has not sent the battle.\nConnecting again to ask for it.", NoticeText);
        Assert.Equal(asks + 3, guest.Attendances);
        Eventually.Holds(() => answering.Ended.IsCompleted);
        AnswerAndCatchUp();
    }

    [Fact]
    public void A_key_that_comes_seconds_after_the_welcome_in_a_running_battle_is_waited_for_and_then_the_battle_asked_for()
    {
        JoinARunningDuel();
        Guest guest = game.Guest;
        (int logins, int asks) = (guest.Logins, guest.Attendances);
        game.Host.SendsKey = false;

        guest.Session.Drop();
        game.Until(() => guest.Logins == logins + 1);
        Wait(seconds: 3);
        Assert.Equal((asks, 1 + logins), (guest.Attendances, guest.Logins));
        Assert.DoesNotContain(game.Client.Errors, error => error.Contains("was not sent"));

        guest.Session.SendKey();
        game.Until(() => guest.Attendances == asks + 1);
        AnswerAndCatchUp();
        Assert.Equal(logins + 1, guest.Logins);
    }

    [Fact]
    public void Frames_that_the_lost_connection_left_unplayed_do_not_end_the_wait_for_the_snapshot()
    {
        game.Join(ShortDuel);
        PlayUntil(game.Player.ValidRefreshCard);
        game.CatchUp();
        game.Client.Lua(
            """
            local Events, Notice = require("GameLogic/FightLogic/Events"), require("Screens/Notice")
            dealtWhileWaiting = 0
            Events.on(Events.Hand, function()
                local isAway = Notice.key == "reconnecting" or Notice.key == "rejoining"
                if Notice.view and isAway then dealtWhileWaiting = dealtWhileWaiting + 1 end
            end)
            """
        );
        game.Host.AnswersAttendance = false;
        Assert.True(game.Player.onRefreshCard());
        game.Host.Step();
        Guest guest = game.Guest;
        int logins = guest.Logins;
        Socket lost = NetworkMgr.Instance.network!.GetSocket()!;
        guest.Session.Drop();

        // The client reads the frame once it has seen the line go, before it says so, and plays it while away.
        ThreadNetWorkEventMediator receiver = ThreadNetWorkEventMediator.Instance;
        Eventually.Holds(() => !receiver.IsCurrent(lost));
        game.Client.StepUntil(() => NetworkMgr.Instance.network?.GetSocket() is { } line && receiver.IsCurrent(line));
        Socket line = NetworkMgr.Instance.network!.GetSocket()!;
        Eventually.Holds(() =>
        {
            game.Host.Listen();
            return guest.Logins > logins;
        });
        Eventually.Holds(() => line.Available == 0);
        game.Until(() => Notice == "Waiting for the battle");
        string refreshed = string.Join(',', game.Player.BuildCard.Values);
        game.Until(() => game.Client.Eval<string>("table.concat(State.hand, ',')") == refreshed);
        Assert.Equal("Waiting for the battle", Notice);
        Assert.Equal(1, game.Client.Eval<int>("dealtWhileWaiting"));
        AnswerAndCatchUp();
    }

    [Fact]
    public void A_login_of_the_same_account_elsewhere_ends_the_battle_here_for_good()
    {
        JoinARunningDuel();
        Guest guest = game.Guest;

        using var elsewhere = new TcpClient();
        elsewhere.Connect(IPAddress.Loopback, game.Host.Port);
        Eventually.Holds(() => game.Host.Connections == 2);
        elsewhere.GetStream().Write(LoginFrame(guest.Token));
        // The kick and the end of its line come together: the client reads the one before it makes a new line.
        Socket lost = NetworkMgr.Instance.network!.GetSocket()!;
        Eventually.Holds(() =>
        {
            game.Host.Listen();
            return !ThreadNetWorkEventMediator.Instance.IsCurrent(lost);
        });
        game.Until(() => Notice == "Playing elsewhere");
        GameSession playing = guest.Session;
        Assert.NotNull(SceneObject.Find("menu_panel"));
        Assert.Null(NetworkMgr.Instance.network);

        // However long it is left, this copy does not come back, which would drive the other out.
        int logins = guest.Logins;
        Wait(seconds: 10);
        Assert.Equal((logins, playing, false), (guest.Logins, guest.Session, playing.Ended.IsCompleted));
        Assert.Equal(2, game.Host.Connections);
        game.Click("notice_panel/window/button");
        Assert.Null(Notice);
    }

    [Fact]
    public void A_login_elsewhere_while_the_battle_loads_leads_to_the_menu_all_the_same()
    {
        HostedBattle? before = game.Host.Latest;
        game.Client.Lua(
            $$"""
            local Flow, Notice = require("Flow"), require("Screens/Notice")
            local toMenu, show = Flow.toMenu, Notice.show
            told = { menu = 0, elsewhere = 0 }
            function Flow.toMenu(...)
                told.menu = told.menu + 1
                return toMenu(...)
            end
            function Notice.show(notice, key, ...)
                if key == "elsewhere" then told.elsewhere = told.elsewhere + 1 end
                return show(notice, key, ...)
            end
            local wish = { name = "duel", battleID = {{ShortDuel}}, againstComputer = true }
            require("Online/Session").join(require("GameLogic/Battles").setup(wish))
            """
        );
        game.Until(() => game.Host.Latest != before);

        // The kick follows the match at once, and the client reads both before the battle's scene is there.
        using var elsewhere = new TcpClient();
        elsewhere.Connect(IPAddress.Loopback, game.Host.Port);
        elsewhere.GetStream().Write(LoginFrame(game.Guest.Token));
        Eventually.Holds(() =>
        {
            game.Host.Listen();
            return game.Guest.Logins == 2;
        });
        game.Until(() => SceneObject.Find("menu_panel") is not null && Notice == "Playing elsewhere");
        Assert.Null(SceneObject.Find("hud_panel"));
        Assert.Null(NetworkMgr.Instance.network);
        // Told once, when the scene was there to be left.
        Wait(seconds: 2);
        Assert.Equal((1, 1), (game.Client.Eval<int>("told.menu"), game.Client.Eval<int>("told.elsewhere")));
    }

    [Theory]
    [InlineData(ShortDuel)]
    [InlineData(ShortDiamondDuel)]
    [InlineData(ShortThreeLanes)]
    public void A_battle_rejoined_at_any_frame_shows_what_the_battle_never_left_shows(int row)
    {
        game.Client.Lua(ShownStateOf);
        var shown = new Dictionary<int, string>();
        PlayFrameByFrame(row, _ => false, frame => shown[frame] = game.Client.Eval<string>("ShownState()"));
        int last = shown.Keys.Max();

        // The first frames, the last ones, the end among them, and every third frame between: the rounds, builds,
        // upgrades, spells, shots, ascents and falls of the battle.
        bool rejoinsAt(int frame) => frame < 30 || frame > last - 30 || frame % 3 == 0;
        var differences = new List<string>();
        PlayFrameByFrame(
            row,
            rejoinsAt,
            frame =>
            {
                if (rejoinsAt(frame))
                    AssertNothingLeftBehind();
                string rejoined = game.Client.Eval<string>("ShownState()");
                if (DifferencesBetween(rejoined, shown[frame]) is { Length: > 0 } difference)
                    differences.Add($"frame {frame}: {difference}");
            }
        );
        Assert.Empty(differences);
    }

    // An ascent of the diamond under way holds up no other: the client tells each bill apart and raises the grade it
    // shows once for each, as the battle does, and a bill at the last grade but one raises it once.
    [Fact]
    public void Ascents_of_the_diamond_under_way_together_each_raise_the_grade_that_the_client_shows()
    {
        CommonDef.Seed(7);
        game.Host.LoneSide = GroupDef.Left;
        game.Join(ShortDiamondDuel);
        var battle = (DiamondBattle)game.Battle.Simulation;
        Player player = game.Player;
        DiamondData own = battle.GetDiamondData(player.MyGroup, player.Line.MapType);
        while (battle.IsPrepareTime())
            game.Host.Step();
        player.ChangeMyGold(100_000, eGoldChange.Guide);
        player.ChangePower(100_000);

        for (int bill = 0; bill < 3; bill++)
            Assert.True(battle.TrueUpgradeDiamond(player.ID));
        int lastFrame = own.UpgradeFrame;
        while (battle.FrameCount <= lastFrame + 10 && !battle.BattleEnd)
            game.Host.Step();
        game.CatchUp();

        Assert.Equal(
            (own.DiamondID, own.HP),
            (
                game.Client.Eval<int>("State.gods[State.side].grade"),
                game.Client.Eval<int>("State.gods[State.side].hitPoints")
            )
        );
        Assert.Equal(3, own.Grade);
    }

    // The battle's rise ends when its time is up, also when no new god comes of it: when the god has fallen on the way,
    // or when the grade that it leads to has no row. The client then no longer tells of a rise, as one that rejoins
    // then does not.
    [Theory]
    [InlineData("the god falls")]
    [InlineData("the next grade has no row")]
    public void A_rise_that_brings_no_new_god_ends_when_its_time_is_up_as_a_rejoined_client_has_it(string way)
    {
        CommonDef.Seed(7);
        game.Host.LoneSide = GroupDef.Left;
        game.Join(ShortThreeLanes);
        game.Client.Lua("Objections = require('GameLogic/FightLogic/Objections')");
        BaseBattle battle = game.Battle.Simulation;
        Player player = game.Player;
        GodArea area = battle.GetGodArea(player.MyGroup, player.Line.MapType)!;
        while (battle.IsPrepareTime())
            game.Host.Step();
        player.ChangeMyGold(100_000, eGoldChange.Guide);
        player.ChangePower(100_000);
        DataDiamond row = DiamondConfig.Instance.Require(area.DiamondData.DiamondID);
        int next = row.UpgradeID;
        try
        {
            if (way == "the next grade has no row")
                row.UpgradeID = 97;
            area.UpgradeDiamond(player);
            Assert.True(area.DiamondData.IsUpgrading);
            game.Host.Step();
            game.CatchUp();
            Assert.Equal("ascending", game.Client.Eval<string>("Objections.toAscent()"));

            if (way == "the god falls")
                area.GodActor.OnActorDeadEvent(area.GodActor);
            while (battle.FrameCount < area.DiamondData.UpgradeFrame + 2)
                game.Host.Step();
            Assert.False(area.DiamondData.IsUpgrading);
            Assert.False(battle.BattleEnd);
            game.CatchUp();
        }
        finally
        {
            row.UpgradeID = next;
        }

        // What the client makes of the ascent live, and once it has rejoined.
        const string Shown = "tostring((Objections.toAscent())) .. ' ' .. tostring(State.gods[State.side].ascendsAt)";
        string expected = way == "the god falls" ? "no_god nil" : "nil nil";
        Assert.Equal(expected, game.Client.Eval<string>(Shown));
        game.Guest.Session.Drop();
        game.Client.StepUntil(() => Notice == "Reconnecting");
        game.Until(() => Notice is null);
        Assert.Equal(expected, game.Client.Eval<string>(Shown));
    }

    /// <summary>
    /// Plays the battle with the same seed and commands each time, and looks at what the client shows at every frame,
    /// once it has caught up, or once it has rejoined in that frame.
    /// </summary>
    private void PlayFrameByFrame(int row, Func<int, bool> rejoinAt, Action<int> look)
    {
        CommonDef.Seed(7);
        game.Host.LoneSide = GroupDef.Left;
        game.Join(row);
        var pilot = new Autopilot(game.Battle.Holder, game.Player) { ArmySize = 5 };
        while (game.Battle.Report is null)
        {
            int frame = game.Battle.Simulation.FrameCount;
            if (rejoinAt(frame))
            {
                game.Guest.Session.Drop();
                game.Client.StepUntil(() => Notice == "Reconnecting");
                game.Until(() => Notice is null);
            }
            else
                game.CatchUp();
            look(frame);
            Advance(pilot, 1);
        }
        game.CatchUp();
        Assert.Equal(game.Outcome, game.Client.Eval<string>("State.outcome"));
    }

    /// <summary>What the interface shows of the state, as "name=value" pairs; a value of several parts splits at "/".</summary>
    private const string ShownStateOf = """
        function ShownState()
            local out = {}
            local function text(v) return type(v) == 'number' and string.format('%.2f', v) or tostring(v) end
            local function put(k, ...) local parts = {} for i = 1, select('#', ...) do parts[i] = text((select(i, ...))) end table.insert(out, k .. '=' .. table.concat(parts, '/')) end
            local function each(t, f) local ks = {} for k in pairs(t) do table.insert(ks, k) end table.sort(ks) for _, k in ipairs(ks) do f(k, t[k]) end end
            for _, k in ipairs({ 'time', 'round', 'roundBegan', 'roundEnds', 'refreshAt', 'gold', 'power', 'outcome' }) do put(k, State[k]) end
            put('hand', table.concat(State.hand, ','))
            each(State.spellSlots, function(k, v) put('slot' .. k, v) end)
            each(State.spellReadyAt, function(k, v) put('ready' .. k, v) end)
            each(State.sciences, function(k, v) put('science' .. k, v) end)
            each(State.buildings, function(k, b) put('building' .. k, b.id, b.paid, not not b.hasSpawned, b.byAlly) end)
            each(State.gods, function(k, g) put('god' .. k, g.grade, g.hitPoints, g.health, g.ascendsAt) end)
            each(State.kings, function(k, g) put('king' .. k, g.health) end)
            return table.concat(out, ' ')
        end
        """;

    /// <summary>
    /// The differences that a player would see. Frames reach the scripts a step after the battle takes them, so a live
    /// event's time may be a step behind the snapshot's; and a snapshot tells a spell's cooldown in whole seconds.
    /// </summary>
    private static string DifferencesBetween(string rejoined, string neverLeft)
    {
        static Dictionary<string, string[]> Read(string shown) =>
            shown
                .Split(' ')
                .Select(pair => pair.Split('=', 2))
                .ToDictionary(pair => pair[0], pair => pair[1].Split('/'));
        static float? Number(string text) =>
            float.TryParse(text, CultureInfo.InvariantCulture, out float number) ? number : null;
        (Dictionary<string, string[]> after, Dictionary<string, string[]> before) = (Read(rejoined), Read(neverLeft));
        float time = Number(after["time"][0])!.Value;

        var differences = new List<string>();
        foreach (string name in after.Keys.Union(before.Keys))
        {
            (string[] now, string[] was) = (
                after.GetValueOrDefault(name, ["-"]),
                before.GetValueOrDefault(name, ["-"])
            );
            bool alike =
                now.Length == was.Length
                && now.Zip(was)
                    .All(part =>
                        part.First == part.Second
                        || Number(part.First) is { } a && Number(part.Second) is { } b && MathF.Abs(a - b) < 0.11f
                    );
            if (
                !alike
                && name.StartsWith("ready", StringComparison.Ordinal)
                && Number(now[0]) is { } readyAt
                && Number(was[0]) is { } wasReadyAt
            )
                alike = MathF.Abs(readyAt - wasReadyAt) < 1 || (readyAt <= time + 0.01f && wasReadyAt <= time + 0.01f);
            if (!alike)
                differences.Add($"{name} {string.Join('/', now)}, never left {string.Join('/', was)}");
        }
        return string.Join("; ", differences);
    }

    /// <summary>No unit of an earlier scene, and no shot, is left once a snapshot has rebuilt it.</summary>
    private static void AssertNothingLeftBehind()
    {
        Dictionary<int, UnitRole> units = BattleField.Instance!.mBattleUnits;
        // A building's figure has no actor.
        Assert.Empty(
            Scene
                .FindAll<UnitRole>()
                .Where(unit => unit.battleID != 0 && units.GetValueOrDefault(unit.battleID) != unit)
                .Select(unit => (unit.battleID, unit.dataID))
        );
        Assert.DoesNotContain(Scene.FindAll<BulletMovement>(), shot => shot.effectObject is { activeSelf: true });
    }

    private void PlayOnABadLine(int row, int seed)
    {
        var dice = new Random(seed);
        CommonDef.Seed(seed);
        game.Host.LoneSide = seed % 2 == 0 ? GroupDef.Left : GroupDef.Right;
        game.Join(row);
        var pilot = new Autopilot(game.Battle.Holder, game.Player) { ArmySize = 5 };

        while (game.Battle.Report is null)
        {
            Advance(pilot, dice.Next(1, 250));
            if (game.Battle.Report is not null)
                break;

            // Frames that follow a rebuild must lead to the server's battle too.
            if (dice.Next(2) == 0)
            {
                game.CatchUp();
                AssertSame(afterRebuild: false);
            }

            GameSession line = game.Guest.Session;
            line.SendRaw(line.Wire.Frame(802, new byte[40]).AsSpan(0, dice.Next(48)));
            line.Drop();
            game.Client.StepUntil(() => Notice == "Reconnecting");
            Advance(pilot, dice.Next(120));

            game.Until(() => Notice is null);
            AssertSame(afterRebuild: true);
        }

        game.CatchUp();
        Assert.Equal(game.Outcome, game.Client.Eval<string>("State.outcome"));
    }

    private void Advance(Autopilot pilot, int frames)
    {
        BaseBattle battle = game.Battle.Simulation;
        for (int frame = 0; frame < frames && !battle.BattleEnd; frame++)
        {
            if (battle.FrameCount % 10 == 0)
                pilot.Act();
            if (battle.FrameCount == 100)
                game.Player.onBuyScience(Treasury);
            game.Host.Step();
        }
    }

    private void AssertSame(bool afterRebuild, bool diamondShown = true)
    {
        BaseBattle battle = game.Battle.Simulation;
        Player player = game.Player;

        AssertSameUnits(afterRebuild);
        Assert.Equal(
            battle
                .GetAllNormalLines()
                .SelectMany(lane => lane.BuildList.Values.SelectMany(side => side.Values))
                .Select(building => ($"{building.DataID}", Spot(building.Position.X, building.Position.Z)))
                .Order(),
            Scene
                .FindAll<UnitBuild>()
                .Select(figure => (figure.unitData.ID, Spot(figure.Transform.Position.X, figure.Transform.Position.Z)))
                .Order()
        );

        AssertState(player.MyGold, "State.gold");
        AssertState(player.BattlePower, "State.power");
        Assert.Equal(
            string.Join(',', player.BuildCard.Values),
            game.Client.Eval<string>("table.concat(State.hand, ',')")
        );
        for (int place = 1; place <= 22; place++)
            AssertState(
                player.Line.BuildList[player.MyGroup].GetValueOrDefault(place)?.DataID ?? 0,
                $"State.buildings[{place}] and State.buildings[{place}].id or 0"
            );
        AssertState(player.UsedScienceList.ContainsKey(Treasury), $"State.sciences[{Treasury}] == true");
        AssertState(player.MagicIndexList.Count > 0, $"State.spellReadyAt[{Roster.Meteor}] ~= nil");
        if (battle is DiamondBattle diamonds && diamondShown)
            AssertState(
                diamonds.GetDiamondData(player.MyGroup, MapType.CenterMap).HP,
                "State.gods[State.side].hitPoints"
            );
        else if (battle is DiamondBattle)
            AssertState(true, "State.gods[State.side] == nil");
    }

    private void AssertSameUnits(bool afterRebuild)
    {
        ActorType[] bodies = [ActorType.Creature, ActorType.GodOfWar, ActorType.Tower, ActorType.King];
        Actor[] actors =
        [
            .. game.Battle.Simulation.UpdateActorList.Where(actor => !actor.Dead && bodies.Contains(actor.ActorType)),
        ];
        Dictionary<int, UnitRole> units = BattleField.Instance!.mBattleUnits;
        Assert.Equal(
            actors.Select(actor => (actor.ActorID, actor.DataID, actor.MyGroup)).Order(),
            units
                .Values.Where(unit => unit.IsActiveUnit && unit.Kind != eUnitType.Magic)
                .Select(unit => (unit.battleID, unit.dataID, unit.belongGroup))
                .Order()
        );

        foreach (Actor actor in actors)
        {
            (float health, float full) = (
                Math.Max(actor.Attri!.Get(AttriType.curHp), 0),
                actor.Attri.Get(AttriType.maxHp)
            );
            UnitRole unit = units[actor.ActorID];
            // Frames tell a unit's health only as a share.
            Assert.Equal(health / full, unit.hpRate, tolerance: 0.02f);
            if (afterRebuild)
                Assert.Equal(((int)health, (int)full), (unit.curHP, unit.maxHP));
        }
    }

    private void JoinARunningDuel()
    {
        game.Join(ShortDuel);
        PlayUntil(() => game.Battle.Simulation.FrameCount >= 30);
        game.CatchUp();
    }

    /// <summary>Lets the host answer a request for the battle again, and waits until the client shows its battle.</summary>
    private void AnswerAndCatchUp()
    {
        game.Host.AnswersAttendance = true;
        game.Until(() => Notice is null);
        AssertSame(afterRebuild: true);
    }

    /// <summary>Steps the battle, and lets the client take in nothing.</summary>
    private void PlayUntil(Func<bool> condition)
    {
        while (!condition())
            game.Host.Step();
    }

    /// <summary>The client's seconds until the condition held, while the battle stands still.</summary>
    private float SecondsUntil(Func<bool> condition)
    {
        int frames = 0;
        game.Until(() => ++frames > 0 && condition());
        return frames * HeadlessWorld.FrameLength;
    }

    private void Wait(float seconds)
    {
        int frames = (int)MathF.Round(seconds / HeadlessWorld.FrameLength);
        game.Until(() => --frames <= 0);
    }

    /// <summary>
    /// The result shows the time and rounds that the battle's own clock showed at its end: the time from the end of the
    /// prepare time, as the frames count it, and the last round that the battle announced.
    /// </summary>
    private void AssertTheBattlesClockAndRounds()
    {
        BaseBattle battle = game.Battle.Simulation;
        int seconds = (battle.FrameCount - battle.PrepareTime * CommonDef.FramesPerSecond) / CommonDef.FramesPerSecond;
        int lastRound = Recorded(game.Battle.Recording!)
            .SelectMany(frame => frame.events)
            .Last(e => e.event_type == (int)BattleEventType.ShowRoundTips)
            .data![0];
        Assert.Equal(
            (seconds, lastRound),
            (game.Client.Eval<int>("math.floor(State.time)"), game.Client.Eval<int>("State.round"))
        );
    }

    private static List<SyncFrameEventData> Recorded(byte[] recording)
    {
        var unpacked = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(recording), CompressionMode.Decompress))
            gzip.CopyTo(unpacked);
        unpacked.Position = 0;
        return ProtoBuf.Serializer.Deserialize<FightOutputList>(unpacked).eventList;
    }

    // The battle that the menu offers to watch again, as the disk keeps it.
    private string KeptToWatch() =>
        new PreferenceFile(Path.Combine(game.Client.DataFolder, "preferences.json"))
            .Read()
            .GetValueOrDefault("last_battle", "");

    private static string? Verdict =>
        SceneObject.Find("result_panel/window/verdict")?.GetComponent<Lanes.Runtime.UI.Text>()!.Content;

    /// <summary>The snapshot that a server of its own makes of the ended battle, which ends with the end's event.</summary>
    private SyncBattleState SnapshotOfTheEnd()
    {
        var snapshot = new SyncBattleState { fight_id = game.Battle.FightID };
        game.Battle.Simulation.GetBattleState(snapshot, game.Player, isWatcher: 0);
        game.Player.GetPlayerState(snapshot);
        var unpacked = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(game.Battle.Recording!), CompressionMode.Decompress))
            gzip.CopyTo(unpacked);
        unpacked.Position = 0;
        FightOutputList frames = ProtoBuf.Serializer.Deserialize<FightOutputList>(unpacked);
        snapshot.fight_event.AddRange(
            frames.eventList[^1].events.Where(e => e.event_type == (int)BattleEventType.BattleEnd)
        );
        return snapshot;
    }

    private static byte[] Encode<T>(T message)
    {
        var body = new MemoryStream();
        ProtoBuf.Serializer.Serialize(body, message);
        return body.ToArray();
    }

    private int Snapshots() => game.Client.Log.Count(line => line.Contains("OnSyncBattleState"));

    private static byte[] LoginFrame(string token)
    {
        byte[] staticKey = Wire.ReadKeys(Checkout.PathOf("content/sheets/code_list.csv"))[1];
        var body = new MemoryStream();
        ProtoBuf.Serializer.Serialize(body, new AccountLogin { msg_body = token });
        return new Wire(staticKey, staticKey).Frame((int)NetworkLib.MsgFormat.eMsgID.AccountLogin, body.ToArray());
    }

    /// <summary>
    /// A name of the battle server with two addresses, the game's host at 127.0.0.1 and another at 127.0.0.2 on the
    /// same port, as a resolver answers it in that order unless told otherwise.
    /// </summary>
    private sealed class TwoServersOfOneName : IDisposable
    {
        private const string Name = "battle.lanes.test";

        private readonly Func<string, CancellationToken, Task<IPAddress[]>> systemLookup = HostName.Lookup;

        public TwoServersOfOneName(OnlineGame game)
        {
            game.Other = new BattleHost(game.Host.Port, host: Second);
            Answer = [IPAddress.Loopback, Second];
            HostName.Lookup = (asked, _) =>
                asked == Name ? Task.FromResult(Answer) : Task.FromException<IPAddress[]>(new SocketException(11001));
            VerDataManager.Instance.SetGameConfigData(
                new() { ["battle_server"] = $"{Name}:{game.Host.Port}", ["replay_url"] = game.Host.Web.Url }
            );
        }

        public IPAddress Second { get; } = IPAddress.Parse("127.0.0.2");

        public IPAddress[] Answer { get; set; }

        public void Dispose() => HostName.Lookup = systemLookup;
    }

    private static (int, int) Spot(float x, float z) => ((int)MathF.Round(x * 10), (int)MathF.Round(z * 10));

    private void AssertState<T>(T expected, string expression) =>
        Assert.Equal((expression, expected), (expression, game.Client.Eval<T>(expression)));
}
