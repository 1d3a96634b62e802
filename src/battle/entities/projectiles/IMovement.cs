namespace BattleManager;

/// <summary>The path that a projectile flies.</summary>
public interface IMovement
{
    void Set(MovementArg arg);

    void SetDestination(Vector3 point);

    /// <summary>Flies on, and returns the new position.</summary>
    Vector3 Step(float deltaTime);
}
