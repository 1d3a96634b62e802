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
