using System.IO.Compression;
using System.Numerics;
using Game.Launcher;
using Lanes.Peers;
using Lanes.Runtime;
using MsgDef;
using NetworkLib;
using static BattleManager.BattleEventType;
using static Lanes.Client.Tests.BattleScene;
using Vector = MsgDef.Vector;

namespace Lanes.Client.Tests;

public sealed class FramePlayerTests
{
    [Fact]
    public void The_script_hears_the_arguments_then_the_unit_a_sole_receiver_and_the_type()
    {
        using var battle = new BattleScene();
        battle.Heard();
        SyncEvent gold = battle.Event(GoldChange, 300, 1);
        SyncEvent round = battle.Event(ShowRoundTips, 2);
        gold.player_id_list.Add(Us);
        round.player_id_list.AddRange([Us, Them]);

        battle.Play([battle.Birth(5, Them, 3, 1), .. battle.March(5, 0), gold, round, battle.Wound(99, 50)]);
        battle.Play(
            battle.Event(GodInit, 7, 2, 1, 4, 1, 100, 90),
            battle.Event(UpgradeDiamond, 1, 2, 8),
            battle.Event(TransTrap, 5)
        );

        string[] expected =
        [
            "5 100010 11 (3 0 1) 11 unit 401",
            "5 4 407",
            "300 1 10 410",
            "2 416",
            "7 2 1 4 1 100 90 -1 unit 411",
            "1 2 8 4 2 100 90 unit 450",
            "5 11 458",
        ];
        Assert.Equal(expected, battle.Heard());
        Assert.Same(battle[8], battle.Root.PlayerID2GodID[Them]);
        Assert.Null(battle.Root.GetUnitRole(7));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void An_upgrade_past_the_last_grade_or_to_one_without_a_model_costs_only_itself_and_leaves_every_god_standing(
        int grade
    )
    {
        // Grade 4 rises to 5, whose god has no building row and so nothing to show.
        TestContent content = Presentation.Append(
            "sheets/diamond_cfg.csv",
            "4,600011,,1,0,0,0,0,,5\n5,699999,,2,0,0,0,0,,0"
        );
        using var battle = new BattleScene(content: content);
        battle.Client.AllowError("eventType: 450").AllowError("Sync error");
        battle.Heard();
        battle.Play(battle.Event(GodInit, 7, 2, 1, 3, grade, 100, 90));

        battle.Play(battle.Event(UpgradeDiamond, 1, 2, 8));
        // The god taken back to its pool would be given to the next god raised, of another lane.
        battle.Client.Run(3);
        battle.Play(battle.Event(GodInit, 9, 1, 1, 1, 1, 100, 90));
        battle.Play(battle.Event(UpgradeDiamond, 1, 2, 10));

        Assert.Equal((true, true), (battle[7].IsActiveUnit, battle[9].IsActiveUnit));
        Assert.Same(battle[7], battle.Root.PlayerID2GodID[Them]);
        Assert.Null(battle.Root.GetUnitRole(10));
        Assert.Equal([$"7 2 1 3 {grade} 100 90 -1 unit 411", "9 1 1 1 1 100 90 -1 unit 411"], battle.Heard());
    }

    [Fact]
    public void A_god_replaced_under_its_id_leaves_its_lane_without_a_god_and_no_other_lanes_god_is_touched()
    {
        const int OurUpperLane = Us - 10;
        using var battle = new BattleScene();
        battle.Client.AllowError("已经存在");
        battle.Play(battle.Event(GodInit, 7, 2, 1, 1, 1, 100, 90), battle.Event(GodInit, 9, 1, 1, 1, 1, 100, 90));
        // The upgrade of our centre god takes the id of theirs, and the god raised after it the old one's place in the
        // pool.
        battle.Play(battle.Event(UpgradeDiamond, 1, 1, 7), battle.Event(GodInit, 20, 1, 0, 1, 1, 100, 90));
        battle.Heard();

        battle.Play(battle.Event(UpgradeDiamond, 1, 2, 21));

        Assert.Equal((true, true), (battle[7].IsActiveUnit, battle[20].IsActiveUnit));
        Assert.Equal([OurUpperLane, Us], battle.Root.PlayerID2GodID.Keys.Order());
        Assert.Same(battle[20], battle.Root.PlayerID2GodID[OurUpperLane]);
        Assert.Null(battle.Root.GetUnitRole(21));
        Assert.Empty(battle.Heard());
    }

    [Fact]
    public void Units_slide_between_frames_stop_at_their_waypoint_and_do_not_slide_across_a_jump()
    {
        using var battle = new BattleScene();
        UnitRole unit = battle.Spawn(1, Us, 0);
        battle.Play([battle.Event(AttriChangeEvent, 1, BattleManager.AttriType.moveSpeed, 9), .. battle.March(1, 2)]);
        Assert.Equal(0.9f, unit.Transform.Position.X, 0.001f);

        battle.Root.OnReceiveFrameEvent(Frame());
        battle.Client.Step();
        Assert.Equal(1.2f, unit.Transform.Position.X, 0.001f);
        battle.Idle(3);
        Assert.Equal(2, unit.Transform.Position.X, 0.001f);

        battle.Root.OnReceiveFrameEvent(
            Frame(battle.Event(ActorStateChg, 1, BattleManager.ActorState.Idle), battle.Jump(1, 9))
        );
        battle.Client.Step(2);
        Assert.Equal(2, unit.Transform.Position.X, 0.001f);
        battle.Client.Step(2);
        Assert.Equal(9, unit.Transform.Position.X, 0.001f);

        // A word about an actor after its death must not place it at the origin.
        battle.Play(battle.Event(ActorStateChg, 1, BattleManager.ActorState.Dead), battle.Event(MoveStateChg, 1, 0));
        battle.Idle(2);
        Assert.Equal(9, unit.Transform.Position.X, 0.001f);
    }

    [Theory]
    [InlineData(1.7f)]
    [InlineData(2.9f)]
    [InlineData(3.4f)]
    public void The_read_ahead_steps_along_the_way_by_the_speed_and_then_by_the_interval(float speed)
    {
        // Each speed is one at which scaling by the speed and then the interval differs in the last bit from scaling
        // by their product.
        using var battle = new BattleScene();
        var readAhead = new ActorSync(battle.Root);
        var record = new ServerFrameEventData();
        var waypoint = new Vector3(30, 0, 40);
        SyncEvent[] events =
        [
            battle.Birth(1, Us, 0),
            battle.Event(AttriChangeEvent, 1, BattleManager.AttriType.moveSpeed, speed),
            .. battle.March(1, waypoint.X, waypoint.Z),
        ];

        readAhead.PreSync(record, Frame(events), 0.1f, 1);

        Vector3 step = waypoint / waypoint.Length() * speed * battle.Root.ServerUpdateInterval;
        Assert.Equal(new FramePosition(step, isSet: false), record.serverPositionDict[1]);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_read_ahead_step_of_no_finite_length_ends_at_the_waypoint(float speed)
    {
        using var battle = new BattleScene();
        var readAhead = new ActorSync(battle.Root);
        var record = new ServerFrameEventData();
        SyncEvent[] events =
        [
            battle.Birth(1, Us, 0),
            battle.Event(AttriChangeEvent, 1, BattleManager.AttriType.moveSpeed, speed),
            .. battle.March(1, 30),
        ];

        readAhead.PreSync(record, Frame(events), 0.1f, 1);

        Assert.Equal(new Vector3(30, 0, 0), record.serverPositionDict[1].position);
    }

    [Fact]
    public void A_burst_runs_in_order_past_a_bad_event_and_stops_where_the_script_leaves()
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("eventType: 410").AllowError("Sync error");
        battle.Heard();
        for (int round = 1; round <= 4; round++)
            battle.Root.OnReceiveFrameEvent(
                Frame(new SyncEvent { event_type = 410, data = [1] }, battle.Event(ShowRoundTips, round))
            );
        battle.Client.Step();
        Assert.Equal(["1 416", "2 416", "3 416"], battle.Heard());

        battle.Client.Lua("BattleField.on[419] = function() Client.BattleField.Instance:OnExitBattleScene() end");
        battle.Play(battle.Event(BattleEnd, 1, 0), battle.Birth(1, Us, 0));
        Assert.Equal(["4 416", "1 0 419"], battle.Heard());
    }

    [Fact]
    public void A_damaged_event_costs_only_itself_and_the_others_of_its_frame_still_move_their_units()
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("Malformed payload").AllowError("eventType: 406");
        UnitRole walker = battle.Spawn(1, Us, 0);
        UnitRole runner = battle.Spawn(2, Us, 0, 5);
        battle.Play([
            battle.Event(AttriChangeEvent, 2, BattleManager.AttriType.moveSpeed, 9),
            .. battle.March(2, 20, 5),
        ]);

        // A state change cut short, between a march that is under way and one that starts.
        var damaged = new SyncEvent { event_type = (int)ActorStateChg, data = [1] };
        battle.Play([
            battle.Event(AttriChangeEvent, 1, BattleManager.AttriType.moveSpeed, 9),
            damaged,
            .. battle.March(1, 2),
        ]);
        battle.Idle(3);

        // Five frames of 0.9 for the runner, and the walker at its waypoint.
        Assert.Equal(4.5f, runner.Transform.Position.X, 0.001f);
        Assert.Equal(2, walker.Transform.Position.X, 0.001f);
        Assert.Equal(2, battle.Client.Errors.Count(error => error.Contains("Malformed payload")));
        // The read-ahead's line is its own text followed by the failure's, as the execution's "Sync error" is.
        Assert.Single(
            battle.Client.Errors,
            error =>
                error.Contains("PreSync: System.IO.InvalidDataException: Malformed payload", StringComparison.Ordinal)
        );
    }

