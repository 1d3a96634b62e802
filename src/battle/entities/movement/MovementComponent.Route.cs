/*
 * Turns a destination into waypoints for the walk and picks the next one to head for.
 * SetDestination asks PathSystem for a route and passes on getPathResult as its receiver, which
 * either loads the route through Follow or makes the unit wait through WaitWhileStuck. Follow sets
 * NeedMove, and from then on movementState calls grabNextWaypoint, which skips ahead over
 * waypoints while checkConnectivity finds the line clear. _pathFinished stays false from Follow
 * until StopMove and holds back repeated searches for the same cell.
 */
using System.Runtime.InteropServices;
using BattleManager.Matrix2D;

namespace BattleManager;

// Asking for a route, and cutting its corners.
public sealed partial class MovementComponent
{
    private const int MaxStuckedCount = 5;
    private const float WaitPerFailedSearch = 0.2f;

    private Point _targetGridPos;
    private bool _pathFinished = true;
    private int _currentWaypointIndex;
    private int _stuckedCount;

    /// <summary>The route being followed; it begins where the unit stood when it got it.</summary>
    public List<Vector3> Waypoints { get; } = [];

    /// <summary>The last enemy that the unit set out for.</summary>
    public Actor? SenseTarget { get; set; }

    /// <summary>An enemy that proved unreachable and that target sensing passes over; 0 for none.</summary>
    public int ExcludedActor { get; set; }

    /// <summary>
    /// Made once and kept, so a new search allocates no new delegate.
    /// </summary>
    private OnPathComplete RouteReceiver => field ??= (_, route) => getPathResult(route);

    /// <summary>Searches anew only when the destination is in another cell or the last route has ended.</summary>
    public void SetDestination(Vector3 destination, float space)
    {
        UpdateMyGridPos();
        // A speed of 0, which a unit without attributes also gets, ends the call before the target
        // cell is stored, so a later call for the same cell is not mistaken for a repeat.
        UpdateSpeed();
        if (Speed <= 0)
            return;

        Point target = LineMap.GetGridByPosition(destination);
        if (target == _targetGridPos && !_pathFinished)
            return;
        _targetGridPos = target;
        findPath(destination, space);
    }

    private void findPath(Vector3 destination, float space)
    {
        _actor.MyBattle.PathSystem.find(
            new PathRequest
            {
                BattleMap = LineMap,
                StartPoint = Transform.Position,
                StartGrid = MyGridPos,
                DesPoint = destination,
                TargetGrid = _targetGridPos,
                DesSpace = space,
                Radius = _boundingRaduis,
                ActorID = _actor.ActorID,
                PathComplete = RouteReceiver,
            }
        );
    }

    // A route that falls short of the goal is followed like any other.
    private void getPathResult(List<Vector3> route)
    {
        if (route.Count >= 2)
            Follow(CollectionsMarshal.AsSpan(route));
        else
            WaitWhileStuck();
    }

    private void Follow(ReadOnlySpan<Vector3> route)
    {
        _stuckedCount = 0;
        ExcludedActor = 0;
        _pathFinished = false;
        Waypoints.Clear();
        // Index 0 is the spot where the unit stands, so the first grabNextWaypoint aims at index 1
        // or beyond.
        Waypoints.Add(Transform.Position);
        Waypoints.AddRange(route);
        _currentWaypointIndex = 0;
        NeedMove = true;
        // Both states make movementState grab a waypoint; they differ in what gets reported.
        CurrentMovingStatus =
            CurrentMovingStatus == MovingState.Stop ? MovingState.WaitingForPath : MovingState.IncrementWaypoint;
    }

    private void WaitWhileStuck()
    {
        // Failures in a row wait 0, 0.2, 0.4 seconds and so on, up to 5 * 0.2 = 1 second.
        _stuckedCount = Math.Min(_stuckedCount, MaxStuckedCount);
        // Set from the first failure on, and cleared by the next route that Follow takes.
        if (SenseTarget is not null)
            ExcludedActor = SenseTarget.ActorID;
        Wait(_stuckedCount * WaitPerFailedSearch);
        _stuckedCount++;
    }

    /// <summary>Moves on to the next waypoint, and past it as far as the straight line stays clear.</summary>
    private bool grabNextWaypoint()
    {
        int next = _currentWaypointIndex + 1;
        if (next >= Waypoints.Count)
            return false;
        // Stops at the first waypoint out of clear reach without trying later ones: with 2 and 3
        // clear from 0 but 4 not, next ends at 3.
        while (next + 1 < Waypoints.Count && checkConnectivity(Waypoints[_currentWaypointIndex], Waypoints[next + 1]))
            next++;
        _currentWaypointIndex = next;
        return true;
    }

    private bool checkConnectivity(Vector3 from, Vector3 to)
    {
        float length = (to - from).Length();
        if (length == 0)
            return true;

        Vector3 direction = (to - from) / length;
        var side = new Vector3(-direction.Z, 0, direction.X);
        // Two rays, one radius to either side, follow the edges of the strip that the body sweeps.
        if (
            MeetsBlock(from + side * _boundingRaduis, direction, length)
            || MeetsBlock(from - side * _boundingRaduis, direction, length)
        )
            return false;

        // The first row gives the distance along the line, the second the offset from it. From (1,
        // 0, 2) to (4, 0, 2), a body at (3, 0, 2.5) gets along 2 and across 0.5.
        var toLine = new C2DMatrix
        {
            _11 = direction.X,
            _12 = direction.Z,
            _13 = -Vector3.Dot(from, direction),
            _21 = side.X,
            _22 = side.Z,
            _23 = -Vector3.Dot(from, side),
        };
        foreach (GridNode cell in LineMap.HeldCellsBetween(from, to))
        foreach (Actor other in cell.HoldingActors)
        {
            (float along, float across) = toLine.TransformVector2Ds(new Vector2(other.Position.X, other.Position.Z));
            // Bodies behind the start don't count. Past the end only the unit's own radius is
            // added, so a body that it would just touch there, as in ContactPoint, leaves the line
            // clear.
            if (
                MathF.Abs(across) < _boundingRaduis + other.Transform.Radius
                && along > 0
                && along < length + _boundingRaduis
                && other != _actor
            )
                return false;
        }
        return true;
    }

    private bool MeetsBlock(Vector3 origin, Vector3 direction, float length)
    {
        foreach (MapBlock block in LineMap.Blocks)
        {
            if (block.aabb.InsectRay(new Ray(origin, direction), length))
                return true;
        }
        return false;
    }
}
