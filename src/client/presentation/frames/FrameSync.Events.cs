/*
 * Carries out battle events on the client's units and map and tells the Lua script of them.
 * ExcuteFrameEvent passes each event of a frame to HandleEvent, which decodes it into the one
 * shared Args buffer, and the handlers read their values from there by index. A script call comes
 * after the client's work, since it adds entries to the table that mirrors Args. An exception that
 * leaves HandleEvent is logged by ExcuteFrameEvent, which goes on to the next event.
 */
using BattleManager;
using Engine;
using Lanes.Runtime;
using Lanes.Scripting;
using MsgDef;
using ActorState = BattleManager.ActorState;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client;

public sealed partial class FrameSync
{
    /// <summary>Stands where a rebuilt god has its hit points.</summary>
    private const int UnknownHitPoints = -1;

    /// <summary>
    /// The numbers are those sent as the third value of ActorDead and cast straight to this enum,
    /// so they must not be renumbered.
    /// </summary>
    private enum DeathManner
    {
        Vanish = 0,
        Fall = 1,
        VanishWithEffect = 2,
    }

    private ParseSyncEvent Args => _parseSyncEvent;
    private MediumMap Map => battleField.MediumMap;

    /// <summary>Executes one event: the client's share first, then the script's.</summary>
    public void HandleEvent(SyncEvent e)
    {
        // Overwrites the values of the previous event. A type without a layout throws here, so it
        // does not reach the default case either.
        Args.BytesToData(e.data, e.event_type, fillLua: true);
        var type = (BattleEventType)e.event_type;
        switch (type)
        {
            case BattleEventType.BattleUpdateEnd:
                CallLuaDealEventFunc(type, receivers: e.player_id_list);
                break;
            case BattleEventType.BattleEnd:
                // A battle ends once. Another end, later in the frame of the first, would change the result that has
                // been told, as a late snapshot would.
                if (battleField.IsBattleEnd)
                {
                    Debuger.Log("The battle has ended already: a second end is dropped.");
                    break;
                }
                // DoSyncing reads this flag and plays no further frame, but the events left in the
                // current frame still run.
                battleField.IsBattleEnd = true;
                CallLuaDealEventFunc(type, receivers: e.player_id_list);
                break;
            case BattleEventType.CreateActor:
                CreateActor();
                break;
            case BattleEventType.GodInit:
                // A snapshot's god carries its current hit points as the last value, so the live
                // event is padded to the same length before CreateGod.
                Args.Add(UnknownHitPoints);
                CreateGod();
                break;
            case BattleEventType.CreateTower:
                CreateTower();
                break;
            case BattleEventType.InitKingEvent:
                CreateKing();
                break;
            case BattleEventType.UpgradeDiamond:
                UpgradeDiamond();
                break;
            case BattleEventType.ActorDead:
                OnActorDead();
                break;
            case BattleEventType.ActorDeadDelay:
                // Goes by the id alone, so the map and the script are told even if the battlefield
                // no longer has the unit.
                Map.DeadUnit(Args.ReadInt32(0));
                CallLuaDealEventFunc(type);
                break;
            case BattleEventType.TransTrap:
                OnTransTrap();
                break;
            case BattleEventType.AttriChangeEvent:
                // The attribute change is passed to the script only when the unit exists.
                if (UnitAt(0) is { } changed)
                    ChangeAttribute(changed, Args.ReadByte(1), Args.ReadFloat(2));
                break;
            case BattleEventType.BreakOut:
                OnBreakOut();
                break;
            case BattleEventType.SetWaypoint:
                UnitAt(0)?.SetWaypoint(Args.ReadGroundPoint(1));
                break;
            case BattleEventType.StartAttackEvent:
                UnitAt(0)?.OnAttacking(UnitAt(1));
                break;
            case BattleEventType.ActorStateChg:
                UnitAt(0)?.ChangeState((ActorState)Args.ReadByte(1));
                break;
            case BattleEventType.DirectionChg:
                if (UnitAt(1) is { } other)
                    UnitAt(0)?.LookAtTarget(other.Transform.Position);
                break;
            case BattleEventType.ChangeBattleLine:
                UnitAt(0)?.ChangeBattleLine(Args.ReadInt32(1));
                break;
            case BattleEventType.ForceChgPos:
                // The position is read with its height, unlike the waypoint above, whose Y is set
                // to zero.
                OnForcedMove(UnitAt(0), Args.ReadPoint(1));
                break;
            case BattleEventType.ChangeGroup:
                UnitAt(0)?.ChangeGroup(Args.ReadInt32(1));
                break;
            default:
                PassToScript(type, e.player_id_list);
                break;
        }
    }