    [Fact]
    public void Frames_after_the_end_run_in_no_burst_as_they_run_in_no_frame_that_comes_alone()
    {
        using var battle = new BattleScene();
        battle.Heard();

        // After a stall: the end, then frames that the server sent on, as it does until it closes the battle.
        battle.Root.OnReceiveFrameEvent(Frame(battle.Event(BattleEnd, 1, 0), battle.Event(ShowRoundTips, 1)));
        battle.Root.OnReceiveFrameEvent(Frame(battle.Event(ShowRoundTips, 2), battle.Birth(5, Them, 3)));
        battle.Root.OnReceiveFrameEvent(Frame(battle.Event(ShowRoundTips, 3)));
        battle.Root.OnReceiveFrameEvent(Frame(battle.Event(ShowRoundTips, 4)));
        battle.Client.Step(4);

        Assert.Equal(["1 0 419", "1 416"], battle.Heard());
        Assert.Null(battle.Root.GetUnitRole(5));
    }

    [Theory]
    [InlineData($"{Online}, IsRecordBattle = true, FightID = 42")]
    [InlineData("BattleMode = 2, BattleDataID = 500, FightID = 42")]
    public void The_servers_frames_and_snapshots_of_the_same_battle_id_do_not_reach_a_replay_or_a_local_battle(
        string fightData
    )
    {
        // As they would where the battle was left for its replay, or for a local one, with its frames still on the way.
        using var battle = new BattleScene(fightData: null);
        battle.Client.AllowError("OnRequestError()").AllowError("dropped");
        battle.Start(fightData);
        battle.Root.SetPauseState(true);
        battle.Client.Step(4);
        battle.Heard();

        SyncFrameEventData frame = Frame(battle.Event(ShowRoundTips, 7));
        frame.fight_id = 42;
        battle.Root.OnReceiveServerFrame(frame);
        battle.Root.OnReceiveBattleState(new SyncBattleState { fight_id = 42, frame_count = 300 });
        battle.Client.Step(4);

        Assert.Empty(battle.Heard());
        Assert.Equal(0, battle.Root.FramesTaken);
    }

