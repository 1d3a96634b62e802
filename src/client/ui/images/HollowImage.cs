using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>A frame whose middle is not drawn at all, so that a large one costs only its rim.</summary>
public class HollowImage : SpriteGraphic
{
    public enum Type
    {
        Simple,

        /// <summary>The borders keep their size.</summary>
        Sliced,

        /// <summary>The borders grow with the image.</summary>
        Hollow,
    }

    public Type type
    {
        get;
        set => Change(ref field, value);
    }

    public Sprite? sprite
    {
        get => Sprite;
        set => Sprite = value;
    }

    public Sprite? overrideSprite
    {
        get => OverrideSprite;
        set => OverrideSprite = value;
    }

    public bool preserveAspect
    {
        get => PreserveAspect;
        set => PreserveAspect = value;
    }

    /// <summary>Makes no difference, since every sprite's own mesh is its rectangle.</summary>
    public bool useSpriteMesh { get; set; }

    [Serialized]
    public float alphaHitTestMinimumThreshold
    {
        get => HitAlpha;
        set => HitAlpha = value;
    }

    public float eventAlphaThreshold
    {
        get => 1 - HitAlpha;
        set => HitAlpha = 1 - value;
    }

    protected override bool KeepsBorders => type != Type.Simple;

    protected override bool RepeatsMiddle => type == Type.Hollow;

    /// <summary>Between the outer corners 0 to 3 and the inner ones 4 to 7, each clockwise from the bottom left.</summary>
    private static ReadOnlySpan<int> RimTriangles =>
        [0, 1, 4, 4, 1, 5, 1, 2, 5, 5, 2, 6, 2, 3, 6, 6, 3, 7, 3, 0, 7, 7, 0, 4];

    public override LayoutSize Measure(Axis axis) =>
        type == Type.Sliced ? base.Measure(axis) : new LayoutSize(0, NativeSize.Along(axis));

    protected override void FillMesh(UIMesh mesh)
    {
        if (ShownSprite is not { } sprite)
            base.FillMesh(mesh);
        else if (type == Type.Simple)
            mesh.AddQuad(DrawingRect, sprite.Uv, Color);
        else if (sprite.Border == default)
            mesh.AddQuad(RectTransform.Rect, sprite.Uv, Color);
        else if (type == Type.Sliced)
            mesh.AddSliced(Grid, NineSlice.UvsOf(sprite), Color, fillCenter: false);
        else
            AddRim(mesh, DrawingRect, NineSlice.UvsOf(sprite));
    }

    private void AddRim(UIMesh mesh, Rect area, NineSlice uvs)
    {
        // Shares of the sprite, not of its texture: where it lies in an atlas must not shape the frame.
        Vector2 span = uvs.OuterMax - uvs.OuterMin;
        Vector2 low = (uvs.InnerMin - uvs.OuterMin) / span;
        Vector2 high = (uvs.OuterMax - uvs.InnerMax) / span;
        var inner = Rect.FromCorners(area.Min * (Vector2.One - 2 * low), area.Max * (Vector2.One - 2 * high));

        AddCorners(mesh, area, Rect.FromCorners(uvs.OuterMin, uvs.OuterMax));
        AddCorners(mesh, inner, uvs.Cell(1, 1));
        mesh.AddIndices(RimTriangles);
    }

    private void AddCorners(UIMesh mesh, Rect area, Rect uv)
    {
        for (int corner = 0; corner < 4; corner++)
            mesh.AddVertex(new UIVertex(area.Corner(corner), uv.Corner(corner), Color));
    }
}
