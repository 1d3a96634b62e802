namespace Engine.CustomTween;

public enum EaseType
{
    Line,
    Sin,
    Quad,
    Cubic,

    /// <summary>An arc tangent: a little faster in the middle than at the ends.</summary>
    AInSOut,

    /// <summary>From rest to rest.</summary>
    SInSOut,

    /// <summary>From rest to full speed.</summary>
    SInAOut,
}

internal static class EaseTypeExtensions
{
    private const float Pi = 3.1415927f;
    private const float TwoOverPi = 0.63661975f;

    /// <summary>
    /// The share of the way at so many seconds into a pass, going forward or back. The settled eases are worked out
    /// on the seconds themselves, each in its own order of operations, so that every client eases to the same values.
    /// </summary>
    public static float At(this EaseType ease, float seconds, float duration, bool reversed)
    {
        float t = seconds;
        float p = t / duration;
        return ease switch
        {
            EaseType.Line => reversed ? (duration - t) / duration : p,
            EaseType.Sin => MathF.Sin((reversed ? duration - t : t) * Pi / (2 * duration)),
            EaseType.Quad or EaseType.Cubic => ease.At(reversed ? 1 - p : p),
            EaseType.AInSOut => MathF.Atan(reversed ? 1 - 2 * p : 2 * p - 1) * TwoOverPi + 0.5f,
            _ => ease.At(reversed ? 1 - p : p),
        };
    }

    /// <summary>Bends a share of the time, from 0 to 1, into a share of the way.</summary>
    public static float At(this EaseType ease, float share) =>
        ease switch
        {
            EaseType.Sin => float.SinPi(share / 2),
            EaseType.Quad => share * share,
            EaseType.Cubic => share * share * share,
            EaseType.AInSOut => 2 * float.AtanPi(2 * share - 1) + 0.5f,
            EaseType.SInSOut => (1 - float.CosPi(share)) / 2,
            EaseType.SInAOut => 1 - float.CosPi(share / 2),
            _ => share,
        };
}