    [Fact]
    public void A_unit_with_a_taken_id_replaces_the_dying_one_and_stays()
    {
        using var battle = new BattleScene();
        UnitRole first = battle.Spawn(1, Us, 0);
        battle.Play(battle.Fall(1), battle.Birth(1, Us, 5));
        battle.Client.Run(3);

        Assert.Equal((0, true), (first.battleID, battle[1].IsActiveUnit));
        Assert.Matches(@": 1/ \d+$", ActorCreation.Instance.GetUnitCount());
    }

    [Fact]
    public void A_snapshot_replaces_the_scene_and_the_frames_that_were_waiting()
    {
        using var battle = new BattleScene();
        battle.Spawn(1, Us, 0);
        battle.Root.OnReceiveFrameEvent(Frame(battle.Birth(2, Us, 0)));
        battle.Client.Step();
        battle.Heard();
        var snapshot = new SyncBattleState
        {
            frame_count = 300,
            hand_card = { 101, 205 },
            fight_event = { battle.Event(ShowRoundTips, 3) },
        };
        snapshot.actor_state.AddRange([
            new()
            {
                actorID = 5,
                dataID = Footman,
                actor_type = 1,
                player_id = Them,
                pay_player = Them,
                curhp = 50,
                maxhp = 200,
                pos = new Vector { x = 1234, z = -499 },
                heading = new Vector { z = -100 },
            },
            new()
            {
                actorID = 6,
                dataID = 600002,
                actor_type = 6,
                player_id = 21,
                pos = new Vector { x = 2000 },
            },
            new() { actorID = 7, actor_type = 3 },
            new()
            {
                actorID = 8,
                dataID = Footman,
                actor_type = 1,
                player_id = Us,
                state = 2,
                movestate = 4,
                speed = 399,
                pos = new Vector(),
                waypoint = new Vector { x = 900 },
            },
        ]);

        battle.Root.OnReceiveBattleState(snapshot);

        string[] heard = battle.Heard();
        string[] start =
        [
            "ReconnectClear",
            "5 100010 11 (12 0 -4) 11 unit 401",
            "5 1 50.0 405",
            "5 2 200.0 405",
            "5 31 25.0 405",
            "5 33 0.0 405",
            "6 600002 2 (20 0 0) 1 unit 443",
        ];
        Assert.Equal(start, heard[..start.Length]);
        Assert.Equal(["RcSoliderCards 101|205|", "RcAllData 300", "3 416"], heard[^3..]);
        Assert.Equal((-1, 0), (MathF.Round(battle[5].Transform.Forward.Z, 3), battle[6].hpRate));

        battle.Idle(10);
        Assert.Equal([5, 6, 8], battle.Root.mBattleUnits.Keys.Order());
        Assert.Equal(3, battle[8].Transform.Position.X, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_snapshot_gives_back_each_frame_record_that_it_drops_once_and_the_frames_after_it_take_them_up(
        bool heldBeyondTheLast
    )
    {
        using var battle = new BattleScene();
        battle.Spawn(1, Us, 0);
        // Four records in hand: the frame executed last, the one held, and those queued behind it. The held one is the
        // last executed until a step takes a later one up without reaching its stamp.
        if (heldBeyondTheLast)
        {
            battle.Root.OnReceiveFrameEvent(Frame());
            battle.Client.Step();
        }
        for (int queued = heldBeyondTheLast ? 2 : 3; queued > 0; queued--)
            battle.Root.OnReceiveFrameEvent(Frame());
        FrameSync frames = battle.Root.Frames!;
        int spare = SyncEventPool.Instance.SpareRecords;

        battle.Root.OnReceiveBattleState(new SyncBattleState { frame_count = 300 });

        Assert.Equal(spare + 4, SyncEventPool.Instance.SpareRecords);
        // A record given back twice would carry two of these frames, and the second would pass for executed.
        int executed = frames.ServerFramesExecuted;
        for (int frame = 0; frame < 4; frame++)
            battle.Root.OnReceiveFrameEvent(Frame());
        Assert.Equal(spare, SyncEventPool.Instance.SpareRecords);
        battle.Client.Step(8);
        Assert.Equal(executed + 4, frames.ServerFramesExecuted);
    }

    [Fact]
    public void A_snapshot_that_a_script_asks_for_from_inside_an_event_ends_that_frame_as_it_ends_those_after_it()
    {
        using var battle = new BattleScene();
        battle.Client.Lua(
            """
            BattleField.on[416] = function(round)
                if round == 1 then
                    local snapshot = Client.MsgDef.SyncBattleState()
                    snapshot.frame_count = 300
                    Client.BattleField.Instance:OnReceiveBattleState(snapshot)
                end
            end
            """
        );
        battle.Heard();

        // The rest of the first frame, and the frame after it, are of the battle before the snapshot.
        battle.Root.OnReceiveFrameEvent(
            Frame(battle.Event(ShowRoundTips, 1), battle.Event(ShowRoundTips, 2), battle.Birth(5, Them, 3))
        );
        battle.Root.OnReceiveFrameEvent(Frame(battle.Event(ShowRoundTips, 3)));
        battle.Client.Step(8);
        battle.Play(battle.Event(ShowRoundTips, 4));

        Assert.Equal(["1 416", "ReconnectClear", "RcSoliderCards ", "RcAllData 300", "4 416"], battle.Heard());
        Assert.Empty(battle.Root.mBattleUnits);
    }

    [Fact]
    public void A_replay_counts_as_loaded_after_a_failure_and_is_fed_ten_frames_a_second_until_it_is_stopped()
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("OnRequestError()");
        var recording = new FightOutputList();
        recording.eventList.AddRange(
            Enumerable
                .Range(0, 100)
                .Select(_ => Frame(battle.Event(BattleUpdateEnd)))
                .Select(frame =>
                {
                    frame.fight_id = 42;
                    return frame;
                })
        );
        VerDataManager.VideoUrl = "http://127.0.0.1:1";
        battle.Root.OnExitBattleScene();

        battle.Start($"{Online}, IsRecordBattle = true, FightID = 42");
        Assert.False(battle.Root.IsRecordLoaded());
        battle.Client.StepUntil(battle.Root.IsRecordLoaded);
        Assert.Single(battle.Client.Errors, error => error.Contains("OnRequestError()"));
        battle.Root.mBattleRecordFrame!.OnGetResponse(Gzip(MsgFormat.Serialize(recording)!));
        battle.Root.OnEnterBattleScene();
        battle.Client.Run(3);

        // A long frame, in which three ticks were due, hands on one frame: the feed makes up no ticks.
        int taken = battle.Root.FramesTaken;
        World.Step(0.3f);
        Assert.Equal(taken + 1, battle.Root.FramesTaken);

        battle.Root.SetExitRecordBattle();
        battle.Client.Run(3);

        Assert.EndsWith("/req_fight_video?fight_id=42", battle.Root.mBattleRecordFrame!.Url);
        Assert.InRange(battle.Client.Eval<int>("BattleField.counts[400]"), 30, 32);
        VerDataManager.VideoUrl = "";
    }

    [Fact]
    public void A_broken_or_enormous_recording_ends_the_loading_with_an_error_and_no_frames()
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("序列化FightOutputList失败");
        byte[] whole = Gzip(
            MsgFormat.Serialize(new FightOutputList { eventList = { Frame(battle.Event(BattleUpdateEnd)) } })!
        );
        byte[] enormous = Gzip(new byte[BattleRecordFrames.MaxRecordingBytes + 1]);

        foreach (byte[] body in new[] { [], "<html>"u8.ToArray(), whole[..^6], Gzip([0xff, 0xff]), enormous })
        {
            var replay = new BattleRecordFrames(1);
            replay.OnGetResponse(body);
            Assert.True(replay.Inited && replay.DequeueFrameData() is null);
        }
        Assert.Equal(5, battle.Client.Errors.Length);
        Assert.Throws<InvalidDataException>(() => BattleRecordFrames.GZipDecompressData(enormous));
    }

