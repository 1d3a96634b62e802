namespace BattleManager;

/// <summary>The timing of a lobbed flight, whose arc is taken as two straight legs that meet at its top.</summary>
public sealed class ParabolaMovement
{
    /// <summary>Seconds from launch to landing.</summary>
    public float AllTime { get; private set; }

    public void Set(MovementArg arg, float height)
    {
        float halfDistance = Vector3.Distance(arg.Dest, arg.InitPos) / 2;
        AllTime = 2 * MathF.Sqrt(height * height + halfDistance * halfDistance) / arg.Speed;
    }
}
