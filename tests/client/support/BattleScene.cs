/*
 * Starts a test client, loads a battle scene and lets a test act as the server through encoded
 * events. Event turns plain values into a SyncEvent by the battle's own layout, and Birth, March,
 * Jump, Wound and Fall only build such events. Nothing reaches the battle until Play puts them
 * into a frame and steps the client; Spawn and Idle go through Play too. The scene owns its client
 * and changes a static fog setting, so it has to be disposed.
 */
using System.Numerics;
using Lanes.Messages;
using Lanes.Runtime;
using Lanes.Tests;
using MsgDef;
using NetworkLib;
using static BattleManager.BattleEventType;

namespace Lanes.Client.Tests;

/// <summary>The client in a battle scene, with a small battle script. A test plays the server by feeding it frames.</summary>
internal sealed class BattleScene : IDisposable
{
    public const int Footman = 100010;
    public const int Us = 10;
    public const int Them = 11;
    public const string Online = "BattleMode = 1";
    public const string Beam = "9001";
    public const string Bolt = "9002";
    public const string Blip = "9003";
    public const string Shot = "9004";

    /// <summary>The content of every battle scene; a test may lay more over it.</summary>
    public static TestContent Presentation =>
        new TestContent("presentation").Append(
            "sheets/EffectConfig.csv",
            $"{Beam},1,test_beam,,,,1,,,\n{Bolt},1,test_bolt,,,,1,,,\n{Blip},1,test_blip,Body,,,,,,\n{Shot},1,test_shot,,,,1,,,"
        );

    /// <summary>
    /// Built once and shared by the scenes that are given no content, whereas each read of
    /// Presentation builds another.
    /// </summary>
    private static readonly TestContent Content = Presentation;

    public BattleScene(
        string? fightData = Online,
        string scene = "OneLane",
        bool fog = false,
        TestContent? content = null
    )
    {
        Client = TestClient.Start(content ?? Content);
        BattleFogOfWar.FogOfWarState = fog;
        // The callback sets the Lua global that the next line waits for; Root can be looked up
        // only once the scene is there.
        Client.Lua($"Client.Engine.LuaTools.LoadSceneAsync('{scene}', function() loaded = true end)");
        Client.StepUntil("loaded");
        Root = Scene.FindFirst<BattleField>()!;
        // Passing null leaves the battle unstarted, so that a test can prepare the scene and call
        // Start itself.
        if (fightData is not null)
            Start(fightData);
    }

    public TestClient Client { get; }
    public BattleField Root { get; }

    public UnitRole this[int actorID] =>
        Root.GetUnitRole(actorID) ?? throw new KeyNotFoundException($"No unit {actorID}.");

    /// <summary>
    /// The argument is Lua source pasted into the table, so Online gives StartBattle { PlayerID =
    /// 10, GameMode = 1, BattleMode = 1 }.
    /// </summary>
    public void Start(string fightData) => Client.Lua($"StartBattle {{ PlayerID = {Us}, GameMode = 1, {fightData} }}");

    /// <summary>What the script has been told since the last call.</summary>
    public string[] Heard() =>
        [
            .. Client
                .Lua("local heard = BattleField.heard; BattleField.heard = {}; return table.unpack(heard)")
                .Cast<string>(),
        ];

    /// <summary>
    /// Values must come in the order and number of the type's layout, since Zip stops at the
    /// shorter of the two.
    /// </summary>
    public SyncEvent Event(BattleManager.BattleEventType type, params object[] values)
    {
        DataType[] types = Root.GetBattleMSGTypesArray((int)type)!;
        NetList list = NetList.Get();
        foreach (var (kind, value) in types.Zip(values))
        {
            // Vectors and strings are chosen by the value itself, numbers by the layout. An int or
            // enum thus goes out as a byte where the layout says so, and Convert.ToByte throws
            // above 255.
            _ = (kind, value) switch
            {
                (_, Vector3 point) => list.Add(new NetVector3(point.X, point.Y, point.Z)),
                (_, string text) => list.Add(text),
                (DataType.Byte, _) => list.Add(Convert.ToByte(value)),
                (DataType.Float, _) => list.Add(Convert.ToSingle(value)),
                _ => list.Add(Convert.ToInt32(value)),
            };
        }
        return new SyncEvent { event_type = (int)type, data = MsgFormat.NetListToBytes(list, types) };
    }

    public static SyncFrameEventData Frame(params SyncEvent[] events)
    {
        var frame = new SyncFrameEventData();
        frame.events.AddRange(events);
        return frame;
    }

    /// <summary>Feeds one frame and runs until it has been executed.</summary>
    public void Play(params SyncEvent[] events)
    {
        // The events share one frame in the order given, and the client then takes a fixed four
        // steps instead of waiting on a condition.
        Root.OnReceiveFrameEvent(Frame(events));
        Client.Step(4);
    }

    /// <summary>Feeds that many frames in which nothing happens.</summary>
    public void Idle(int frames)
    {
        for (int frame = 0; frame < frames; frame++)
            Play();
    }

    public SyncEvent Birth(int actorID, int playerID, float x, float z = 0, int dataID = Footman) =>
        Event(CreateActor, actorID, dataID, playerID, new Vector3(x, 0, z), playerID);

    public UnitRole Spawn(int actorID, int playerID, float x, float z = 0, int dataID = Footman)
    {
        // Both events travel in one frame with the birth first, because the second refers to the
        // actor that it creates. The indexer then throws if no such unit came to be.
        Play(Birth(actorID, playerID, x, z, dataID), Event(ChangeBattleLine, actorID, 1));
        return this[actorID];
    }

    /// <summary>
    /// Returns three events to be played together: the waypoint first, then the two state changes
    /// that set the actor moving to it.
    /// </summary>
    public SyncEvent[] March(int actorID, float x, float z = 0) =>
        [
            Event(SetWaypoint, actorID, new Vector3(x, 0, z)),
            Event(ActorStateChg, actorID, BattleManager.ActorState.Move),
            Event(MoveStateChg, actorID, BattleManager.MovingState.MoveToWaypoint),
        ];

    public SyncEvent Jump(int actorID, float x, float z = 0) => Event(ForceChgPos, actorID, new Vector3(x, 0, z));

    public SyncEvent Wound(int actorID, float percent) =>
        Event(AttriChangeEvent, actorID, BattleManager.AttriType.curHPRate, percent);

    public SyncEvent Fall(int actorID) => Event(ActorDead, actorID, 0, 1);

    public void Dispose()
    {
        // The setting is static and outlives the scene, so it goes back to true whatever the
        // constructor was given.
        BattleFogOfWar.FogOfWarState = true;
        Client.Dispose();
    }
}
