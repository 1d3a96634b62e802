/*
 * Plays one seeded sequence of sixty random calls into the real scene root and into a
 * BattleOpeningRules model, checking the two after each call. The theory method owns the loop: it
 * picks a call, applies it to both sides, then has Compare drain and match what each side heard.
 * Open and Answer do the same pairing for starts and replay downloads, drawing from the one
 * Random. The local variable source, set through Open, decides whether server frames and snapshots
 * are also given to the model. Order matters, since the model runs queued frames in the "run" step
 * alone, after the client has rendered.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using Engine;
using Game.Launcher;
using Lanes.Messages;
using Lanes.Runtime;
using MsgDef;
using NetworkLib;
using static BattleManager.BattleEventType;
using static Lanes.Client.Tests.BattleScene;
using Vector = MsgDef.Vector;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded runs of opens and closes from every source (the server, a replay, a local battle, a rejoin), driven on the
/// scene root and on <see cref="BattleOpeningRules"/> side by side, compared after every call on what the script hears,
/// whether the battle runs, the units, and what a close leaves behind.
/// </summary>
public sealed partial class BattleOpeningBesideItsRulesTests
{
    /// <summary>
    /// Shared by starts, server frames, snapshots and recordings, so that what is sent carries the
    /// id of the battle that was opened.
    /// </summary>
    private const int FightID = 42;
    private const string Skirmish = "BattleMode = 2, BattleDataID = 500";
    /// <summary>
    /// Prefixes of the script lines that take part in the comparison. Compare filters the real side
    /// by them but not the model's, so a new kind of line told by the rules must be added here (or
    /// to TipOrEnd) or the two lists will differ.
    /// </summary>
    private static readonly string[] Told =
    [
        "SetPlayerID",
        "OnClickBattleInput",
        "CameraMoveOver",
        "ReconnectClear",
        "RcSoliderCards",
        "RcAllData",
    ];

    private enum Source
    {
        Live,
        Local,
        Replay,
        /// <summary>
        /// A start naming a battle row that cannot be read: it must fail and leave nothing open.
        /// </summary>
        LocalWithoutTables,
    }

    [Theory]
    [MemberData(nameof(Seeds), 40)]
    public void Seeded_opens_and_closes_from_every_source_leave_the_scene_as_the_rules_leave_it(int seed)
    {
        var random = new Random(seed);
        // A replay service that takes the request and never answers: the test answers for it.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // The listener asked for port 0, so the system picks a free one, and the number is known
        // once Start has run. The address must be set before a replay is opened, or its request
        // would not reach the silent service.
        VerDataManager.VideoUrl = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}";
        using var battle = new BattleScene(fightData: null);
        // These errors are expected in the runs: 98765 is the row id that Open gives a local
        // battle without tables, and "OnRequestError()" follows a refused or abandoned download.
        battle
            .Client.AllowError("dropped")
            .AllowError("_frameSync is null")
            .AllowError("OnRequestError()")
            .AllowError("序列化FightOutputList失败")
            .AllowError("no battle 98765")
            .AllowError("Message 803 was not sent");
        var rules = new BattleOpeningRules();
        // The source of the last start that took effect, or null before any and after a failed
        // one. Leaving does not clear it; frames the model queues after a leaving stay unrun, and
        // its next Open discards them.
        Source? source = null;
        int tip = 0;
        int nextActor = 1;
        List<string> trail = [];
        try
        {
            for (int call = 0; call < 60; call++)
            {
                string done;
                // A download under way is answered soon, more often than not.
                bool pending = battle.Root.mBattleRecordFrame is { Inited: false };
                // With a download pending, two draws in three go straight to the answer; otherwise
                // one of twenty numbers is drawn, where 0 to 3 open a battle and 15 to 19 let time
                // run. The first draw is skipped when nothing is pending, so the random sequence
                // depends on the scene's state as well as on the seed.
                switch (pending && random.Next(3) > 0 ? 11 : random.Next(20))
                {
                    case <= 3:
                        done = Open(battle, rules, random, ref source);
                        break;
                    case 4:
                        battle.Root.OnEnterBattleScene();
                        rules.Enter();
                        done = "enter";
                        break;
                    case 5:
                        battle.Root.OnExitBattleScene();
                        rules.Leave();
                        done = "leave";
                        break;
                    case 6:
                        battle.Root.OnExitRecordBattle();
                        rules.LeaveRecord();
                        done = "leave the replay";
                        break;
                    case 7:
                        // Sent through the command centre rather than to the root, so it shows
                        // which handlers are registered: none must answer after a leaving, and a
                        // handler left over from an earlier start would make the script hear the
                        // tap twice.
                        CommandCenter.Instance.DispatchCommand(GameCommand.ClickBattleInput);
                        rules.Tap();
                        done = "tap";
                        break;
                    case 8:
                        int lane = random.Next(3);
                        CommandCenter.Instance.DispatchCommand(GameCommand.CameraMoveOver, Args(lane));
                        rules.Lane(lane);
                        done = $"lane {lane}";
                        break;
                    case 9 or 10:
                        // A server frame: a tip, or a birth. Only a battle that the server plays takes it.
                        int shown = 100 + ++tip;
                        // Taken even when the frame turns out to be a tip, so an actor id is not
                        // used twice and a birth cannot collide with a unit already there.
                        int actor = nextActor++;
                        bool birth = random.Next(2) == 0;
                        // Before any start there are no layouts to write events with, nor a battle to take them.
                        SyncFrameEventData frame =
                            battle.Root.GetBattleMSGTypesArray((int)ShowRoundTips) is null ? Frame()
                            : birth
                                ? Frame(
                                    battle.Event(
                                        CreateActor,
                                        actor,
                                        Footman,
                                        Us,
                                        new System.Numerics.Vector3(actor, 0, 0),
                                        Us
                                    )
                                )
                            : Frame(battle.Event(ShowRoundTips, shown));
                        frame.fight_id = FightID;
                        battle.Root.OnReceiveServerFrame(frame);
                        // The model gets the event as a delayed action, because the real frame has
                        // merely been received here: the unit or the line appears on both sides at
                        // a later run.
                        if (source == Source.Live)
                            rules.HandOn(birth ? () => rules.Birth(actor) : () => rules.Tell($"{shown} 416"));
                        done = birth ? $"birth {actor}" : $"tip {shown}";
                        break;
                    case 11:
                        done = Answer(battle, rules, random);
                        break;
                    case 12:
                        // A rejoin: the server's snapshot of the battle as it stands.
                        int[] kept = [.. rules.Units.Where(_ => random.Next(2) == 0), nextActor++];
                        var snapshot = new SyncBattleState { fight_id = FightID, frame_count = 100 + call };
                        snapshot.actor_state.AddRange(kept.Select(Creature));
                        snapshot.hand_card.Add(100010);
                        battle.Root.OnReceiveBattleState(snapshot);
                        // A snapshot that comes after the end has run, or for a battle of another
                        // source, must change nothing. The model's Rebuild itself ignores one that
                        // arrives with no battle open.
                        if (source == Source.Live && !rules.Ended)
                            rules.Rebuild(kept, "100010|", 100 + call);
                        done = "snapshot";
                        break;
                    case 13:
                        bool pause = random.Next(2) == 0;
                        battle.Root.SetPauseState(pause);
                        rules.Pause(pause);
                        done = pause ? "pause" : "go on";
                        break;
                    // For other sources the guard fails and 14 falls to the default, one more run.
                    // The model marks the end when the queued action runs, so frames received
                    // before it still play and those after it do not.
                    case 14 when source == Source.Live:
                        SyncFrameEventData end = Frame(battle.Event(BattleEnd, 1, 0));
                        end.fight_id = FightID;
                        battle.Root.OnReceiveServerFrame(end);
                        rules.HandOn(() =>
                        {
                            rules.Tell("1 0 419");
                            rules.End();
                        });
                        done = "end";
                        break;
                    default:
                        // Time enough for every frame handed on to run; or a lost line, for as long.
                        int before = battle.Root.FramesTaken;
                        bool stepping = rules.Stepping;
                        battle.Client.Run(2.5f);
                        bool fed = false;
                        // At 0.1 s a tick, 24 ticks make 2.4 s, just inside the 2.5 s rendered,
                        // and more than the 11 frames a recording can hold. The |= does not
                        // short-circuit, so FeedTick runs on every pass even once fed is true.
                        for (int tick = 0; tick < 24; tick++)
                            fed |= rules.FeedTick();
                        rules.Settle();
                        Assert.True(
                            (stepping || fed) == (battle.Root.FramesTaken > before),
                            $"seed {seed}, after {string.Join(", ", trail.TakeLast(10))}, run: the rules "
                                + $"{(stepping || fed ? "hand frames on" : "hand none on")}, ours took {battle.Root.FramesTaken - before}"
                        );
                        done = "run";
                        break;
                }
                // The service's silence ends in the download's own time: a failure, with no frames.
                if (
                    battle.Root.mBattleRecordFrame is { Inited: true, mSyncFrameEventDatas.Count: 0 }
                    && !rules.RecordLoaded
                )
                {
                    Assert.Contains(battle.Client.Errors, error => error.Contains("OnRequestError()"));
                    // The model has no clock for the download, so it learns here that it ended.
                    // Without this, RecordLoaded would differ in the comparison that follows.
                    rules.Downloaded(0, first: 0);
                    done += " (the download gave up)";
                }
                trail.Add(done);
                Compare(battle, rules, $"seed {seed}, after {string.Join(", ", trail.TakeLast(10))}");
            }

            // Destroyed with a battle open or not, the scene leaves nothing behind.
            SceneObject root = battle.Root.SceneObject;
            root.Destroy();
            battle.Client.Step(2);
            rules.Leave();
            AssertNothingLeft(battle, $"seed {seed}: destroyed");
        }
        finally
        {
            // The address outlives the test, so it is reset even when an assertion throws;
            // otherwise later code would be pointed at a port whose listener is gone.
            VerDataManager.VideoUrl = "";
        }
    }

    private static string Open(BattleScene battle, BattleOpeningRules rules, Random random, ref Source? source)
    {
        // The cast relies on Source having four members numbered from 0; a fifth would not be
        // drawn until the bound is raised.
        Source from = (Source)random.Next(4);
        int player = random.Next(2) == 0 ? Us : Them;
        // Mode 2 seats the local player at 0 and mode 1 at 10, so both of the model's seatings get
        // exercised.
        int gameMode = from == Source.Local && random.Next(3) == 0 ? 2 : 1;
        string fightData = from switch
        {
            Source.Live => $"{Online}",
            Source.Replay => $"{Online}, IsRecordBattle = true",
            Source.Local when gameMode == 2 => "BattleMode = 2, BattleDataID = 2",
            Source.Local => Skirmish,
            _ => "BattleMode = 2, BattleDataID = 98765",
        };
        bool wasOpen = rules.Inited;
        // pcall turns a script error into a false first result, so a failed start comes back as a
        // value to compare instead of ending the test.
        string chunk =
            $"return pcall(StartBattle, {{ PlayerID = {player}, GameMode = {gameMode}, FightID = {FightID}, {fightData} }})";
        bool started = (bool)battle.Client.Lua(chunk)[0]!;
        rules.Open(
            player,
            gameMode,
            from == Source.Live || from == Source.Replay ? BattleOpeningRules.PVP : 2,
            from == Source.Replay,
            localTablesFail: from == Source.LocalWithoutTables
        );
        // A start that returns normally also counts as showing the scene. This holds with a battle
        // already open: the model's Open then does nothing, but Enter still sets an open replay
        // feeding.
        if (started)
            rules.Enter();
        if (!wasOpen)
            source = rules.Inited ? (from == Source.LocalWithoutTables ? null : from) : null;
        // A start that fails tells the script so; it is not taken for a battle.
        Assert.Equal(wasOpen || rules.Inited, started);
        return $"open {from} as {player}";
    }

    private static string Answer(BattleScene battle, BattleOpeningRules rules, Random random)
    {
        if (battle.Root.mBattleRecordFrame is not { Inited: false } replay)
            return "no download to answer";
        // From 0 to 11 frames, numbered from 200: three frames give tips 200, 201 and 202, which
        // the script should hear as "200 416" to "202 416".
        int frames = random.Next(0, 12);
        var recording = new FightOutputList();
        for (int frame = 0; frame < frames; frame++)
        {
            var recorded = new SyncFrameEventData { fight_id = FightID };
            recorded.events.Add(battle.Event(ShowRoundTips, 200 + frame));
            recording.eventList.Add(recorded);
        }
        byte[] body = Gzip(MsgFormat.Serialize(recording)!);
        switch (random.Next(4))
        {
            case 0:
                replay.OnRequestError("refused");
                frames = 0;
                break;
            // XOR with 1 to 255 is sure to change the byte, but some gzip header bytes can change
            // without harming the content. The expected count is therefore read back from the
            // replay, and what gets checked is that those frames then play in order from 200.
            case 1:
                // Damaged in a random place, or cut short: no frames. A recording of none packs into no bytes at all.
                if (body.Length > 0)
                    body[random.Next(body.Length)] ^= (byte)random.Next(1, 256);
                replay.OnGetResponse(random.Next(2) == 0 ? body : body[..(body.Length / 2)]);
                frames = replay.mSyncFrameEventDatas.Count;
                break;
            default:
                replay.OnGetResponse(body);
                break;
        }
        rules.Downloaded(frames, first: 200);
        return $"answered with {frames} frames";
    }

    private static void Compare(BattleScene battle, BattleOpeningRules rules, string where)
    {
        // Reading also empties the script's list, as TakeHeard does for the model, so each
        // comparison covers what was heard since the last one. Before the script has a
        // BattleField, nothing is returned and the list is empty.
        string[] ours =
        [
            .. battle
                .Client.Lua(
                    "if not BattleField then return end local heard = BattleField.heard; BattleField.heard = {}; return table.unpack(heard)"
                )
                .OfType<string>()
                .Where(line => Told.Any(line.StartsWith) || TipOrEnd().IsMatch(line)),
        ];
        string[] told = rules.TakeHeard();
        Assert.True(
            told.SequenceEqual(ours),
            $"{where}: the script heard\n{string.Join('\n', ours)}\nwhere the rules tell\n{string.Join('\n', told)}"
        );
        // The end flag is masked by Inited on both sides, since the model keeps Ended after a
        // leaving until the next start resets it. Without a replay, RecordLoaded is true.
        Assert.True(
            (rules.Inited, rules.Inited && rules.Ended, rules.RecordLoaded) == Now(battle.Root),
            $"{where}: the rules give {(rules.Inited, rules.Ended, rules.RecordLoaded)}, ours {Now(battle.Root)}"
        );
        // A local battle creates units of its own that the model does not follow, so the ids are
        // compared when there is none. Testing Stepping alone would not do: a paused local battle
        // does not step but still has its units.
        if (!rules.Inited)
            AssertNothingLeft(battle, where);
        else if (!rules.Stepping && battle.Root.Battle is null)
            Assert.Equal(rules.Units, battle.Root.mBattleUnits.Keys.Order());
    }

    private static (bool, bool, bool) Now(BattleField root) =>
        (root.IsInited, root.IsInited && root.IsBattleEnd, root.IsRecordLoaded());

    private static void AssertNothingLeft(BattleScene battle, string where)
    {
        Assert.True(battle.Root.mBattleUnits.Count == 0, $"{where}: units are still registered");
        // Inactive units are searched too, so one that was merely hidden still counts as left
        // behind.
        Assert.True(
            Scene.FindAll<UnitBase>(includeInactive: true).Count == 0,
            $"{where}: units are still in the scene"
        );
        // Each count is a text whose part after the first colon is compared, so "name: 0/ 0" is
        // read as "0/ 0".
        Assert.Equal(
            ["0/ 0", "0/ 0", "0/ 0"],
            new[]
            {
                ActorCreation.Instance.GetUnitCount(),
                ActorCreation.Instance.GetMapFlagCount(),
                ActorCreation.Instance.GetBloodbarCount(),
            }.Select(line => line[(line.IndexOf(':') + 1)..].Trim())
        );
        Assert.DoesNotContain(battle.Client.Log, line => line.Contains("not found this pool"));
    }

    private static Engine.QuickVarList Args(int lane)
    {
        Engine.QuickVarList list = Engine.QuickVarList.Get();
        list.Add(lane);
        return list;
    }

    /// <summary>
    /// A full-health footman of our side, placed by its id (id 3 stands at x = 300) so that no two
    /// units of a snapshot share a spot.
    /// </summary>
    private static MsgDef.ActorState Creature(int id) =>
        new()
        {
            actorID = id,
            dataID = Footman,
            actor_type = 1,
            player_id = Us,
            pay_player = Us,
            curhp = 100,
            maxhp = 100,
            pos = new Vector { x = id * 100 },
            heading = new Vector { x = 100 },
        };

    private static byte[] Gzip(byte[] plain)
    {
        using var packed = new MemoryStream();
        // The gzip stream must be closed before the bytes are taken, because closing writes out
        // the last block and the trailer. ToArray still works on a memory stream that has been
        // closed with it.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            gzip.Write(plain);
        return packed.ToArray();
    }

    /// <summary>
    /// Accepts tips 100 to 299 and the end event. Server tips reach at most 160 in sixty calls and
    /// replay tips run from 200 to 211, so the ranges stay apart; a number past 299 would be
    /// filtered from the real side and fail the comparison.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex("^([12][0-9][0-9] 416|1 0 419)$")]
    private static partial System.Text.RegularExpressions.Regex TipOrEnd();

    /// <summary>
    /// Fixed seeds from 1 to count, so the seed named in a failure message can be run again.
    /// </summary>
    public static TheoryData<int> Seeds(int count) => [.. Enumerable.Range(1, count)];
}
