/*
 * Keeps a running prediction of where actors stand, fed by the events of received frames. PreSync
 * applies a frame's events in order to the states in serverStateInfos, moves each state on by one
 * server interval, and writes the resulting positions into the frame's record. The states carry
 * over from frame to frame, so each frame must pass through once, in order.
 */
using System.Runtime.InteropServices;
using BattleManager;
using Engine;
using Lanes.Runtime;
using MsgDef;
using ActorState = BattleManager.ActorState;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client;

/// <summary>Reads each frame as it arrives, ahead of its execution, to learn where every actor will stand.</summary>
public sealed class ActorSync(BattleField battleField)
{
    /// <summary>
    /// One decoder serves all events and holds only the one decoded last, so a case must decode,
    /// through Subject or BytesToData, before it reads an argument.
    /// </summary>
    private readonly ParseSyncEvent _parseSyncEvent = new(null);
    private readonly float _interval = battleField.ServerUpdateInterval;
    private readonly float defaultSpeed = battleField.GetFightConstant("ActorMoveSpeed");

    public Dictionary<int, ActorStateInfo> serverStateInfos { get; } = [];

    /// <summary>
    /// An id met for the first time gets an entry without a position, so what an event says before
    /// CreateActor is kept.
    /// </summary>
    public ActorStateInfo getActorState(int id) =>
        CollectionsMarshal.GetValueRefOrAddDefault(serverStateInfos, id, out _) ??= new ActorStateInfo(id);

    /// <summary>
    /// Fills the record of a received frame. An event that cannot be read is logged and passed over, as its execution
    /// is: were the rest of the frame dropped with it, every actor would stand one frame behind from then on, and one
    /// whose waypoint came after it would not walk at all.
    /// </summary>
    public void PreSync(ServerFrameEventData nextNewFrame, SyncFrameEventData msg, float time, int frameCount)
    {
        (nextNewFrame.frameEvents, nextNewFrame.timeStamp, nextNewFrame.frame) = (msg, time, frameCount);
        nextNewFrame.serverPositionDict.Clear();
        foreach (SyncEvent e in msg.events)
        {
            try
            {
                ProcessState(e);
            }
            catch (Exception exception)
            {
                Debuger.LogError("PreSync: {0}", exception);
            }
        }
        // Movement follows all the events, so a waypoint counts for the whole interval wherever it
        // stood in the frame: at speed 4 and an interval of 0.1, a walking actor gains 0.4 toward
        // it.
        foreach (ActorStateInfo actor in serverStateInfos.Values)
        {
            actor.Advance(_interval);
            if (actor.serverPosition is { } position)
                nextNewFrame.serverPositionDict[actor.actorID] = position;
        }
    }

    private void ProcessState(SyncEvent e)
    {
        ParseSyncEvent args = _parseSyncEvent;
        switch ((BattleEventType)e.event_type)
        {
            case BattleEventType.CreateActor:
                // Arguments are evaluated from left to right: Subject must stay first, since it
                // decodes the event that the two reads after it take from.
                Create(Subject(e), dataID: args.ReadInt32(1), args.ReadPoint(3));
                break;
            case BattleEventType.ActorDead or BattleEventType.TransTrap:
                serverStateInfos.Remove(Subject(e).actorID);
                break;
            case BattleEventType.SetWaypoint:
                ActorStateInfo walker = Subject(e);
                (walker.currentWaypoint, walker.isBreakout) = (args.ReadGroundPoint(1), false);
                break;
            case BattleEventType.AttriChangeEvent:
                // Decoded here and not through Subject, so that a change of some other attribute
                // adds no entry for its actor.
                args.BytesToData(e.data, e.event_type, fillLua: false);
                if ((AttriType)args.ReadByte(1) is AttriType.moveSpeed or AttriType.moveSpeedRate)
                    getActorState(args.ReadInt32(0)).serverSpeed = args.ReadFloat(2);
                break;
            case BattleEventType.ActorStateChg:
                ActorStateInfo actor = Subject(e);
                actor.actorState = (ActorState)args.ReadByte(1);
                if (actor.actorState == ActorState.Dead)
                    serverStateInfos.Remove(actor.actorID);
                break;
            case BattleEventType.MoveStateChg:
                Subject(e).movingState = (MovingState)args.ReadByte(1);
                break;
            case BattleEventType.BreakOut:
                Subject(e).isBreakout = true;
                break;
            case BattleEventType.ForceChgPos:
                Subject(e).PlaceAt(args.ReadGroundPoint(1));
                break;
            case BattleEventType.StopSyncPosToClient:
                HandOverControl(Subject(e), flag: args.ReadByte(1));
                break;
            case BattleEventType.LoopSkillMoveState:
                Subject(e).skillLoopMoveState = args.ReadInt32(1);
                break;
        }
    }

    /// <summary>Decodes the event, and gives the state of the actor that it names first.</summary>
    private ActorStateInfo Subject(SyncEvent e)
    {
        _parseSyncEvent.BytesToData(e.data, e.event_type, fillLua: false);
        return getActorState(_parseSyncEvent.ReadInt32(0));
    }

    /// <summary>
    /// The place is set before the lookup, so an actor with unknown data still has one; its speed
    /// then stays as it was, 0 in a new entry.
    /// </summary>
    private void Create(ActorStateInfo actor, int dataID, Vector3 position)
    {
        actor.PlaceAt(position);
        if (battleField.FindBuilding(dataID) is { } row)
            actor.serverSpeed = row.Kind == eUnitType.Tower ? 0 : defaultSpeed;
        else
            Debuger.LogError("Building数据不存在，dataID={0}", dataID);
    }

    /// <summary>
    /// Flag 1 sets the unit free and any other value ends that; 0 also restarts the prediction from
    /// where the unit itself stands. With no unit found, neither changes.
    /// </summary>
    private void HandOverControl(ActorStateInfo actor, byte flag)
    {
        if (battleField.GetUnitRole(actor.actorID) is not { } unit)
            return;

        unit.IsFreeMan = flag == 1;
        if (flag == 0)
            actor.PlaceAt(unit.Transform.Position);
    }
}
