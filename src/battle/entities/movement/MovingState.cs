namespace BattleManager;

/// <summary>How far a unit is along its route. The numbers are sent to the players.</summary>
public enum MovingState
{
    Stop = 0,
    WaitingForPath = 1,
    IncrementWaypoint = 2,
    ReachedGoal = 3,
    MoveToWaypoint = 4,
    HardCollision = 5,
    FutureCollision = 6,
    CollisionResolved = 7,
    ResolvingCollision = 8,
    Init = 9,
}

public enum CollisionPriority
{
    Moving = 0,
    ResolvingCollision = 1,
    ImmediateCollision = 2,
    FutureCollistion = 3,
    StopMoving = 4,
    Attack = 5,
}
