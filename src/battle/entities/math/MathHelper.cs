namespace BattleManager;

/// <summary>Single-precision constants and functions.</summary>
public static class MathHelper
{
    public const float E = MathF.E;
    public const float Log10E = 0.4342944819f;
    public const float Log2E = 1.4426950409f;
    public const float Pi = MathF.PI;
    public const float PiOver2 = Pi / 2;
    public const float PiOver4 = Pi / 4;
    public const float TwoPi = Pi * 2;
    public const float Infinity = float.PositiveInfinity;

    public static float Max(float a, float b) => MathF.Max(a, b);

    public static float Min(float a, float b) => MathF.Min(a, b);

    public static int Min(int a, int b) => Math.Min(a, b);

    public static float Sqrt(float value) => MathF.Sqrt(value);

    public static float Abs(float value) => MathF.Abs(value);

    /// <summary>Unlike the framework's, leaves the most negative int as it is rather than throwing.</summary>
    public static int Abs(int value) => value < 0 ? unchecked(-value) : value;
}
