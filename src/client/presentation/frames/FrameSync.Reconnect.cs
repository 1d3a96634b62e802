using BattleManager;
using Engine;
using Lanes.Runtime;
using MsgDef;
using ActorState = BattleManager.ActorState;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client;

public sealed partial class FrameSync
{
    /// <summary>Replaces the scene by a snapshot. The script hears of each actor as if it had just been created.</summary>
    public void OnReceiveBattleState(SyncBattleState msg)
    {
        Map.ClearData();
        ClearServerFrame();
        battleField.ClearBattleUnits();
        _luaBattlefield.Call("ReconnectClear", _luaBattlefield);
        ServerTime = msg.frame_count;
        NewestFrame = msg.frame_count;
        _actorSync.serverStateInfos.Clear();

        foreach (RunningMagic magic in msg.run_magic)
            RebuildEach(
                magic.actorID,
                () =>
                    RebuildActor(
                        magic.actorID,
                        CommonDef.PlayerMagicActorID2,
                        magic.playerID,
                        magic.pos,
                        magic.playerID
                    )
            );
        foreach (MsgDef.ActorState record in msg.actor_state)
            RebuildEach(
                record.actorID,
                () =>
                {
                    if (Rebuild(record, msg.diamond_state) is { Kind: not eUnitType.Magic } unit)
                        Restore(unit, record);
                }
            );

        string hand = string.Concat(msg.hand_card.Select(card => FormattableString.Invariant($"{card}|")));
        _luaBattlefield.Call("RcSoliderCards", _luaBattlefield, hand);
        _luaBattlefield.Call("RcAllData", _luaBattlefield, msg);
        Map.ResetActorState(msg.actor_state);
        ExcuteFrameEvent(msg.fight_event);
    }

    public void ReconnectSyncAttri(UnitRole unit, int actorID, int attrType, float attrValue)
    {
        BeginEvent(actorID, attrType);
        Args.Add(attrValue);
        ChangeAttribute(unit, attrType, attrValue);
    }

    private UnitRole? Rebuild(MsgDef.ActorState actor, List<DiamondState> gods)
    {
        switch ((ActorType)actor.actor_type)
        {
            case ActorType.Diamond:
                return null;
            case ActorType.GodOfWar:
                if (gods.Find(state => state.actor_id == actor.actorID) is not { } god)
                    return null;
                BeginEvent(
                    god.actor_id,
                    god.group,
                    LaneOf(god),
                    god.level,
                    god.diamond_id,
                    god.maxhp_ratio,
                    god.atk_ratio,
                    actor.curhp
                );
                return CreateGod();
            case ActorType.Tower:
                // A tower has no player: the field holds its side in the tens and its line in the units.
                BeginEvent(actor.actorID, actor.dataID, actor.player_id / 10);
                Append(actor.pos);
                Args.Add(actor.player_id % 10);
                return CreateTower();
            case ActorType.King:
                BeginEvent(actor.actorID, actor.dataID, actor.player_id);
                Append(actor.pos);
                return CreateKing();
            default:
                return RebuildActor(actor.actorID, actor.dataID, actor.player_id, actor.pos, actor.pay_player);
        }
    }

    /// <summary>
    /// The map type of the lane behind a god area. A server may name the area by its own map type instead: the areas
    /// are numbered by lane and then by side, so that names the lane too.
    /// </summary>
    private static int LaneOf(DiamondState god) =>
        god.map_type is >= (int)MapType.LeftGodUpMap and <= (int)MapType.RightGodDownMap
            ? (god.map_type - (int)MapType.LeftGodUpMap) / 2
            : god.map_type;

    private UnitRole RebuildActor(int actorID, int dataID, int playerID, Vector? position, int payerID)
    {
        BeginEvent(actorID, dataID, (byte)playerID);
        Append(position);
        Args.Add((byte)payerID);
        return CreateActor();
    }

    private void Restore(UnitRole unit, MsgDef.ActorState actor)
    {
        int id = actor.actorID;
        ReconnectSyncAttri(unit, id, (int)AttriType.curHp, actor.curhp);
        ReconnectSyncAttri(unit, id, (int)AttriType.maxHp, actor.maxhp);
        ReconnectSyncAttri(unit, id, (int)AttriType.curHPRate, actor.curhp * 100f / Math.Max(actor.maxhp, 1));
        ReconnectSyncAttri(unit, id, (int)AttriType.atkSpeedRate, actor.atkspeedrate);
        unit.ChangeState((ActorState)actor.state);

        ActorStateInfo movement = _actorSync.getActorState(id);
        movement.serverSpeed = actor.speed / WireVectors.Scale;
        (movement.movingState, movement.actorState) = ((MovingState)actor.movestate, (ActorState)actor.state);
        movement.PlaceAt(actor.pos.ToWholeUnits());
        if (actor.waypoint is not null)
        {
            movement.currentWaypoint = actor.waypoint.ToWholeUnits();
            unit.SetWaypoint(movement.currentWaypoint);
        }
        else if (actor.heading is { } heading)
            unit.LookAtTarget(unit.Transform.Position + new Vector3(heading.x, 0, heading.z));
    }

    private void BeginEvent(params ReadOnlySpan<int> values)
    {
        Args.ResetData();
        foreach (int value in values)
            Args.Add(value);
    }

    private void Append(Vector? position)
    {
        Vector3 point = position.ToWholeUnits();
        Args.Add(point.X, point.Y, point.Z);
    }

    /// <summary>
    /// A record that cannot be shown is logged and left out, as a failing event is: the scene is gone by now, and the
    /// others, the hand and the end of the wait must still come.
    /// </summary>
    private static void RebuildEach(int actorID, Action rebuild)
    {
        try
        {
            rebuild();
        }
        catch (Exception exception)
        {
            Debuger.LogError("The snapshot's actor {0} is left out: {1}", actorID, exception);
        }
    }
}
