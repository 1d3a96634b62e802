using BattleManager;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client;

/// <summary>How an actor moves in the simulation, as far as the received frames tell.</summary>
public sealed class ActorStateInfo(int actorID)
{
    private const float ArrivalDistance = 0.0001f;
    private const int MovesWhileLooping = 1;

    public int actorID { get; } = actorID;
    public MovingState movingState { get; set; }
    public ActorState actorState { get; set; }
    public Vector3 currentWaypoint { get; set; }

    /// <summary>Null until an event has placed the actor: a late word about a dead one must not send it to the origin.</summary>
    public FramePosition? serverPosition { get; set; }
    public float serverSpeed { get; set; }
    public bool isBreakout { get; set; }
    public int skillLoopMoveState { get; set; }

    private bool IsWalking =>
        ((!isBreakout && actorState == ActorState.Move) || skillLoopMoveState == MovesWhileLooping)
        && movingState is MovingState.MoveToWaypoint or MovingState.IncrementWaypoint;

    public void PlaceAt(Vector3 position) => serverPosition = new FramePosition(position, isSet: true);

    /// <summary>
    /// Dead reckoning: one step toward the waypoint, and never beyond it. The direction is scaled by the speed and then
    /// by the interval, each rounded to single precision in that order; scaled by their product, the step lands a last
    /// bit apart now and then, and the units of two clients walk a little apart.
    /// </summary>
    public void Advance(float seconds)
    {
        if (!IsWalking || serverPosition is not { position: var from })
            return;

        Vector3 way = currentWaypoint - from;
        float distance = way.Length();
        if (distance <= ArrivalDistance)
        {
            serverPosition = new FramePosition(currentWaypoint, isSet: false);
            return;
        }
        Vector3 step = way / distance * serverSpeed * seconds;
        // A step of no number, as an endless speed gives along an axis that the way does not take or a speed of no
        // number gives, arrives too: the unit would stand nowhere.
        bool arrives = !(step.Length() <= distance);
        serverPosition = new FramePosition(arrives ? currentWaypoint : from + step, isSet: false);
    }
}
