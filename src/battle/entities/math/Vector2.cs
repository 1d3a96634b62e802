namespace BattleManager;

/// <summary>A point of the ground plane: its Y is the world's Z.</summary>
public record struct Vector2(float X, float Y)
{
    public static readonly Vector2 zeroVector = new(0, 0);
    public static readonly Vector2 unitVector = new(1, 1);
    public static readonly Vector2 unitXVector = new(1, 0);
    public static readonly Vector2 unitYVector = new(0, 1);

    public readonly float Length() => MathF.Sqrt(X * X + Y * Y);
}
