namespace BattleManager;

/// <summary>Flight in a straight line at a constant speed, towards a point that may move. It never overshoots.</summary>
public sealed class LinearMovement : IMovement
{
    private Vector3 _currentPos;
    private Vector3 _targetPos;
    private float _speed;

    public void Set(MovementArg arg) => (_currentPos, _targetPos, _speed) = (arg.InitPos, arg.Dest, arg.Speed);

    public void SetDestination(Vector3 point) => _targetPos = point;

    public Vector3 Step(float deltaTime) =>
        _currentPos = Vector3.MoveTowards(_currentPos, _targetPos, _speed * deltaTime);
}
