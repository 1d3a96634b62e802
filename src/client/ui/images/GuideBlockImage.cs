using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Game.UI;

/// <summary>
/// The tutorial's shade. In the sliced mode its sprite's centre, the hole, lies over a target and the borders stretch
/// from there to the edges; without a target it is invisible. The hole still catches the pointer.
/// </summary>
public partial class GuideBlockImage : Image
{
    private const float DefaultMaskScale = 1.3f;
    private const double NoticeableScaleChange = 0.001;

    [Serialized]
    private RectTransform? blockRectTransform;
    private float _oldMaskScale = DefaultMaskScale;

    public GuideBlockImage() => Mode = ImageMode.Simple;

    public float MaskScale { get; set; } = DefaultMaskScale;

    /// <summary>A factor on the hole's width, by the target's width over its height.</summary>
    public Curve WidthScaleCurve { get; set; } = Curve.Constant(1);

    /// <summary>The same for the hole's height.</summary>
    public Curve HeightScaleCurve { get; set; } = Curve.Constant(1);

    /// <summary>The target must be anchored where this graphic has its pivot.</summary>
    public void SetBlockRectTransform(RectTransform? target)
    {
        blockRectTransform = target;
        MarkDirty();
    }

    protected override void OnFrame()
    {
        if (blockRectTransform is { IsDestroyed: true })
            SetBlockRectTransform(null);
        if (blockRectTransform is { HasChanged: true })
            MarkDirty();
        // Written so that a scale that is no number differs from nothing, and rebuilds nothing, as a small change.
        if (!(Math.Abs((double)MaskScale - _oldMaskScale) > NoticeableScaleChange))
            return;
        _oldMaskScale = MaskScale;
        MarkDirty();
    }

    protected override void FillMesh(UIMesh mesh)
    {
        if (ShownSprite is not { } sprite)
            mesh.AddQuad(RectTransform.Rect, new Rect(0, 0, 1, 1), Color);
        else if (Mode != ImageMode.Sliced)
            base.FillMesh(mesh);
        else if (sprite.Border == default)
            mesh.AddQuad(RectTransform.Rect, sprite.Uv, Color);
        else if (blockRectTransform)
            mesh.AddSliced(GridAround(blockRectTransform), NineSlice.UvsOf(sprite), Color, FillCenter);
        else
            mesh.AddSliced(Grid, NineSlice.UvsOf(sprite), Color.Clear, FillCenter);
    }

    private NineSlice GridAround(RectTransform target)
    {
        Vector2 size = target.Size;
        float aspect = size.X / size.Y;
        var factor = new Vector2(WidthScaleCurve.Evaluate(aspect), HeightScaleCurve.Evaluate(aspect)) * MaskScale;

        // Always the main sprite's border, and in its pixels.
        Vector4 border = Sprite.OrNull()?.Border ?? default;
        Vector2 half = (size - new Vector2(border.X + border.Z, border.Y + border.W)) / 2 * factor;
        Vector2 center = target.AnchoredPosition + target.Rect.Center;
        return Grid with { InnerMin = center - half, InnerMax = center + half };
    }
}
