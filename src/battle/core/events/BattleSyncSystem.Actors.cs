/*
 * Encodes what happens to a single actor, such as its creation, movement, attacks and death, into
 * records for the players. Each method fills a payload and hands it to Broadcast, which puts one
 * record into both the live and the video list; AttriChangeEventVideo alone fills only the latter.
 * The payload is encoded with the data types that DataBattleMsg gives for the event type, so the
 * order and width of the values here must agree with that table.
 */
namespace BattleManager;

// What actors do. All players see all of it.
public sealed partial class BattleSyncSystem
{
    /// <summary>
    /// Marks an actor without a player. It is the highest value a byte can hold, so no real player
    /// may have it as an id.
    /// </summary>
    private const int NoPlayer = 255;

    public void ActorCreateEvent(Actor actor, Vector3 position) =>
        Broadcast(
            BattleEventType.CreateActor,
            Payload()
                .AddInt32(actor.ActorID)
                .AddInt32(actor.DataID)
                .AddByte(actor.Player?.ID ?? NoPlayer)
                .AddVector3(Grounded(position))
                .AddByte(actor.PayPlayerID)
        );

    /// <summary>
    /// The source is reduced to its player's id, so no source and a source without a player both
    /// arrive as 255.
    /// </summary>
    public void ActorDeadEvent(int actorID, Actor? source, int deadAction) =>
        Broadcast(
            BattleEventType.ActorDead,
            Payload().AddInt32(actorID).AddByte(source?.Player?.ID ?? NoPlayer).AddInt32(deadAction)
        );

    /// <summary>1 when a delayed death begins, 0 when it ends.</summary>
    public void ActorDeadDelayEvent(int actorID, int start) =>
        Broadcast(BattleEventType.ActorDeadDelay, Payload().AddInt32(actorID).AddInt32(start));

    /// <summary>
    /// Only the ground position travels: a waypoint at (3, 7, 5) is sent as (3, 0, 5).
    /// </summary>
    public void SetWayPointEvent(int actorID, Vector3 waypoint) =>
        Broadcast(BattleEventType.SetWaypoint, Payload().AddInt32(actorID).AddVector3(Grounded(waypoint)));

    public void StartAttackEvent(int actorID, int targetID) =>
        Broadcast(BattleEventType.StartAttackEvent, Payload().AddInt32(actorID).AddInt32(targetID));

    public void AttriChangeEvent(Actor actor, AttriType attriType, float nowValue) =>
        Broadcast(
            BattleEventType.AttriChangeEvent,
            Payload().AddInt32(actor.ActorID).AddByte((int)attriType).AddFloat(nowValue)
        );

    /// <summary>
    /// Skips the live list, so players do not receive this value during the battle, though the
    /// record still names them all as receivers.
    /// </summary>
    public void AttriChangeEventVideo(Actor actor, AttriType attriType, float nowValue) =>
        _frameVideoEvents.Add(
            ForAll(
                BattleEventType.AttriChangeEvent,
                Payload().AddInt32(actor.ActorID).AddByte((int)attriType).AddFloat(nowValue)
            )
        );

    public void StateChangeEvent(int actorID, ActorState actorState) =>
        Broadcast(BattleEventType.ActorStateChg, Payload().AddInt32(actorID).AddByte((int)actorState));

    public void MoveStateChgEvent(int actorID, MovingState moveState) =>
        Broadcast(BattleEventType.MoveStateChg, Payload().AddInt32(actorID).AddByte((int)moveState));

    public void DirectionChgEvent(int actorID, int targetID) =>
        Broadcast(BattleEventType.DirectionChg, Payload().AddInt32(actorID).AddInt32(targetID));

    public void ChangeBattleLineEvent(int actorID, int lineID) =>
        Broadcast(BattleEventType.ChangeBattleLine, Payload().AddInt32(actorID).AddInt32(lineID));

    public void ChangeGroupEvent(int actorID, GroupDef curGroup) =>
        Broadcast(BattleEventType.ChangeGroup, Payload().AddInt32(actorID).AddInt32((int)curGroup));

    /// <summary>
    /// Keeps the height, unlike creation and waypoints, where it is set to 0.
    /// </summary>
    public void ForceChgPosEvent(int actorID, Vector3 pos) =>
        Broadcast(BattleEventType.ForceChgPos, Payload().AddInt32(actorID).AddVector3(Exact(pos)));

    /// <summary>1 stops the reader from moving the actor, 0 lets it go on.</summary>
    public void StopSyncPosToClient(int actorID, int flag) =>
        Broadcast(BattleEventType.StopSyncPosToClient, Payload().AddInt32(actorID).AddInt32(flag));

    /// <summary>
    /// The group is sent on its own because the player's id may be 255, which names no side.
    /// </summary>
    public void BreakOutEvent(Actor actor, int breakMoney) =>
        Broadcast(
            BattleEventType.BreakOut,
            Payload()
                .AddInt32(actor.ActorID)
                .AddByte((int)actor.MyGroup)
                .AddByte(actor.Player?.ID ?? NoPlayer)
                .AddInt32(breakMoney)
        );

    public void FloatWord(Player player, eFloatWordType floatType, int actorID, int value) =>
        Broadcast(
            BattleEventType.FloatWord,
            Payload().AddInt32((int)floatType).AddInt32(actorID).AddInt32(value).AddInt32(player.ID)
        );
}
