namespace Lanes.Runtime.UI;

/// <summary>What all graphics that show a sprite have in common; each kind lays it over the rectangle in its own way.</summary>
public abstract class SpriteGraphic : Graphic, ILayoutSized, IHitFilter
{
    /// <summary>Without one the graphic is a plain rectangle of its colour.</summary>
    public Sprite? Sprite
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Shown in place of the sprite while it is set.</summary>
    [NotSerialized]
    public Sprite? OverrideSprite
    {
        get;
        set => Change(ref field, value);
    }

    public bool PreserveAspect
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>The pointer passes through wherever the sprite's alpha is below this.</summary>
    public float HitAlpha { get; set; }

    public Sprite? ShownSprite => OverrideSprite.OrNull() ?? Sprite.OrNull();

    public override Texture MainTexture => ShownSprite?.Texture ?? base.MainTexture;

    /// <summary>The shown sprite's pixels to a UI unit.</summary>
    public float PixelsPerUnit => ShownSprite?.PixelsPerUnit / Canvas.SpritePixelsPerUnit ?? 1;

    public Vector2 NativeSize => ShownSprite?.Rect.Size / PixelsPerUnit ?? Vector2.Zero;

    /// <summary>Whether the sprite's borders keep their size, and only its middle takes up the rest.</summary>
    protected virtual bool KeepsBorders => false;

    /// <summary>Whether the middle between kept borders repeats, rather than stretching.</summary>
    protected virtual bool RepeatsMiddle => false;

    /// <summary>The rectangle, or with <see cref="PreserveAspect"/> the part of it that the sprite takes.</summary>
    protected Rect DrawingRect =>
        PreserveAspect && ShownSprite
            ? ImageShapes.FitAspect(RectTransform.Rect, NativeSize, RectTransform.Pivot)
            : RectTransform.Rect;

    /// <summary>The sprite's borders laid inside the rectangle.</summary>
    protected NineSlice Grid => NineSlice.Inside(RectTransform.Rect, Border);

    private Vector4 Border => ShownSprite?.Border / PixelsPerUnit ?? Vector4.Zero;

    public void SetNativeSize()
    {
        if (ShownSprite)
            (RectTransform.AnchorMax, RectTransform.SizeDelta) = (RectTransform.AnchorMin, NativeSize);
    }

    public virtual LayoutSize Measure(Axis axis) =>
        new(0, (KeepsBorders ? new Vector2(Border.X + Border.Z, Border.Y + Border.W) : NativeSize).Along(axis));

    public bool AcceptsHit(Vector2 localPoint)
    {
        if (HitAlpha <= 0)
            return true;
        if (HitAlpha > 1)
            return false;
        if (ShownSprite is not { } sprite)
            return true;
        NineSlice drawn = KeepsBorders ? Grid : NineSlice.Inside(DrawingRect, default);
        NineSlice pixels = NineSlice.Inside(sprite.Rect, KeepsBorders ? sprite.Border : default);
        Rect inTexture = sprite.Rect;
        Texture texture = sprite.Texture;
        float u = Math.Clamp(PixelAt(0), inTexture.X, inTexture.XMax) / texture.Width;
        float v = Math.Clamp(PixelAt(1), inTexture.Y, inTexture.YMax) / texture.Height;
        return texture.AlphaAt(u, v) >= HitAlpha;

        // Where the point lies in the texture, in pixels: a point on the line between a border and the middle counts
        // with the border.
        float PixelAt(int axis)
        {
            float point = localPoint[axis];
            int cell =
                point <= drawn.InnerMin[axis] ? 0
                : point >= drawn.InnerMax[axis] ? 2
                : 1;
            float span = pixels[cell + 1][axis] - pixels[cell][axis];
            float offset =
                cell == 1 && RepeatsMiddle && span > 0
                    ? (point - drawn.InnerMin[axis]) * PixelsPerUnit % span
                    : Maths.InverseLerp(drawn[cell][axis], drawn[cell + 1][axis], point) * span;
            return pixels[cell][axis] + offset;
        }
    }
}
