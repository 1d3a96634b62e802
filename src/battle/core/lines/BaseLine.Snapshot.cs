/*
 * Writes the living actors of one line into the snapshot that a returning player receives.
 * GetActorState walks the line's actors by id and turns each one that qualifies into a message
 * through the first StateOf, which adds movement and buffs where the actor has them. Projectiles
 * and magic carriers do not appear, because their creation never adds them to the line's actors.
 */
namespace BattleManager;

// The line's share of a reconnect snapshot.
public partial class BaseLine
{
    public void GetActorState(SyncBattleState battleState)
    {
        // Reads the dictionary and not the two side lists, since spectres are missing from those.
        foreach (Actor actor in _allActors.Values)
        {
            // The dead can stay in the dictionary until a sweep, so they are filtered here. The
            // pattern also skips actors without attributes, which StateOf needs.
            if (actor is { Dead: false, ActorType: not ActorType.Diamond, Attri: { } attributes })
                battleState.actor_state.Add(StateOf(actor, attributes));
        }
    }

    private static MsgDef.ActorState StateOf(Actor actor, AttriComponent attributes)
    {
        // Rates are truncated before scaling: the reader expects whole units and divides by 100.
        var state = new MsgDef.ActorState
        {
            actorID = actor.ActorID,
            player_id = OwnerCodeOf(actor),
            curhp = (int)attributes.Get(AttriType.curHp),
            maxhp = (int)attributes.Get(AttriType.maxHp),
            level = (int)attributes.Get(AttriType.cardLevel),
            speed = (int)attributes.Get(AttriType.moveSpeed) * 100,
            state = (int)actor.CurrentState,
            pos = actor.Position.TransVector(),
            dataID = actor.DataID,
            atkspeedrate = (int)attributes.Get(AttriType.atkSpeedRate) * 100,
            heading = actor.Transform.Heading.TransVector(),
            actor_type = (int)actor.ActorType,
            pay_player = actor.PayPlayerID,
        };
        // For an actor that is not moving, both movement fields keep the message's defaults.
        if (actor is { CurrentState: ActorState.Move, Movement: { } movement })
        {
            state.movestate = (int)movement.CurrentMovingStatus;
            state.waypoint = movement.CurrentWaypoint.TransVector();
        }
        if (actor.Buffs is { } buffs)
            state.buff.AddRange(buffs.BuffList.Select(StateOf));
        return state;
    }

    /// <summary>
    /// Only the first entity of a buff supplies the time, cut to whole seconds before it becomes
    /// frames: 2.7 seconds count as 2. Without entities the time is 0.
    /// </summary>
    private static Buff StateOf(BuffCollection buff) =>
        new()
        {
            buffID = buff.ID,
            time = buff.BuffEntityList is [var first, ..] ? (int)first.TotalTime * CommonDef.FramesPerSecond : 0,
        };

    /// <summary>Without a player, the field tells the side, and for a tower also the lane that it guards.</summary>
    private static int OwnerCodeOf(Actor actor) =>
        actor switch
        {
            { Player: { } player } => player.ID,
            TowerActor tower => (int)tower.LineMapType + 10 * (int)tower.MyGroup,
            _ => (int)actor.MyGroup,
        };
}
