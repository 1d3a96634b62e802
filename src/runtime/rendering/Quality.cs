namespace Lanes.Runtime;

/// <summary>How much the picture may cost.</summary>
public static class Quality
{
    public const int HighestLevel = 5;

    static Quality() => World.Resetting += () => (Level, ShaderDetail) = (HighestLevel, int.MaxValue);

    /// <summary>From 0 to <see cref="HighestLevel"/>. Blob shadows begin at 2, smooth edges at 4.</summary>
    public static int Level
    {
        get;
        set => field = Math.Clamp(value, 0, HighestLevel);
    } = HighestLevel;

    /// <summary>Shaders that declare a higher detail give way to their fallbacks.</summary>
    public static int ShaderDetail { get; set; } = int.MaxValue;

    /// <summary>There is no graphics card, so that smooth edges would cost more than all the rest of a frame.</summary>
    public static bool IsSoftware => Graphics.Device is { IsSoftware: true };

    public static bool BlobShadows => Level >= 2;
    public static bool SmoothEdges => Level >= 4;
}
