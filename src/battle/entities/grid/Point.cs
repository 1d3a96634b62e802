namespace BattleManager;

/// <summary>A cell of a map: X along the lane, Y across it.</summary>
public record struct Point(int X, int Y)
{
    public static readonly Point zeroPoint = new(0, 0);

    public static Point Zero => zeroPoint;

    public override readonly int GetHashCode() => X ^ Y;

    public override readonly string ToString() => FormattableString.Invariant($"{{X:{X} Y:{Y}}}");
}
