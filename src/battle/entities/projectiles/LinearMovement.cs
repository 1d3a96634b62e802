namespace BattleManager;

/// <summary>Flight in a straight line at a constant speed, towards a point that may move.</summary>
public sealed class LinearMovement(Vector3 initPos, Vector3 dest, float speed)
{
    private Vector3 _currentPos = initPos;

    public Vector3 Destination { get; private set; } = dest;

    public void SetDestination(Vector3 point) => Destination = point;

    /// <summary>The new position; it never overshoots.</summary>
    public Vector3 Step(float deltaTime) =>
        _currentPos = Vector3.MoveTowards(_currentPos, Destination, speed * deltaTime);
}
