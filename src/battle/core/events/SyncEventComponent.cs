/*
 * Forwards what happens to one actor to the battle's BattleSyncSystem. Init subscribes handlers to
 * the actor's hooks; when the actor raises one, its handler calls the matching event method, which
 * queues the record. Handlers for attacks, states, movement and effects go through IfAlive and
 * fall silent once the actor is dead, while creation, death, attributes, battle line and cooldowns
 * are sent in any case. Init therefore has to run before the actor raises its first hook.
 */
namespace BattleManager;

/// <summary>Turns an actor's hooks into battle events.</summary>
public sealed class SyncEventComponent : ActorComponent
{
    private BattleSyncSystem Events => _actor.MyBattle.SyncSystem;

    /// <summary>The output for what only the living do.</summary>
    private BattleSyncSystem? IfAlive => _actor.Dead ? null : Events;

    /// <summary>
    /// Must run once per actor: a second call would subscribe the handlers again and send each
    /// event twice.
    /// </summary>
    public override void Init()
    {
        base.Init();
        _actor.ActorCreateEvent += actorCreateEvent;
        _actor.ActorDeadEvent += actorDeadEvent;
        _actor.ActorStartAttackEvent += actorStartAttackEvent;
        _actor.ActorChangeStateEvent += actorChangeStateEvent;
        _actor.ActorMoveStateChangeEvent += actorMoveStateChange;
        _actor.ActorLookAtTargetEvent += actorDirectionChange;
        _actor.ActorSetWayPointEvent += actorSetWayPoint;
        _actor.ActorAttriChgEvent += actorAttriChange;
        _actor.ActorAttriChgEventVideo += actorAttriChangeVideo;
        _actor.ActorCreateEffectEvent += actorCreateEffect;
        _actor.ActorChangeBattleLineEvent += actorChangeBattleLine;
        _actor.ActorFloatWordEvent += actorFloatWord;
        _actor.ActorSkillCDUpdate += actorSkillCDUpdate;
        _actor.ActorSkillCDUpdateVideo += actorSkillCDUpdateVideo;
        _actor.LoopSkillMoveStateEvent += LoopSkillMoveState;
    }

    /// <summary>Shows an effect on the actor; the negated id takes it away again.</summary>
    public void actorCreateEffect(int effectID) => IfAlive?.ActorCreateEffect(_actor.ActorID, effectID);

    private void actorCreateEvent()
    {
        // Creation goes first, because the events that follow name the actor only by the id that
        // this one introduces.
        Events.ActorCreateEvent(_actor, _actor.Position);
        actorChangeBattleLine();
        _actor.SyncAttriForVideo();
    }

    /// <summary>
    /// Uses Events and not IfAlive, so the death is still sent when Dead is already set.
    /// </summary>
    private void actorDeadEvent(Actor source) =>
        Events.ActorDeadEvent(_actor.ActorID, source, (int)_actor.PlayDeadAction);

    private void actorStartAttackEvent(int targetID) => IfAlive?.StartAttackEvent(_actor.ActorID, targetID);

    private void actorChangeStateEvent(ActorState state) => IfAlive?.StateChangeEvent(_actor.ActorID, state);

    private void actorMoveStateChange(MovingState state) => IfAlive?.MoveStateChgEvent(_actor.ActorID, state);

    private void actorDirectionChange(int targetID) => IfAlive?.DirectionChgEvent(_actor.ActorID, targetID);

    private void actorSetWayPoint(Vector3 waypoint) => IfAlive?.SetWayPointEvent(_actor.ActorID, waypoint);

    /// <summary>
    /// A change of moveSpeedRate to 1.2 while moveSpeed stands at 6 is sent as moveSpeed 6; the
    /// rate's own value is dropped. Without Attri the pair goes out unchanged.
    /// </summary>
    private void actorAttriChange(AttriType type, float value)
    {
        (type, value) = AsShown(type, value);
        Events.AttriChangeEvent(_actor, type, value);
    }

    private void actorAttriChangeVideo(AttriType type, float value)
    {
        (type, value) = AsShown(type, value);
        Events.AttriChangeEventVideo(_actor, type, value);
    }

    private void actorChangeBattleLine() => Events.ChangeBattleLineEvent(_actor.ActorID, _actor.MyBattleLine.LineID);

    private void actorFloatWord(eFloatWordType floatType, int actorID, int value)
    {
        // An actor without a player shows no floating word, since the event needs the player's id.
        if (_actor.Player is { } player)
            Events.FloatWord(player, floatType, actorID, value);
    }

    private void actorSkillCDUpdate(int skillID, float cdTime, float remainTime) =>
        Events.SyncSkillCD(_actor, skillID, cdTime, remainTime);

    private void actorSkillCDUpdateVideo(int skillID, float cdTime, float remainTime) =>
        Events.SyncSkillCDVideo(_actor, skillID, cdTime, remainTime);

    /// <summary>
    /// The hook supplies the actor's id itself, and Dead is not checked, so the state can still be
    /// sent after death.
    /// </summary>
    private void LoopSkillMoveState(int actorID, int state) => Events.LoopSkillMoveState(actorID, state);

    /// <summary>A reader moves units by their speed and knows nothing of the rate behind it.</summary>
    private (AttriType, float) AsShown(AttriType type, float value) =>
        type == AttriType.moveSpeedRate && _actor.Attri is { } attributes
            ? (AttriType.moveSpeed, attributes.Get(AttriType.moveSpeed))
            : (type, value);
}