    [Fact]
    public void A_recording_compressed_a_member_at_a_time_is_read_whole_and_refused_when_cut()
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("序列化FightOutputList失败");
        var recording = new FightOutputList();
        recording.eventList.AddRange(Enumerable.Range(1, 3).Select(round => Frame(battle.Event(ShowRoundTips, round))));
        byte[] plain = MsgFormat.Serialize(recording)!;
        // As a server that compresses while it sends writes them: one gzip of several members, the last one empty.
        byte[] members = [.. Gzip(plain[..5]), .. Gzip(plain[5..]), .. Gzip([])];

        var replay = new BattleRecordFrames(0);
        replay.OnGetResponse(members);
        var cut = new BattleRecordFrames(0);
        cut.OnGetResponse([.. Gzip(plain[..5]), .. Gzip(plain[5..])[..^3]]);

        Assert.Equal(3, replay.mSyncFrameEventDatas.Count);
        Assert.Empty(cut.mSyncFrameEventDatas);
        Assert.Single(battle.Client.Errors);
    }

    [Fact]
    public void A_recording_cut_short_and_filled_out_with_zeros_is_refused_whole_and_never_played_in_part()
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("序列化FightOutputList失败");
        var recording = new FightOutputList();
        var random = new Random(3);
        for (int frame = 0; frame < 300; frame++)
            recording.eventList.Add(Frame(battle.Birth(frame + 5, Us, random.Next(30)), battle.Wound(frame + 5, 50)));
        byte[] plain = MsgFormat.Serialize(recording)!;
        int third = plain.Length / 3;
        // A file whose length was set before all of it was written reads as zeros from where the writing stopped. Zeros
        // that stand in for the end of a trailer can make the body whole again, and that one may be played.
        byte[][] bodies =
        [
            Gzip(plain, CompressionLevel.Optimal),
            [.. Gzip(plain[..third]), .. Gzip(plain[third..(2 * third)]), .. Gzip(plain[(2 * third)..])],
        ];
        int Played(byte[] body)
        {
            var replay = new BattleRecordFrames(0);
            replay.OnGetResponse(body);
            return replay.mSyncFrameEventDatas.Count;
        }

        foreach (byte[] body in bodies)
        foreach (int zeros in (int[])[8, 64])
            for (int cut = 0; cut < body.Length; cut++)
                Assert.Contains(Played([.. body[..cut], .. new byte[zeros]]), (int[])[0, 300]);

        // Whole, they are played whole, as is one that ends in an empty member, as some compressors end a stream.
        byte[] emptyMember = Convert.FromHexString("1F8B08000000000000030300" + "0000000000000000");
        Assert.Equal([300, 300, 300], bodies.Append([.. bodies[1], .. emptyMember]).Select(Played));
    }

    [Fact]
    public void Every_byte_of_a_short_recording_changed_in_turn_or_cut_at_every_length_gives_the_whole_recording_or_none()
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("序列化FightOutputList失败").AllowError("is not this battle's");
        var recording = new FightOutputList();
        for (int frame = 0; frame < 5; frame++)
        {
            recording.eventList.Add(Frame(battle.Birth(frame + 5, Us, frame), battle.Wound(frame + 5, 50)));
            recording.eventList[^1].fight_id = 7;
        }
        recording.eventList[^1].events.Add(battle.Event(BattleEnd, 1, 0));
        byte[] plain = MsgFormat.Serialize(recording)!;
        byte[] whole = Gzip(plain);
        int Loaded(byte[] body, bool asWritten = true)
        {
            var replay = new BattleRecordFrames(7);
            replay.OnGetResponse(body);
            Assert.True(replay.Inited);
            Assert.Equal(replay.mSyncFrameEventDatas.Count, replay.RemainingFrames);
            var loaded = new FightOutputList();
            loaded.eventList.AddRange(replay.mSyncFrameEventDatas);
            if (asWritten && loaded.eventList.Count > 0)
                Assert.Equal(plain, MsgFormat.Serialize(loaded));
            return replay.mSyncFrameEventDatas.Count;
        }

        var random = new Random(11);
        for (int at = 0; at < whole.Length; at++)
            foreach (byte flip in (byte[])[0x01, 0x80, (byte)random.Next(1, 256)])
            {
                byte[] body = [.. whole];
                body[at] ^= flip;
                // The header's time and system, and bits that the inflater never reads, may change and leave it whole.
                Assert.Contains(Loaded(body), (int[])[0, 5]);
            }
        for (int cut = 0; cut < whole.Length; cut++)
            Assert.Equal(0, Loaded(whole[..cut]));
        // Changed before it was packed, as by one who edits the plain recording: a length past the end, huge or
        // negative, a tag of another kind, another battle's id. Each loads as some frames, at most as many, or none.
        for (int at = 0; at < plain.Length; at++)
            foreach (byte value in (byte[])[0x00, 0x7F, 0xFF, (byte)random.Next(256)])
            {
                byte[] edited = [.. plain];
                edited[at] = value;
                Assert.InRange(Loaded(Gzip(edited), asWritten: false), 0, 5);
            }

        Assert.Equal(5, Loaded(whole));
    }

    // Each receiver of an event is a number that the decoder keeps, four bytes and more from one byte of the body: as
    // many as a recording may hold frames and events load, and one more is refused before it is decoded, written
    // packed or one at a time. A few hundred kilobytes as it travels, such a body held over a gigabyte once decoded.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recording_whose_events_name_more_receivers_than_any_battle_is_refused_before_it_is_decoded(
        bool packed
    )
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("序列化FightOutputList失败");
        int Loaded(int receivers)
        {
            // The frame and its event count as two; each receiver is player 0, a varint of one byte.
            receivers -= 2;
            byte[] named = packed
                ? [0x1A, .. Varint((ulong)receivers), .. new byte[receivers]]
                : [.. Enumerable.Range(0, receivers).SelectMany(_ => (byte[])[0x18, 0x00])];
            byte[] battleEvent = [0x08, .. Varint((ulong)BattleUpdateEnd), .. named];
            byte[] frame = [0x08, 0x07, 0x12, .. Varint((ulong)battleEvent.Length), .. battleEvent];
            var replay = new BattleRecordFrames(7);
            replay.OnGetResponse(Gzip([0x0A, .. Varint((ulong)frame.Length), .. frame]));
            return replay.mSyncFrameEventDatas.Count;
        }

        Assert.Equal(
            (1, 0),
            (Loaded(BattleRecordFrames.MaxRecordedItems), Loaded(BattleRecordFrames.MaxRecordedItems + 1))
        );
        Assert.Single(battle.Client.Errors);
    }

    // A field that this build does not know, as a later server may add, is kept beside the frame or event that holds it
    // in a store of some four hundred bytes. A recording of another version loads; one of a quarter as many events as a
    // recording may hold, each with such a field of two bytes, is refused: a million of them held 478 MB from a
    // download of 58 KB.
    [Fact]
    public void A_recording_whose_events_each_hold_a_field_of_another_version_counts_them_by_what_they_cost()
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("序列化FightOutputList失败");
        int Loaded(int events)
        {
            // Each event is of type 1, with field 9 as 0 after it.
            byte[] battleEvent = [0x12, 0x04, 0x08, 0x01, 0x48, 0x00];
            var frame = new byte[2 + battleEvent.Length * events];
            (frame[0], frame[1]) = (0x08, 0x07);
            for (int at = 0; at < events; at++)
                battleEvent.CopyTo(frame, 2 + at * battleEvent.Length);
            byte[] length = [.. Varint((ulong)frame.Length)];
            var replay = new BattleRecordFrames(7);
            replay.OnGetResponse(Gzip([0x0A, .. length, .. frame]));
            return replay.mSyncFrameEventDatas.Count;
        }

        Assert.Equal((1, 0), (Loaded(100), Loaded(BattleRecordFrames.MaxRecordedItems / 4)));
        Assert.Single(battle.Client.Errors);
    }

    // The decoder keeps the fields of another version that a message holds in one store, which it copies anew for
    // each field that it adds: 160 thousand fields of two bytes in one event, a download of 1.4 KB, held the game for
    // 6 s, and the time grows as their number squared. The list, a frame and an event keep such stores alike. Fields
    // that would be copied past what is allowed are refused before they are decoded, and one fewer loads.
    [Theory]
    [InlineData("list")]
    [InlineData("frame")]
    [InlineData("event")]
    public void A_recording_whose_message_holds_fields_of_another_version_without_end_is_refused_before_it_is_copied(
        string holder
    )
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("序列化FightOutputList失败");
        int Loaded(int fields)
        {
            // Field 9 as 0: the store holds 2 bytes, then 4, and so on, so that 2, 4, 6 and more bytes are copied.
            byte[] strangers = [.. Enumerable.Range(0, fields).SelectMany(_ => (byte[])[0x48, 0x00])];
            byte[] battleEvent = [0x08, 0x01, .. holder == "event" ? strangers : []];
            byte[] frame =
            [
                0x08,
                0x07,
                0x12,
                .. Varint((ulong)battleEvent.Length),
                .. battleEvent,
                .. holder == "frame" ? strangers : [],
            ];
            var replay = new BattleRecordFrames(7);
            replay.OnGetResponse(
                Gzip([0x0A, .. Varint((ulong)frame.Length), .. frame, .. holder == "list" ? strangers : []])
            );
            return replay.mSyncFrameEventDatas.Count;
        }

        // Copied as each field of n comes: 2 + 4 + ... + 2n = n (n + 1) bytes.
        int most = (int)Math.Floor(Math.Sqrt(BattleRecordFrames.MostCopiedUnknownBytes));
        while ((long)most * (most + 1) > BattleRecordFrames.MostCopiedUnknownBytes)
            most--;
        Assert.Equal((1, 0), (Loaded(most), Loaded(most + 1)));
        Assert.Single(battle.Client.Errors);
    }

    // Recordings of one kind of thing many times over, as one who read only their description could write them: the
    // frames and events hold what a battle's do (a battle's id, an event's type, a payload, receivers), some of them
    // fields of another version. Each is loaded at a size that fits easily, to see what one of its pieces holds, and
    // then at the size that would hold a little more than a replay may: that one is refused before it is decoded, and
    // says that it is too large. The limit on items alone let a recording of a frame of one event each, of 512 KB,
    // hold a gigabyte.
    [Theory]
    [InlineData("empty frames")]
    [InlineData("frames of an event")]
    [InlineData("frames of an event with a payload")]
    [InlineData("events of one frame")]
    [InlineData("events with a receiver")]
    [InlineData("events with a field of another version")]
    [InlineData("receivers of one event")]
    public void A_recording_that_would_hold_more_than_a_replay_may_is_refused_as_too_large_before_it_is_decoded(
        string kind
    )
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("序列化FightOutputList失败");
        (BattleRecordFrames Replay, long Held) Load(int pieces)
        {
            byte[] body = Gzip(Written(kind, pieces));
            long before = SettledMemory();
            var replay = new BattleRecordFrames(7);
            replay.OnGetResponse(body);
            long held = SettledMemory() - before;
            GC.KeepAlive(replay);
            return (replay, held);
        }

        // Enough of them to hold some megabytes, so that what the process's other threads hold or let go of between
        // the two counts of memory moves the measure by little: twenty thousand receivers hold some 80 KB, and once
        // came out as less than nothing.
        int pieces = 20_000;
        (BattleRecordFrames few, long heldByFew) = Load(pieces);
        while (heldByFew < 4 << 20 && pieces < 1 << 22)
        {
            pieces *= 2;
            (few, heldByFew) = Load(pieces);
        }
        Assert.NotEmpty(few.mSyncFrameEventDatas);
        int tooMany = (int)Math.Min(int.MaxValue, BattleRecordFrames.MostHeldBytes * 1.05 * pieces / heldByFew);
        (BattleRecordFrames refused, long heldByRefused) = Load(tooMany);

        Assert.Equal((0, BattleRecordFrames.TooLarge), (refused.mSyncFrameEventDatas.Count, refused.Refusal));
        Assert.InRange(heldByRefused, long.MinValue, 1 << 20);
    }

    // A recording is given to the decoder a run of frames, events or receivers at a time. Written as a stranger who
    // read only what the messages hold might write it, with more of each than a run holds, it must decode to the same
    // frames as given whole: fields in any order, a list split over several fields, packed and one at a time, fields of
    // another version between and inside frames, frames and events written as groups, a single field met twice.
    [Theory]
    [InlineData("frames in runs")]
    [InlineData("events of one frame")]
    [InlineData("receivers of one event")]
    [InlineData("groups")]
    public void A_recording_decoded_a_run_at_a_time_is_the_recording_decoded_whole(string kind)
    {
        using var battle = new BattleScene();
        static byte[] Field(int number, byte[] value) =>
            [.. Varint((ulong)(number << 3 | 2)), .. Varint((ulong)value.Length), .. value];
        static byte[] Group(int number, byte[] body) =>
            [.. Varint((ulong)(number << 3 | 3)), .. body, .. Varint((ulong)(number << 3 | 4))];
        static byte[] Many(int times, Func<int, byte[]> piece) => [.. Enumerable.Range(0, times).SelectMany(piece)];
        // Receivers packed, some of them negative, ten bytes each; and one at a time.
        static byte[] Packed(int from, int count) =>
            Field(3, Many(count, at => Varint((ulong)(long)(at % 7 == 0 ? -(from + at) : from + at))));
        static byte[] Single(int from, int count) => Many(count, at => [0x18, .. Varint((ulong)(from + at))]);
        // An event written backwards: receivers, payload, then its type; now and then a field of another version.
        static byte[] Event(int at) =>
            [
                .. Single(at, at % 3),
                0x12,
                0x02,
                (byte)at,
                0x01,
                0x08,
                .. Varint((ulong)(at % 50)),
                .. at % 5 == 0 ? (byte[])[0x48, 0x01] : [],
            ];
        byte[] plain = kind switch
        {
            // The battle's id after its events, and fields of another version between frames.
            "frames in runs" => Many(
                2500,
                at =>
                    [
                        .. Field(1, [.. Field(2, Event(at)), 0x50, .. Varint((ulong)at), 0x08, 0x07]),
                        .. at % 100 == 0 ? (byte[])[0x10, 0x01] : [],
                    ]
            ),
            // A frame of more events than a run among frames of few, its battle's id met twice, the last one standing.
            "events of one frame" =>
            [
                .. Many(1500, at => Field(1, [0x08, 0x07, .. Field(2, Event(at))])),
                .. Field(
                    1,
                    [
                        0x08,
                        0x08,
                        .. Many(3000, at => [.. Field(2, Event(at)), .. at % 400 == 0 ? Field(11, [1, 2]) : []]),
                        0x08,
                        0x07,
                    ]
                ),
                .. Many(1500, at => Field(1, [0x08, 0x07, .. Field(2, Event(at))])),
            ],
            // An event of more receivers than a run, over several fields packed and not, its type and payload twice.
            "receivers of one event" => Field(
                1,
                [
                    0x08,
                    0x07,
                    .. Field(
                        2,
                        [
                            0x08,
                            0x05,
                            0x12,
                            0x01,
                            0x09,
                            .. Packed(0, 2600),
                            .. Single(5000, 700),
                            0x48,
                            0x02,
                            .. Packed(9000, 1500),
                            .. Packed(20000, 3),
                            0x12,
                            0x02,
                            0x0A,
                            0x0B,
                            0x08,
                            0x06,
                            .. Single(30000, 1100),
                        ]
                    ),
                ]
            ),
            // Frames and events as groups, one frame of more events than a run, one event of more receivers.
            "groups" =>
            [
                .. Many(1200, at => Group(1, [0x08, 0x07, .. Group(2, Event(at))])),
                .. Group(
                    1,
                    [
                        0x08,
                        0x07,
                        .. Many(1300, at => Group(2, Event(at))),
                        .. Group(2, [0x08, 0x01, .. Packed(0, 2100), .. Single(7, 1030)]),
                    ]
                ),
            ],
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        var replay = new BattleRecordFrames(7);
        replay.OnGetResponse(Gzip(plain));

        // The frames, each with the fields of another version that it keeps; the list's own are not kept.
        static byte[] Frames(IEnumerable<SyncFrameEventData> frames)
        {
            var list = new FightOutputList();
            list.eventList.AddRange(frames);
            return MsgFormat.Serialize(list)!;
        }
        Assert.Equal("", replay.Refusal);
        Assert.Equal(
            Frames(MsgFormat.Deserialize<FightOutputList>(plain).eventList),
            Frames(replay.mSyncFrameEventDatas)
        );
    }

    // A recording of a battle as large as the largest played, one of three lanes over 17 rounds, made up as the
    // recordings of three lanes are: some 27 events a frame, each of a payload of 9 bytes, and one in 60 with a
    // receiver.
    [Fact]
    public void A_recording_as_large_as_the_largest_battle_played_loads_whole()
    {
        using var battle = new BattleScene();
        byte[] battleEvent = [0x08, .. Varint(400), 0x12, 0x09, .. new byte[9]];
        byte[] received = [.. battleEvent, 0x18, 0x0A];
        var plain = new MemoryStream();
        const int Frames = 38_000;
        for (int frame = 0; frame < Frames; frame++)
        {
            var events = new List<byte> { 0x08, 0x07 };
            for (int at = 0; at < 27; at++)
            {
                byte[] chosen = (frame * 27 + at) % 60 == 0 ? received : battleEvent;
                events.AddRange([0x12, .. Varint((ulong)chosen.Length), .. chosen]);
            }
            plain.Write([0x0A, .. Varint((ulong)events.Count), .. events]);
        }

        var replay = new BattleRecordFrames(7);
        replay.OnGetResponse(Gzip(plain.ToArray()));

        Assert.Equal((Frames, ""), (replay.mSyncFrameEventDatas.Count, replay.Refusal));
        Assert.Equal(Frames * 27, replay.mSyncFrameEventDatas.Sum(frame => frame.events.Count));
    }

    // A load that fails lets go of all that it took: neither the body that it was brought, which the request keeps, nor
    // a buffer of the decoder's stays behind. Before, a recording of a million frames cut in its last one left 17 MB in
    // the decoder's pool, and one of four million 67 MB; a download of 32 MB that did not inflate stayed whole until
    // the replay was left.
    [Theory]
    [InlineData("decoded")]
    [InlineData("downloaded")]
    public void A_load_that_fails_lets_go_of_what_it_took_at_once(string failure)
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("序列化FightOutputList失败");
        // A million frames, the last one cut short; or a download of 32 MB, stored, whose length at its end is no
        // longer that of what it holds.
        byte[] cut = Gzip([.. Written("frames of an event", 1 << 20), 0x0A, 0x05, 0x08]);
        byte[] stored = Gzip(RandomBytes(32 << 20), CompressionLevel.NoCompression);
        stored[^1] ^= 0x01;
        using var server = new WebServer();
        server.Map(BattleHost.ReplayPath, _ => new Reply(stored));
        VerDataManager.VideoUrl = server.Url;

        long before = SettledMemory();
        var replay = new BattleRecordFrames(7);
        if (failure == "decoded")
            replay.OnGetResponse(cut);
        else
        {
            replay.DownloadBattleFrames();
            battle.Client.StepUntil(() => replay.Inited);
        }
        long held = SettledMemory() - before;
        GC.KeepAlive(replay);
        VerDataManager.VideoUrl = "";

        Assert.Equal((0, BattleRecordFrames.Damaged), (replay.mSyncFrameEventDatas.Count, replay.Refusal));
        Assert.InRange(held, long.MinValue, 1 << 20);
    }

    // The memory that the process holds once collections no longer change it. The runtime's own count with a collection
    // stops once two counts are within a twentieth of each other, which in a process of some hundreds of megabytes is
    // more than what these tests weigh.
    private static long SettledMemory()
    {
        long last = -1;
        for (int round = 0; round < 20; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long now = GC.GetTotalMemory(forceFullCollection: false);
            if (Math.Abs(now - last) < 16 << 10)
                return now;
            last = now;
        }
        return last;
    }

    /// <summary>A recording of so many pieces of a kind, as its description lays it out.</summary>
    private static byte[] Written(string kind, int pieces)
    {
        static byte[] Field(int number, byte[] value) =>
            [(byte)(number << 3 | 2), .. Varint((ulong)value.Length), .. value];
        static byte[] Times(byte[] piece, int times)
        {
            var all = new byte[(long)piece.Length * times];
            for (int at = 0; at < times; at++)
                piece.CopyTo(all, at * piece.Length);
            return all;
        }
        // Battle 7's frame; an event of type 1, and with a payload of one byte, receiver 2, or field 9 as 0 after it.
        byte[] frame = [0x08, 0x07];
        byte[] battleEvent = [0x08, 0x01];
        return kind switch
        {
            "empty frames" => Times(Field(1, frame), pieces),
            "frames of an event" => Times(Field(1, [.. frame, .. Field(2, battleEvent)]), pieces),
            "frames of an event with a payload" => Times(
                Field(1, [.. frame, .. Field(2, [.. battleEvent, 0x12, 0x01, 0x05])]),
                pieces
            ),
            "events of one frame" => Field(1, [.. frame, .. Times(Field(2, battleEvent), pieces)]),
            "events with a receiver" => Field(1, [.. frame, .. Times(Field(2, [.. battleEvent, 0x18, 0x02]), pieces)]),
            "events with a field of another version" => Field(
                1,
                [.. frame, .. Times(Field(2, [.. battleEvent, 0x48, 0x00]), pieces)]
            ),
            "receivers of one event" => Field(
                1,
                [.. frame, .. Field(2, [.. battleEvent, .. Field(3, new byte[pieces])])]
            ),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        new Random(5).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void Timed_actions_fire_latest_first_and_outlive_a_failing_callback()
    {
        using var battle = new BattleScene();
        battle
            .Client.AllowError("ActionEvent异常")
            .Lua(
                """
                fired = ""
                local actions = Client.BattleField.Instance.ActionSystem
                local action = actions:NewAction(0.5)
                for _, event in ipairs { { 0.2, "a" }, { 0.2, "b" }, { 0.4, "c" }, { 0.9, "late" } } do
                    action:AddPointEvent(event[1], function() fired = fired .. event[2] end)
                end
                actions:NewAction(9):AddUpdateEvent(function() error("broken") end)
                """
            );
        battle.Client.Run(1.5f);

        Assert.Equal("bac", battle.Client.Eval<string>("fired"));
    }

    [Theory]
    [InlineData("AddPointEvent(0, ")]
    [InlineData("AddUpdateEvent(")]
    public void Nothing_of_a_timed_action_fires_once_a_callback_has_left_the_battle(string leavingCallback)
    {
        using var battle = new BattleScene();
        battle.Client.Lua(
            $$"""
            fired = ""
            local action = Client.BattleField.Instance.ActionSystem:NewAction(1)
            action:AddPointEvent(0, function() fired = fired .. " late" end)
            action:{{leavingCallback}}function() fired = fired .. "left"; Client.BattleField.Instance:OnExitBattleScene() end)
            """
        );
        battle.Client.Step(2);
        Assert.Equal("left", battle.Client.Eval<string>("fired"));
    }

    [Fact]
    public void A_crowd_between_two_frames_allocates_nothing()
    {
        using var battle = new BattleScene(fog: true);
        battle.Client.Lua("BattleField.quiet = true; OpenMaps()");
        IEnumerable<int> crowd = Enumerable.Range(1, 150);
        battle.Play([.. crowd.Select(id => battle.Birth(id, Us + id % 2, id % 30 - 15, id / 30 - 2))]);
        battle.Play([.. crowd.SelectMany(id => battle.March(id, 30).Append(battle.Wound(id, 50)))]);
        battle[1].AddShareBuff("chain", Bolt);
        battle[2].AddShareBuff("chain", Bolt);
        battle.Idle(20);

        long least = long.MaxValue;
        for (int step = 0; step < 5; step++)
        {
            battle.Root.OnReceiveFrameEvent(Frame());
            battle.Root.OnReceiveFrameEvent(Frame());
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 6; frame++)
                World.Step(HeadlessWorld.FrameLength);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    private static byte[] Varint(ulong value)
    {
        var written = new List<byte>();
        for (; value >= 0x80; value >>= 7)
            written.Add((byte)(value | 0x80));
        written.Add((byte)value);
        return [.. written];
    }

    private static byte[] Gzip(byte[] plain, CompressionLevel level = CompressionLevel.Fastest)
    {
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, level))
            gzip.Write(plain);
        return packed.ToArray();
    }
}
