/*
 * Moves a unit step by step along its waypoints and keeps the map's held cells in line with where
 * it stands. Init hooks the actor's events, which bring destinations, stops and death, while
 * Update does the walking as long as NeedMove is set. Each such update frees the unit's cells,
 * runs one pass of movementState and takes cells again. A pass picks a waypoint, steps towards it,
 * waits for a body in the way or stops, and CurrentMovingStatus carries the outcome to the next
 * pass.
 */
namespace BattleManager;

/// <summary>Walks a unit along a route to where its state wants it, waiting rather than running into other bodies.</summary>
public sealed partial class MovementComponent : ActorComponent
{
    private const float OnWaypointDistance = 0.0001f;
    /// <summary>
    /// Squared, so about 0.032 units, whereas OnWaypointDistance is a plain distance.
    /// </summary>
    private const float NearWaypointDistanceSquared = 0.001f;
    private const float MinTurnSpeedSquared = 0.0001f;

    private MovingState _lastMovingState = MovingState.Init;

    public MovingState CurrentMovingStatus { get; private set; } = MovingState.Init;
    public CollisionPriority CurrentCP { get; private set; }

    /// <summary>The unit has a route to follow.</summary>
    public bool NeedMove { get; private set; }
    public Vector3 CurrentWaypoint { get; private set; }
    public Vector3 Velocity { get; private set; }
    public float Speed { get; private set; }
    public Point MyGridPos { get; private set; }

    private Map LineMap => _actor.MyBattleLine.LineMap;

    public MovingState QueryMovementState() => CurrentMovingStatus;

    public override void Init()
    {
        _boundingRaduis = Transform.Radius;
        // Must be set before occupyGrid reads it. The margin keeps a body that just reaches a cell
        // border from holding the cell beyond: a radius of 0.5 reaches 0.49 each way.
        _boundingOffset = new Vector3(_boundingRaduis - CellMargin, 0, _boundingRaduis - CellMargin);
        // Others may test their steps against this before the unit has taken one.
        PredictPosition = Transform.Position;
        UpdateMyGridPos();

        _actor.ActorMovementEvent += SetDestination;
        _actor.ActorStopMoveEvent += StopMove;
        _actor.ActorDeadEvent += actorDead;
        _actor.ActorChangeBattleLineEvent += changeBattleMap;
        _actor.ActorCreateEvent += actorCreate;
        _actor.ActorBreakoutEvent += actorBreakout;
        _actor.ActorChangeGodAreaEvent += actorChangeGodArea;

        // Gods, towers and kings are announced by their lines and never raise the creation hook.
        if (_actor.ActorType != ActorType.Creature)
            occupyGrid();
    }

    public override void Update(float deltaTime)
    {
        // Without a route the held cells stay as they are, including one taken through HoldCell.
        if (!NeedMove || _actor.Dead)
            return;
        // The step runs with the unit's own cells free; occupyGrid then takes those under the new
        // position, or none if the unit died meanwhile.
        ReleaseCells();
        movementState(deltaTime);
        occupyGrid();
    }

    /// <summary>
    /// Otherwise the map would go on listing the unit as a holder.
    /// </summary>
    public override void Deposed() => ReleaseCells();

    public void StopMove()
    {
        NeedMove = false;
        // Lets the next SetDestination search again even for the same cell.
        _pathFinished = true;
        Velocity = Vector3.Zero;
        Speed = 0;
        CurrentCP = CollisionPriority.StopMoving;
        // Others now meet the unit where it stands, not a step ahead.
        PredictPosition = Transform.Position;
        CurrentMovingStatus = MovingState.Stop;
    }

    private void movementState(float deltaTime)
    {
        // Reported here and nowhere else, so the players hear of a state one step after it was set.
        if (CurrentMovingStatus != _lastMovingState)
        {
            _lastMovingState = CurrentMovingStatus;
            _actor.OnActorMoveStateChange(CurrentMovingStatus);
        }

        switch (CurrentMovingStatus)
        {
            case MovingState.WaitingForPath or MovingState.IncrementWaypoint:
                if (!grabNextWaypoint())
                {
                    // StopMove is left to the next update, so that ReachedGoal is reported before
                    // Stop replaces it.
                    CurrentMovingStatus = MovingState.ReachedGoal;
                    break;
                }
                setWaypoint(Waypoints[_currentWaypointIndex]);
                moveToWaypoint(deltaTime);
                break;
            case MovingState.MoveToWaypoint:
                moveToWaypoint(deltaTime);
                break;
            case MovingState.ReachedGoal or MovingState.FutureCollision:
                StopMove();
                break;
        }
    }

    private void setWaypoint(Vector3 waypoint)
    {
        CurrentMovingStatus = MovingState.MoveToWaypoint;
        CurrentCP = CollisionPriority.Moving;
        CurrentWaypoint = waypoint;
        _actor.OnActorWaypointEvent(waypoint);
    }

    private void moveToWaypoint(float deltaTime)
    {
        Vector3 toWaypoint = CurrentWaypoint - Transform.Position;
        float distance = toWaypoint.Length();
        if (distance <= OnWaypointDistance)
        {
            LandOnWaypoint();
            return;
        }

        // Read at every step, so a changed moveSpeed counts in mid-route. At 0 the step is zero
        // and the unit keeps its place and heading.
        UpdateSpeed();
        Velocity = toWaypoint / distance * Speed;
        Vector3 step = Velocity * deltaTime;
        // With a step of 0.2 and 0.15 left, the unit ends on the waypoint and the other 0.05 is
        // dropped.
        if (distance < step.Length())
        {
            LandOnWaypoint();
            return;
        }

        Vector3 next = Transform.Position + step;
        // Two steps ahead of the present position: from X 1 with a step of 0.2, next is 1.2 and
        // the prediction 1.4. If a body is in the way, position and state stay, so the same
        // waypoint is tried again.
        Vector3 prediction = next + step;
        if (checkFutureCollision(prediction) is { } inTheWay)
            WaitFor(inTheWay);
        else
            StepTo(next, prediction);
    }

    private void LandOnWaypoint()
    {
        Transform.Position = CurrentWaypoint;
        CurrentMovingStatus = MovingState.IncrementWaypoint;
    }

    private void StepTo(Vector3 next, Vector3 prediction)
    {
        Transform.Position = next;
        PredictPosition = prediction;
        UpdateMyGridPos();
        // Normalising a zero velocity would give NaN, so a unit that barely moves keeps its last
        // heading.
        if (Velocity.LengthSquared() >= MinTurnSpeedSquared)
        {
            Vector3 heading = Vector3.Normalize(Velocity);
            Transform.Heading = heading;
            // The heading after a quarter turn in the ground plane, the side axis that
            // Transformation relies on: (1, 0, 0) gives (0, 0, 1).
            Transform.Siding = new Vector3(-heading.Z, heading.Y, heading.X);
        }
        // The prediction counts too, so the unit may turn to the next waypoint a step early.
        if (IsNearWaypoint(prediction) || IsNearWaypoint(next))
            CurrentMovingStatus = MovingState.IncrementWaypoint;
    }

    private bool IsNearWaypoint(Vector3 point) =>
        Vector3.DistanceSquared(point, CurrentWaypoint) <= NearWaypointDistanceSquared;

    private void UpdateSpeed() => Speed = _actor.Attri?.Get(AttriType.moveSpeed) ?? 0;

    private void UpdateMyGridPos() => MyGridPos = LineMap.GetGridByPosition(Transform.Position);
}
