using System.Globalization;
using System.IO.Compression;
using BattleManager;
using Lanes.Bench;
using Lanes.Peers;
using Lanes.Runtime;
using MsgDef;
using NetworkLib;
using static Lanes.Client.Tests.OnlineGame;

namespace Lanes.Client.Tests;

public sealed class ReplayTests : IDisposable
{
    private readonly OnlineGame game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(GroupDef.Left)]
    [InlineData(GroupDef.Right)]
    public void A_replay_shows_the_players_own_purse_and_ends_with_the_battles_winner(GroupDef side)
    {
        const string Seen = "('%s %d %s'):format(State.outcome, State.gold, table.concat(State.hand, ','))";
        game.Host.LoneSide = side;
        PlayABattle();
        Assert.NotEqual("draw", game.Outcome);
        game.Click("extras/online", "online_panel/window/battles/replay");

        game.Await("hud_panel");
        Assert.Null(BattleField.Instance!.Battle);
        game.Until(() => Notice is null);
        game.Client.StepUntil("State.time > 1");
        game.Client.StepUntil(() =>
        {
            for (int frame = 0; frame < 20; frame++)
                BattleField.Instance.SyncRecordBattleFrame();
            return game.Client.Eval<bool>("State.outcome ~= nil");
        });

        Assert.Equal(
            $"{game.Outcome} {game.Player.MyGold} {string.Join(',', game.Player.BuildCard.Values)}",
            game.Client.Eval<string>(Seen)
        );
        // Watching a battle again wins nothing: no win is noted of the replay, whatever its end.
        Assert.False(game.Client.Eval<bool>("Client.Preferences.Has('won_replay')"));
    }

    // A replay plays the recording from its first frame, whose gold is the first that the tray shows. Nothing is bought
    // in the prepare time, which outlasts a pop.
    [Fact]
    public void A_replays_tray_names_no_gold_until_the_recording_tells_it_and_then_shows_it_without_a_pop()
    {
        PlayABattle();
        int starting = game.Battle.Simulation.BattleData.InitialGlod;
        game.Click("extras/online", "online_panel/window/battles/replay");
        game.Until(() => Tray.Gold is not null);

        List<string> shown = Tray.GoldWhile(game.Client, () => !game.Client.Eval<bool>("State.hasBegun"));

        Assert.Equal(["", $"{starting}"], shown);
    }

    // A kill may come at any frame once the battle has ended: what its end leaves for the next start is on the disk from
    // the frame on which the session lets the line go, a win's mark and the battle to watch again alike.
    [Theory]
    [InlineData("played out")]
    [InlineData("given up")]
    public void What_a_battles_end_leaves_for_the_next_start_is_saved_as_the_session_ends(string end)
    {
        game.Host.LoneSide = GroupDef.Left;
        CommonDef.Seed(1);
        game.Join(ShortDuel);
        if (end == "given up")
        {
            while (game.Battle.Simulation.CurrentRound < game.Battle.Simulation.GiveUpRound)
                game.Host.Step();
            game.CatchUp();
            game.Click("hud_panel/pause", "pause_panel/window/buttons/give_up", "confirm_panel/window/yes");
        }
        var pilot = new Autopilot(game.Battle.Holder, game.Player);
        game.Until(() =>
        {
            if (end == "played out")
                pilot.Act();
            game.Host.Step();
            return NetworkMgr.Instance.network is null;
        });

        Dictionary<string, string> kept = new PreferenceFile(
            Path.Combine(game.Client.DataFolder, "preferences.json")
        ).Read();
        Assert.Equal(
            (
                $"{ShortDuel} {game.Battle.FightID} {game.Guest.PlayerID}",
                game.Outcome == "victory",
                end == "given up" ? "defeat" : "victory"
            ),
            (kept.GetValueOrDefault("last_battle"), kept.ContainsKey("won_duel"), game.Outcome)
        );
    }

    // A disk that is full as the battle ends keeps neither the win nor the battle to watch again: the result is shown
    // all the same and the player is told, and once there is room the next save keeps both.
    [Fact]
    public void A_battle_that_ends_on_a_full_disk_shows_its_result_tells_the_player_and_is_kept_once_there_is_room()
    {
        string path = Path.Combine(game.Client.DataFolder, "preferences.json");
        var disk = new FillingStore(new PreferenceFile(path));
        Preferences.Store = disk;
        game.Client.AllowError("No space left on device");
        game.Host.LoneSide = GroupDef.Left;
        CommonDef.Seed(1);
        game.Join(ShortDuel);
        disk.Full = true;
        var pilot = new Autopilot(game.Battle.Holder, game.Player);
        game.Until(() =>
        {
            pilot.Act();
            game.Host.Step();
            return NetworkMgr.Instance.network is null;
        });

        game.Await("result_panel");
        Assert.Equal(("victory", "victory"), (game.Outcome, game.Client.Eval<string>("State.outcome")));
        Assert.Contains(
            $"Your progress could not be saved: The preferences {path} could not be written: No space left on device.",
            PlayerNotice.Showing!.Lines
        );
        Assert.False(new PreferenceFile(path).Read().ContainsKey("last_battle"));

        disk.Full = false;
        Preferences.Save();
        Dictionary<string, string> kept = new PreferenceFile(path).Read();
        Assert.Equal(
            ($"{ShortDuel} {game.Battle.FightID} {game.Guest.PlayerID}", "1"),
            (kept.GetValueOrDefault("last_battle"), kept.GetValueOrDefault("won_duel"))
        );
    }

    /// <summary>The game's own file, on a disk that refuses every save while it is full.</summary>
    private sealed class FillingStore(PreferenceFile file) : IPreferenceStore
    {
        public bool Full { get; set; }

        public Dictionary<string, string> Read() => file.Read();

        public PreferenceState State => file.State;

        public PreferenceDamage? Damage => file.Damage;

        public void Write(IReadOnlyDictionary<string, string> values)
        {
            if (Full)
                throw new IOException(
                    $"The preferences {file.FilePath} could not be written: No space left on device."
                );
            file.Write(values);
        }
    }

    [Fact]
    public void A_truncated_corrupt_or_enormous_recording_ends_the_loading_with_an_error()
    {
        PlayABattle();
        byte[] whole = game.Battle.Recording!;
        byte[] corrupt = [.. whole];
        corrupt[corrupt.Length / 2] ^= 0x10;
        // A recording that came and was refused says why, as does one whose download stopped short of the length that
        // its server gave, or whose server gave more than any recording can be; one that did not come, or is another
        // battle's, says none.
        // An answer of an error is the server's having none, however its body ends.
        (byte[] Body, int Status, Fault Fault, string Error, string Told)[] cases =
        [
            (whole, 200, Fault.NotFound, "OnRequestError()", "No replay"),
            (whole, 200, Fault.Cut, "OnRequestError()", "Replay damaged"),
            (whole, 200, Fault.Overstate, "OnRequestError()", "Replay too large"),
            (whole, 503, Fault.Cut, "OnRequestError()", "No replay"),
            (whole, 503, Fault.Overstate, "OnRequestError()", "No replay"),
            (whole[..(whole.Length / 2)], 200, Fault.None, "序列化FightOutputList失败", "Replay damaged"),
            (corrupt, 200, Fault.None, "序列化FightOutputList失败", "Replay damaged"),
            (Enormous(), 200, Fault.None, "序列化FightOutputList失败", "Replay too large"),
            (Crowded(game.Battle.FightID), 200, Fault.None, "序列化FightOutputList失败", "Replay too large"),
            (
                Crowded(game.Battle.FightID, grouped: true),
                200,
                Fault.None,
                "序列化FightOutputList失败",
                "Replay too large"
            ),
            (OfAnotherBattle(whole), 200, Fault.None, "is not this battle's", "No replay"),
        ];

        foreach (var (body, status, fault, error, told) in cases)
        {
            int errorsBefore = game.Client.AllowError(error).Errors.Length;
            game.Host.Web.Map(BattleHost.ReplayPath, _ => new Reply(body, status));
            game.Host.Web.Fail(BattleHost.ReplayPath, fault);
            game.Click("extras/online", "online_panel/window/battles/replay");

            game.Until(() => Notice is "No replay" or "Replay damaged" or "Replay too large");
            Assert.Equal(told, Notice);
            Assert.Contains(game.Client.Errors[errorsBefore..], line => line.Contains(error));
            Assert.Empty(BattleField.Instance!.mBattleUnits);
            game.Await("notice_panel");
            game.Click("notice_panel/window/button");
            game.Await("menu_panel");
        }
    }

    [Fact]
    public void A_recording_written_from_its_description_alone_plays_as_the_servers_own_to_the_same_end()
    {
        PlayABattle();
        byte[] ours = game.Battle.Recording!;
        byte[] theirs = WrittenByHand(Recorded());
        Assert.NotEqual(ours, theirs);

        (string Seen, int Executed, byte[] Frames) fromOurs = Watch(ours);
        (string Seen, int Executed, byte[] Frames) fromTheirs = Watch(theirs);

        Assert.Equal((fromOurs.Seen, fromOurs.Executed), (fromTheirs.Seen, fromTheirs.Executed));
        Assert.Equal(fromOurs.Frames, fromTheirs.Frames);
        Assert.StartsWith($"{game.Outcome} ", fromTheirs.Seen);
    }

    [Fact]
    public void A_replay_paused_stands_still_and_one_left_midway_plays_whole_from_its_start_when_opened_again()
    {
        PlayABattle();
        (string Seen, int Executed, byte[] Frames) whole = Watch(game.Battle.Recording!);

        game.Click("extras/online", "online_panel/window/battles/replay");
        game.Await("hud_panel");
        game.Until(() => Notice is null);
        PlayOut(() => BattleField.Instance!.Frames!.ServerFramesExecuted >= whole.Executed / 2);
        game.Client.Lua("require('Screens/Pause'):open()");
        // The frames handed on already are played, to within the one that the client clock trails; then nothing more.
        game.Client.Step();
        int paused = BattleField.Instance!.Frames!.ServerFramesExecuted;
        game.Client.Run(3);
        Assert.Equal(paused, BattleField.Instance.Frames.ServerFramesExecuted);
        game.Client.Lua("require('Screens/Pause'):close()");
        game.Client.StepUntil(() => BattleField.Instance.Frames.ServerFramesExecuted > paused + 10);
        game.Client.Lua("require('Flow').toMenu()");
        game.Await("menu_panel");

        (string Seen, int Executed, byte[] Frames) again = Watch(game.Battle.Recording!);
        Assert.Equal((whole.Seen, whole.Executed), (again.Seen, again.Executed));
    }

    [Fact]
    public void A_recording_that_stops_short_of_the_battles_end_tells_the_player_so_once_its_last_frame_has_played()
    {
        PlayABattle();
        static bool IsEnd(SyncEvent e) => e.event_type == (int)BattleEventType.BattleEnd;
        (string Name, Action<List<SyncFrameEventData>> Cut)[] cases =
        [
            ("without its last frame", frames => frames.RemoveAt(frames.Count - 1)),
            ("without the end", frames => frames.ForEach(frame => frame.events.RemoveAll(IsEnd))),
            ("cut in half", frames => frames.RemoveRange(frames.Count / 2, frames.Count - frames.Count / 2)),
            ("of its first frame alone", frames => frames.RemoveRange(1, frames.Count - 1)),
        ];

        foreach (var (name, cut) in cases)
        {
            FightOutputList recording = Recorded();
            cut(recording.eventList);
            Serve(Packed(recording));
            int frames = recording.eventList.Count;
            game.Click("extras/online", "online_panel/window/battles/replay");
            game.Await("hud_panel");
            // A recording of one frame may have played out before the loading's notice has gone.
            game.Until(() => Notice != "Replay");
            PlayOut(() => BattleField.Instance!.Frames!.ServerFramesExecuted == frames);
            game.Client.Run(1);

            Assert.True(Notice == "Replay cut short", $"A recording {name} ends in {Notice ?? "no word"}.");
            Assert.Equal([false], game.Client.Lua("return State.outcome ~= nil"));
            game.Click("notice_panel/window/button");
            game.Await("menu_panel");
        }

        // The next replay, of the whole recording, plays to its end.
        Serve(game.Battle.Recording!);
        game.Click("extras/online", "online_panel/window/battles/replay");
        game.Await("hud_panel");
        game.Until(() => Notice is null);
        PlayOut(() => game.Client.Eval<bool>("State.outcome ~= nil"));
        Assert.Equal(game.Outcome, game.Client.Eval<string>("State.outcome"));
    }

    [Fact]
    public void A_recording_cut_short_and_left_before_its_last_frame_plays_says_nothing_on_the_way_out()
    {
        PlayABattle();
        FightOutputList recording = Recorded();
        recording.eventList.RemoveRange(
            recording.eventList.Count / 2,
            recording.eventList.Count - recording.eventList.Count / 2
        );
        Serve(Packed(recording));
        game.Click("extras/online", "online_panel/window/battles/replay");
        game.Await("hud_panel");
        game.Until(() => Notice is null);
        PlayOut(() => BattleField.Instance!.mBattleRecordFrame!.RemainingFrames == 0);
        Assert.False(BattleField.Instance!.IsRecordPlayedOut());

        // The last frame plays while the curtain falls, after Leave.
        game.Client.Lua("require('Screens/Pause'):open()");
        game.Click("pause_panel/window/buttons/give_up");
        var seen = new List<string?>();
        bool playedOut = false;
        game.Until(() =>
        {
            seen.Add(Notice);
            playedOut |= BattleField.Instance?.IsRecordPlayedOut() == true;
            return SceneObject.Find("menu_panel") is not null;
        });
        game.Client.Run(1);

        Assert.True(playedOut);
        Assert.All(seen.Append(Notice), Assert.Null);
    }

    [Theory]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void The_replay_of_a_battle_whose_id_is_negative_or_at_an_int32s_end_is_offered_and_asked_for_by_that_id(
        int fightID
    )
    {
        // A battle's id is any int32 that its server gives.
        game.Client.Lua(
            $"require('Online/Replay').remember(require('GameLogic/Battles').online('duel', {ShortDuel}, {fightID}, 10))"
        );
        game.Client.AllowError("OnRequestError()");
        game.Click("extras/online", "online_panel/window/battles/replay");

        game.Until(() => game.Host.Web.Requests.Length > 0);
        Assert.EndsWith($"req_fight_video?fight_id={fightID}", game.Host.Web.Requests[^1].Target);
    }

    [Theory]
    [InlineData("99999999999999999999")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("")]
    public void A_remembered_battle_whose_id_is_past_an_int32_is_not_offered(string fightID)
    {
        // Written by hand, or by a build that knew other ids: no server gives such a battle.
        game.Client.Lua($"Client.Preferences.SetString('last_battle', '{ShortDuel} {fightID} 10')");
        game.Click("extras/online");

        Assert.Equal([false], game.Client.Lua("return require('Online/Replay').last() ~= nil"));
    }

    // Any text in the remembered battle's place, as a hand or another build may leave it: each char of a whole one
    // changed, the text cut at every length, and random texts. The battle is offered only as three whole numbers of a
    // server's range that a reader of the text alone would take, and of a battle that the sheets hold.
    [Fact]
    public void A_remembered_battle_of_any_text_is_offered_only_as_the_numbers_that_it_holds()
    {
        string whole = $"{ShortDuel} -2147483648 2147483647";
        const string Interesting = "0123456789 -+.e\n\0x٣";
        var random = new Random(20250611);
        List<string> texts = [];
        for (int at = 0; at < whole.Length; at++)
        {
            texts.Add(whole[..at]);
            foreach (char other in Interesting)
                texts.Add(whole[..at] + other + whole[(at + 1)..]);
        }
        for (int count = 0; count < 200; count++)
            texts.Add(
                string.Concat(
                    Enumerable.Range(0, random.Next(12)).Select(_ => Interesting[random.Next(Interesting.Length)])
                )
            );
        game.Click("extras/online");

        foreach (string text in texts)
        {
            Preferences.SetString("last_battle", text);
            object?[] seen = game.Client.Lua(
                """
                local setup = require('Online/Replay').last()
                return setup and ('%d %d %d'):format(setup.battleID, setup.fightID, setup.playerID) or 'none'
                """
            );
            string[] fields = text.Split(' ');
            bool offered =
                fields.Length == 3
                && fields.All(field => field.TrimStart('-').Length > 0 && field.TrimStart('-').All(char.IsAsciiDigit))
                && !fields[0].StartsWith('-')
                && !fields[2].StartsWith('-')
                && fields[1].LastIndexOf('-') <= 0
                && fields.All(field => int.TryParse(field, CultureInfo.InvariantCulture, out _))
                && game.Client.Eval<bool>(
                    $"require('Framework/Sheets').battle_cfg[{int.Parse(fields[0], CultureInfo.InvariantCulture)}] ~= nil"
                );
            string expected = offered
                ? string.Join(' ', fields.Select(field => int.Parse(field, CultureInfo.InvariantCulture)))
                : "none";
            Assert.True(expected == (string?)seen[0], $"{text}: {seen[0]}, not {expected}");
        }
    }

    [Fact]
    public void A_download_longer_than_any_recording_is_given_up_once_it_is_past_that_length()
    {
        PlayABattle();
        game.Client.AllowError("OnRequestError()");
        // No length is stated, and filler follows the body until the client lets go.
        game.Host.Web.Map(
            BattleHost.ReplayPath,
            _ => new Reply(new byte[BattleRecordFrames.MaxRecordingBytes + (1 << 20)])
        );
        game.Host.Web.Fail(BattleHost.ReplayPath, Fault.Flood);
        game.Click("extras/online", "online_panel/window/battles/replay");

        game.Until(() => Notice is "No replay" or "Replay too large");
        Assert.Equal("Replay too large", Notice);
        Assert.Contains(game.Client.Errors, line => line.Contains("OnRequestError()") && line.Contains("larger than"));
        Assert.Empty(BattleField.Instance!.mBattleUnits);
    }

    [Fact]
    public void A_recording_that_trickles_in_is_given_up_within_seconds_and_the_player_told()
    {
        SteppedClock clock = AskForTheReplayServed(Fault.Trickle);
        game.Client.AllowError("OnRequestError()");

        // Each byte comes five seconds after the one before: the line never falls silent, but brings nowhere near a
        // recording, and in under 10 bytes the player knows.
        int pieces = AdvanceWithEachPiece(clock, TimeSpan.FromSeconds(5));
        Assert.Equal("No replay", Notice);
        Assert.InRange(pieces, 2, 10);
        Assert.Contains(game.Client.Errors, line => line.Contains("OnRequestError()") && line.Contains("fewer than"));
    }

    [Fact]
    public void A_recording_whose_answer_takes_longer_than_the_floor_window_to_begin_still_loads()
    {
        SteppedClock clock = AskForTheReplayServed(Fault.Late);

        // A server that is slow to begin is watched for silence, which allows it longer.
        clock.Advance(TimeSpan.FromSeconds(12));
        game.Client.Run(0.5f);
        game.Host.Web.Heal();
        game.Until(() => Notice != "Replay");
        Assert.Null(Notice);
    }

    [Fact]
    public void A_recording_sent_without_its_length_loads_for_as_long_as_its_bytes_keep_coming()
    {
        SteppedClock clock = AskForTheReplayServed(Fault.Dribble);

        // Each piece comes two seconds after the one before: far above the floor, and never a silence.
        int pieces = AdvanceWithEachPiece(clock, TimeSpan.FromSeconds(2));
        Assert.Null(Notice);
        Assert.InRange(pieces * 2, 30, int.MaxValue);
    }

    [Fact]
    public void A_download_that_the_player_cancels_is_let_go_and_calls_nobody_back()
    {
        SteppedClock clock = AskForTheReplayServed(Fault.Silence);
        game.Click("notice_panel/window/button");
        game.Await("menu_panel");

        // A download still held would now fail as silent, and tell a battle that is gone.
        clock.Advance(TimeSpan.FromSeconds(20));
        game.Client.Run(1f);
        Assert.DoesNotContain(game.Client.Errors, line => line.Contains("OnRequestError()"));
    }

    // A battle played, then its replay asked for from a server that answers so, on a clock that the test moves.
    private SteppedClock AskForTheReplayServed(Fault fault)
    {
        PlayABattle();
        var clock = new SteppedClock();
        WebRequest.Instance.Clock = clock;
        game.Host.Web.Fail(BattleHost.ReplayPath, fault);
        game.Click("extras/online", "online_panel/window/battles/replay");
        game.Until(() => Notice == "Replay" && game.Host.Web.Requests.Length > 0);
        return clock;
    }

    /// <summary>
    /// Moves the clock on by so much as each piece of the replay's answer leaves the server, until the loading notice
    /// goes; gives the number of pieces.
    /// </summary>
    private int AdvanceWithEachPiece(SteppedClock clock, TimeSpan each)
    {
        var pace = new ServerPace(game.Host.Web, BattleHost.ReplayPath, clock, each);
        game.Until(() =>
        {
            pace.Follow();
            return Notice != "Replay";
        });
        return pace.Pieces;
    }

    /// <summary>The same frames, labelled as another battle's.</summary>
    private static byte[] OfAnotherBattle(byte[] recording)
    {
        var frames = MsgFormat.Deserialize<FightOutputList>(BattleRecordFrames.GZipDecompressData(recording).ToArray());
        frames.eventList.ForEach(frame => frame.fight_id++);
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            gzip.Write(MsgFormat.Serialize(frames));
        return packed.ToArray();
    }

    /// <summary>A sound recording, so that only its size is against it.</summary>
    private static byte[] Enormous()
    {
        const int Megabyte = 1 << 20;
        SyncFrameEventData frame = BattleScene.Frame(new SyncEvent { event_type = 400, data = new byte[Megabyte] });
        byte[] piece = MsgFormat.Serialize(new FightOutputList { eventList = { frame } })!;
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            for (int size = 0; size <= BattleRecordFrames.MaxRecordingBytes; size += Megabyte)
                gzip.Write(piece);
        return packed.ToArray();
    }

    /// <summary>
    /// A recording of this battle well within the size of one, and a few hundred kilobytes as it travels, that holds more
    /// frames than a recording can: each is empty, and would take the decoder many times its bytes. Grouped, each frame
    /// is written as a group, which the decoder reads as it reads a frame of its own length.
    /// </summary>
    private static byte[] Crowded(int fightID, bool grouped = false)
    {
        byte[] frame = MsgFormat.Serialize(new FightOutputList { eventList = { new() { fight_id = fightID } } })!;
        if (grouped)
            // Field 1 as a start of a group, the frame's fields, and the group's end.
            frame = [0x0B, .. frame[2..], 0x0C];
        var block = new byte[frame.Length * 65536];
        for (int offset = 0; offset < block.Length; offset += frame.Length)
            frame.CopyTo(block, offset);
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            for (int frames = 0; frames <= BattleRecordFrames.MaxRecordedItems; frames += 65536)
                gzip.Write(block);
        return packed.ToArray();
    }

    /// <summary>
    /// Watches a recording to its end: what the player was shown, how many frames were played and every frame
    /// that was loaded, as one text of bytes.
    /// </summary>
    private (string Seen, int Executed, byte[] Frames) Watch(byte[] recording)
    {
        const string Seen = "('%s %d %s'):format(State.outcome, State.gold, table.concat(State.hand, ','))";
        Serve(recording);
        game.Click("extras/online", "online_panel/window/battles/replay");
        game.Await("hud_panel");
        game.Until(() => Notice is null);
        PlayOut(() => game.Client.Eval<bool>("State.outcome ~= nil"));
        var loaded = new FightOutputList();
        loaded.eventList.AddRange(BattleField.Instance!.mBattleRecordFrame!.mSyncFrameEventDatas);
        var watched = (
            game.Client.Eval<string>(Seen),
            BattleField.Instance.Frames!.ServerFramesExecuted,
            MsgFormat.Serialize(loaded)!
        );
        game.Client.Lua("require('Flow').toMenu()");
        game.Await("menu_panel");
        return watched;
    }

    /// <summary>
    /// The recording as one who had only its description would write it: every frame as field 1 of the list, a frame
    /// as its battle's id (field 1) and its events (field 2), an event as its type (1), its payload (2) and its
    /// receivers (3), packed, as a repeated number may be; numbers as varints, a negative one in ten bytes. Then
    /// gzip written out by hand, in two members, each with a file name and a time in its header.
    /// </summary>
    private static byte[] WrittenByHand(FightOutputList recording)
    {
        var plain = new List<byte>();
        foreach (SyncFrameEventData frame in recording.eventList)
        {
            var body = new List<byte>();
            Number(body, 1, frame.fight_id);
            foreach (SyncEvent battleEvent in frame.events)
            {
                var written = new List<byte>();
                Number(written, 1, battleEvent.event_type);
                if (battleEvent.data is { } data)
                    Field(written, 2, data);
                if (battleEvent.player_id_list.Count > 0)
                {
                    var receivers = new List<byte>();
                    battleEvent.player_id_list.ForEach(id => Varint(receivers, (ulong)(long)id));
                    Field(written, 3, [.. receivers]);
                }
                Field(body, 2, [.. written]);
            }
            Field(plain, 1, [.. body]);
        }
        byte[] all = [.. plain];
        return [.. Member(all[..(all.Length / 2)]), .. Member(all[(all.Length / 2)..])];

        static void Varint(List<byte> to, ulong value)
        {
            for (; value >= 0x80; value >>= 7)
                to.Add((byte)(value | 0x80));
            to.Add((byte)value);
        }
        static void Number(List<byte> to, int field, int value)
        {
            Varint(to, (ulong)(field << 3));
            Varint(to, (ulong)(long)value);
        }
        static void Field(List<byte> to, int field, byte[] value)
        {
            Varint(to, (ulong)(field << 3 | 2));
            Varint(to, (ulong)value.Length);
            to.AddRange(value);
        }
        static byte[] Member(byte[] content)
        {
            var member = new MemoryStream();
            // Magic, deflate, a name follows, a time, no extra flags, Unix.
            member.Write([0x1F, 0x8B, 8, 0x08, 0x78, 0x56, 0x34, 0x12, 0, 3, .. "battle.rec"u8, 0]);
            using (var deflate = new DeflateStream(member, CompressionLevel.Optimal, leaveOpen: true))
                deflate.Write(content);
            member.Write(BitConverter.GetBytes(Crc32(content)));
            member.Write(BitConverter.GetBytes(content.Length));
            return member.ToArray();
        }
        static uint Crc32(byte[] content)
        {
            uint crc = 0xFFFFFFFF;
            foreach (byte b in content)
            {
                crc ^= b;
                for (int bit = 0; bit < 8; bit++)
                    crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
            return ~crc;
        }
    }

    /// <summary>The frames of the battle played last, as the host recorded them.</summary>
    private FightOutputList Recorded() =>
        MsgFormat.Deserialize<FightOutputList>(BattleRecordFrames.GZipDecompressData(game.Battle.Recording!).ToArray());

    private static byte[] Packed(FightOutputList recording)
    {
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            gzip.Write(MsgFormat.Serialize(recording));
        return packed.ToArray();
    }

    private void Serve(byte[] body) => game.Host.Web.Map(BattleHost.ReplayPath, _ => new Reply(body));

    /// <summary>Feeds the replay many frames a step, as a long evening's play would, until the condition holds.</summary>
    private void PlayOut(Func<bool> condition) =>
        game.Client.StepUntil(() =>
        {
            for (int frame = 0; frame < 20; frame++)
                BattleField.Instance!.SyncRecordBattleFrame();
            return condition();
        });

    /// <summary>Ends at the menu.</summary>
    private void PlayABattle()
    {
        CommonDef.Seed(1);
        game.Join(ShortDuel);
        var pilot = new Autopilot(game.Battle.Holder, game.Player);
        while (game.Battle.Report is null)
        {
            pilot.Act();
            game.Host.Step();
        }
        game.Await("result_panel");
        game.Until(() => NetworkMgr.Instance.network is null);
        game.Click("result_panel/window/menu");
        game.Await("menu_panel");
    }
}