    /// <summary>
    /// Completes "EventArgs" with the unit, a sole receiver and the type, and calls "DealEventType". The sole receiver
    /// is also its field "receiver", nil for any other event: the values before the type are no sure sign of one, since
    /// the client adds values of its own to some events.
    /// </summary>
    public void CallLuaDealEventFunc(BattleEventType type, UnitRole? unit = null, List<int>? receivers = null)
    {
        // Leaves before Args is touched, which would otherwise make a script table that nothing
        // reads.
        if (_LuaHandleEvent is null)
            return;

        // The pattern matches a list of exactly one; null, empty and longer lists all give null.
        int? receiver = receivers is [int playerID] ? playerID : null;
        if (unit)
            Args.Show(unit);
        if (receiver is { } sole)
            Args.Show(sole);
        // Show raises the length with each value, so the length is pushed after the last one.
        // Three decoded values and a sole receiver give the receiver at key 4, the type at key 5
        // and a maxIndex of 5.
        Args.Show((int)type);
        Args.PushMaxLen();
        // Pushed even when null, because the table is reused and would still name the receiver of
        // an earlier event.
        Args.PushReceiver(receiver);
        _LuaHandleEvent.Invoke();
    }

    /// <summary>
    /// Building the table also applies the gathered changes to their units and empties the list,
    /// and happens only if the script has the function.
    /// </summary>
    public void CallLuaAttribEventFunc() =>
        _LuaAttribHandleEvent?.Invoke(_luaBattlefield, _parseSyncEventAttrib.GetLuaEventData());

    /// <summary>
    /// Null when the battlefield has no such unit, which callers treat as nothing to do; an index
    /// beyond the decoded values throws.
    /// </summary>
    private UnitRole? UnitAt(int argument) => battleField.GetUnitRole(Args.ReadInt32(argument));

    private void PassToScript(BattleEventType type, List<int> receivers)
    {
        try
        {
            CallLuaDealEventFunc(type, receivers: receivers);
        }
        catch (LuaException exception)
        {
            EngineLog.Error(" call lua 'Syncing' failed: " + exception.Message);
        }
    }

    private void OnActorDead()
    {
        if (UnitAt(0) is not { } unit)
            return;

        // A magic shows no death, and its third value is not even read.
        if (unit.Kind != eUnitType.Magic)
            ShowDeath(unit, (DeathManner)Args.ReadInt32(2));
        unit.IsActiveUnit = false;
        // Gods and kings are kept off the delayed-dead list, though the map marks them dead like
        // the others.
        if (unit.Kind is not (eUnitType.God or eUnitType.King))
            battleField.AddDelayDeadUnit(unit.battleID);
        Map.DeadUnit(unit);
        CallLuaDealEventFunc(BattleEventType.ActorDead);
    }

    private static void ShowDeath(UnitRole unit, DeathManner manner)
    {
        // A number outside the enum matches no case and shows nothing, while the rest of the death
        // still proceeds.
        switch (manner)
        {
            case DeathManner.Vanish:
                unit.OnDevour();
                break;
            case DeathManner.Fall:
                unit.OnDead();
                break;
            case DeathManner.VanishWithEffect:
                unit.OnDevourWithEffect();
                break;
        }
    }

    private void OnTransTrap()
    {
        if (UnitAt(0) is not { } unit)
            return;

        unit.OnTransTrap();
        unit.IsActiveUnit = false;
        // Must precede the script call, so that the player stands right after the decoded values
        // and before the type.
        Args.Add(unit.PlayerID);
        battleField.AddDelayDeadUnit(unit.battleID);
        Map.DeadUnit(unit);
        CallLuaDealEventFunc(BattleEventType.TransTrap);
    }

    private void OnBreakOut()
    {
        if (UnitAt(0) is not { } unit)
            return;

        unit.OnBreakOut();
        CallLuaDealEventFunc(BattleEventType.BreakOut);
    }

    private void OnForcedMove(UnitRole? unit, Vector3 position)
    {
        unit?.SyncPosition(position);
        Map.SetPosition(unit, position.X, position.Z);
    }

    private void ChangeAttribute(UnitRole unit, int attrType, float value)
    {
        // ReconnectSyncAttri comes here too, after filling Args with actor, attribute and value,
        // because the script call below sends whatever Args holds.
        unit.SyncAttri(attrType, value);
        // The rate is a percentage: a snapshot with 50 of 200 hit points gives 25.
        if ((AttriType)attrType == AttriType.curHPRate)
            Map.SetHPBar(unit, value);
        CallLuaDealEventFunc(BattleEventType.AttriChangeEvent);
    }
}
