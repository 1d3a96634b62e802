namespace BattleManager;

// The unit as an obstacle: the cells that it holds, and its collisions with others.
public sealed partial class MovementComponent
{
    private const float CellMargin = 0.01f;
    private const float AllowedOverlap = 0.02f;
    private const float WaitWhenBlocked = 0.2f;
    private const float WaitToOvertake = 0.1f;
    private const float WaitToBeOvertaken = 0.5f;

    private float _boundingRaduis;
    private Vector3 _boundingOffset;

    // Remembered rather than worked out at release: a buff may have moved the unit in between.
    private Map? _occupiedMap;
    private Point _occupyStart;
    private Point _occupyEnd;

    /// <summary>Where the unit will be after its next step; others test their own steps against it.</summary>
    public Vector3 PredictPosition { get; private set; }

    /// <summary>Holds this one cell in place of any others, until the unit walks on or dies.</summary>
    public void HoldCell(Map map, Point cell) => Hold(map, cell, cell);

    private void occupyGrid()
    {
        Map map = LineMap;
        Hold(
            map,
            map.GetGridByPosition(Transform.Position - _boundingOffset),
            map.GetGridByPosition(Transform.Position + _boundingOffset)
        );
    }

    private void Hold(Map map, Point start, Point end)
    {
        ReleaseCells();
        if (_actor.Dead)
            return;
        (_occupiedMap, _occupyStart, _occupyEnd) = (map, start, end);
        SetHeld(true);
    }

    private void ReleaseCells()
    {
        SetHeld(false);
        _occupiedMap = null;
    }

    private void SetHeld(bool hold)
    {
        if (_occupiedMap is null)
            return;
        for (int y = _occupyStart.Y; y <= _occupyEnd.Y; y++)
        for (int x = _occupyStart.X; x <= _occupyEnd.X; x++)
            _occupiedMap.SetGridHoldStatus(x, y, _actor, hold);
    }

    private void actorCreate() => occupyGrid();

    private void actorDead(Actor source) => ReleaseCells();

    private void actorBreakout()
    {
        ReleaseCells();
        _actor.MyBattle.onActorBreakout(_actor);
    }

    private void actorChangeGodArea()
    {
        ReleaseCells();
        _actor.MyBattle.onActorChangeGodArea(_actor);
    }

    private void changeBattleMap()
    {
        if (_occupiedMap != LineMap)
            ReleaseCells();
        UpdateMyGridPos();
    }

    private MovementComponent? checkFutureCollision(Vector3 prediction) =>
        _actor.Neighbours is { } neighbours
            ? FirstInTheWay(neighbours, neighbours.Allies, prediction)
                ?? FirstInTheWay(neighbours, neighbours.Targets, prediction)
            : null;

    private MovementComponent? FirstInTheWay(NeighbourComponent neighbours, List<Actor> side, Vector3 prediction)
    {
        foreach (Actor other in side)
        {
            if (other.Movement is not { } body)
                continue;

            // Nearly everyone fails this test, so it comes first.
            float radii = body._boundingRaduis + _boundingRaduis;
            if (Vector3.DistanceSquared(body.PredictPosition, prediction) > radii * radii - AllowedOverlap)
                continue;

            bool isOwnKing = other.ActorType == ActorType.King && other.MyGroup == _actor.MyGroup;
            if (!isOwnKing && neighbours.IsNeighbour(other))
                return body;
        }
        return null;
    }

    private void WaitFor(MovementComponent other)
    {
        bool canOvertake = other.NeedMove && other.Speed < Speed;
        if (canOvertake)
            other.Wait(WaitToBeOvertaken);
        Wait(canOvertake ? WaitToOvertake : WaitWhenBlocked);
    }

    private void Wait(float seconds) =>
        _actor.GetComponent<FSMComponent>(ComponentType.FSMComponent)?.WaitingForCollision(seconds);
}
