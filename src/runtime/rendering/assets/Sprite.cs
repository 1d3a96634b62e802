namespace Lanes.Runtime;

/// <summary>A rectangle of a texture, in pixels from its bottom-left corner.</summary>
public sealed class Sprite(Texture texture, Rect rect) : Asset
{
    public Sprite(Texture texture)
        : this(texture, new Rect(0, 0, texture.Width, texture.Height)) { }

    public Texture Texture { get; } = texture;
    public Rect Rect { get; } = rect;

    /// <summary>The point that sits at its object's position: (0, 0) is bottom left, (1, 1) top right.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f);

    /// <summary>The left, bottom, right and top margins, in pixels, that keep their size when it is stretched.</summary>
    public Vector4 Border { get; init; }

    public float PixelsPerUnit { get; init; } = 100;

    public Rect Uv =>
        new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>
    /// Whether its rectangle covers pixels of its texture and no more: what reads the texture's pixels under it, as a
    /// hit test does, counts on that.
    /// </summary>
    public bool LiesInItsTexture =>
        Rect is { X: >= 0, Y: >= 0, Width: > 0, Height: > 0 }
        && Rect.XMax <= Texture.Width
        && Rect.YMax <= Texture.Height;

    /// <summary>Its natural size in scene units.</summary>
    public Vector2 Size => new Vector2(Rect.Width, Rect.Height) / PixelsPerUnit;
}
