namespace Lanes.Runtime.UI;

public enum ScaleMode
{
    /// <summary>One UI unit is one pixel.</summary>
    Pixels,

    /// <summary>The view is as wide or as high as the reference, by <see cref="CanvasScaler.Match"/>.</summary>
    WithScreen,

    /// <summary>The whole reference always fits in the view.</summary>
    Fit,
}

/// <summary>Decides how large a UI unit of the outermost canvas is on the screen.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode Mode { get; set; } = ScaleMode.Fit;
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);

    /// <summary>0 matches the width, 1 the height.</summary>
    public float Match { get; set; }

    internal float ScaleFor(Vector2 pixels)
    {
        Vector2 ratio = pixels / ReferenceSize;
        return Mode switch
        {
            ScaleMode.WithScreen => MathF.Pow(ratio.X, 1 - Match) * MathF.Pow(ratio.Y, Match),
            ScaleMode.Fit => Math.Min(ratio.X, ratio.Y),
            _ => 1,
        };
    }
}
