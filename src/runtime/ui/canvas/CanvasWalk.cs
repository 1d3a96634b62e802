/*
 * Lists the enabled graphics below a canvas, depth first, each with the order, alpha, clip and
 * pointer flags gathered on the way down. Collect starts from the root's own sorting order, and
 * Visit lets an object's components change the Surroundings before handing them to its children.
 * They go by value, so one branch never alters its siblings. Collect sorts only when an overriding
 * canvas breaks the order.
 */
namespace Lanes.Runtime.UI;

/// <summary>What a graphic inherits from the objects above it. The clip is in the outermost canvas's space.</summary>
internal readonly record struct Surroundings(
    int SortingOrder,
    int CanvasNumber,
    float Alpha,
    Rect? Clip,
    bool Solid,
    bool Searched
);

internal readonly record struct PlacedGraphic(Graphic Graphic, Surroundings Around, int Number)
    : IComparable<PlacedGraphic>
{
    public Rect? Clip => Graphic.Maskable ? Around.Clip : null;

    /// <summary>
    /// Number is unique within a walk, so no two entries tie and the unstable List.Sort still gives
    /// one fixed order.
    /// </summary>
    public int CompareTo(PlacedGraphic other) =>
        (Around.SortingOrder, Around.CanvasNumber, Number).CompareTo(
            (other.Around.SortingOrder, other.Around.CanvasNumber, other.Number)
        );
}

/// <summary>Lists a canvas's graphics from back to front. Drawing and hit testing share it, so they cannot disagree.</summary>
internal ref struct CanvasWalk(Matrix4x4 worldToCanvas, List<PlacedGraphic> found)
{
    private int _sortingCanvases;

    public static void Collect(Canvas root, List<PlacedGraphic> found)
    {
        var walk = new CanvasWalk(root.Transform.WorldToLocal, found);
        walk.Visit(root.Transform, new Surroundings(root.SortingOrder, 0, 1, null, Solid: true, Searched: false));
        // Entries with one canvas number share a sorting order and already rise by Number, so only
        // a change of canvas can break the order. With orders 0, 5, 0 the third entry falls below
        // the second, and one sort puts it between them.
        for (int i = 1; i < found.Count; i++)
        {
            if (
                found[i].Around.CanvasNumber == found[i - 1].Around.CanvasNumber
                || found[i].CompareTo(found[i - 1]) > 0
            )
                continue;
            found.Sort();
            return;
        }
    }

    private void Visit(Transform node, Surroundings around)
    {
        Vector3 scale = node.LocalScale;
        if (!node.SceneObject.ActiveSelf || scale.X == 0 || scale.Y == 0)
            return;

        Graphic? graphic = null;
        ClipMask? mask = null;
        foreach (Component component in node.SceneObject.Components[1..])
        {
            switch (component)
            {
                case Graphic { Enabled: true } own:
                    graphic = own;
                    break;
                case Canvas { Enabled: false }:
                    return;
                case Canvas canvas:
                    around = Enter(canvas, around);
                    break;
                case CanvasGroup { Enabled: true } group:
                    around = Enter(group, around);
                    break;
                case ClipMask { Enabled: true } own:
                    mask = own;
                    break;
            }
        }

        // Added after the loop, so a group or canvas counts wherever it stands among the
        // components; the object's own mask is entered later and clips only the children.
        if (graphic is not null)
            found.Add(new PlacedGraphic(graphic, around, found.Count));
        if (mask is not null)
            around = Enter(mask, around);
        foreach (Transform child in node.Children)
            Visit(child, around);
    }

    private Surroundings Enter(Canvas canvas, Surroundings around)
    {
        around = around with { Searched = canvas.GetComponent<GraphicRaycaster>() is { Enabled: true } };
        return canvas.OverrideSorting
            ? around with
            {
                SortingOrder = canvas.SortingOrder,
                CanvasNumber = ++_sortingCanvases,
                Clip = null,
            }
            : around;
    }

    /// <summary>
    /// Alphas multiply: 0.5 inside 0.5 gives 0.25, or 0.5 if the inner group ignores its parents.
    /// </summary>
    private static Surroundings Enter(CanvasGroup group, Surroundings around) =>
        around with
        {
            Alpha = Maths.Clamp01(group.Alpha) * (group.IgnoreParentGroups ? 1 : around.Alpha),
            Solid = group.BlocksRaycasts && (group.IgnoreParentGroups || around.Solid),
        };

    private readonly Surroundings Enter(ClipMask mask, Surroundings around)
    {
        Bounds box = mask.RectTransform.BoundsBy(mask.Transform.LocalToWorld * worldToCanvas);
        var area = Rect.FromCorners(box.Min.XY, box.Max.XY);
        // Nested masks can only narrow the clip.
        return around with { Clip = around.Clip?.Intersect(area) ?? area };
    }
}
