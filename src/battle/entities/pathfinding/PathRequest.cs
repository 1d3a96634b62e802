namespace BattleManager;

/// <summary>
/// Receives a route, and whether it reaches the goal. The list is reused by the next search: copy what you keep, and
/// start no search from inside the call.
/// </summary>
public delegate void OnPathComplete(bool result, List<Vector3> waypoints);

/// <summary>A mover's wish for a route.</summary>
public readonly record struct PathRequest
{
    public required Map BattleMap { get; init; }
    public required OnPathComplete PathComplete { get; init; }
    public Vector3 StartPoint { get; init; }
    public Vector3 DesPoint { get; init; }
    public Point StartGrid { get; init; }
    public Point TargetGrid { get; init; }

    /// <summary>How near to <see cref="DesPoint"/> is near enough; 0 or less asks for <see cref="TargetGrid"/> itself.</summary>
    public float DesSpace { get; init; }
    public float Radius { get; init; }

    /// <summary>The mover, whose own body is no obstacle.</summary>
    public int ActorID { get; init; }
}
