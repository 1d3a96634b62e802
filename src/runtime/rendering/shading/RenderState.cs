namespace Lanes.Runtime;

public enum BlendMode
{
    Off,
    Alpha,
    Add,
    Multiply,
}

public enum DepthMode
{
    /// <summary>Hidden by what is nearer, and hides what is farther.</summary>
    Write,

    /// <summary>Hidden by what is nearer, and hides nothing.</summary>
    Test,
    Off,
}

public enum CullMode
{
    Back,
    Front,
    Off,
}

/// <summary>How a shader's pixels meet those already drawn.</summary>
/// <param name="Once">A pixel takes only the first of a camera's draws with this flag: overlapping shadows stay even.</param>
public readonly record struct RenderState(BlendMode Blend, DepthMode Depth, CullMode Cull, bool Once);

/// <summary>Landmarks in the order of drawing; any number between them will do.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Opaque = 2000;

    /// <summary>Marks on the ground. From here on, things are drawn from far to near.</summary>
    public const int Decal = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
