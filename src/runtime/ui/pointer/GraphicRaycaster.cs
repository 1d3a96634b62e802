/*
 * Turns a screen point into hits on a canvas's graphics. Cast projects the point onto the root
 * canvas, walks the placed graphics and adds a hit for those that pass the tests for flags, clip,
 * rectangle, filters and facing. Hits from one call share their world point and distance, so
 * SortingOrder and DrawNumber carry the order among them.
 */
namespace Lanes.Runtime.UI;

/// <summary>Lets the pointer hit the graphics of the canvas beside it. An inner canvas needs one of its own.</summary>
public sealed class GraphicRaycaster : Raycaster
{
    /// <summary>Lets the pointer through graphics that are turned to show their back.</summary>
    public bool IgnoreReversed { get; set; }

    private protected override Component? Scope => GetComponent<Canvas>()?.Root;

    private protected override void Cast(Vector2 screenPoint, List<PointerHit> hits)
    {
        // A canvas without a view camera goes on with a null camera; only an inactive one stops
        // the cast.
        if (Scope is not Canvas root || root.ViewCamera is { IsActiveAndEnabled: false })
            return;
        Camera? camera = root.ViewCamera;
        if (!root.RectTransform.ScreenToLocal(screenPoint, camera, out Vector2 canvasPoint))
            return;
        Vector3 worldPoint = root.Transform.TransformPoint(canvasPoint.WithZ(0));

        using var graphics = Scratch<PlacedGraphic>.Borrow();
        CanvasWalk.Collect(root, graphics.Items);
        foreach (ref readonly PlacedGraphic placed in graphics.Span)
        {
            if (placed is not { Graphic.RaycastTarget: true, Around: { Solid: true, Searched: true } })
                continue;
            // The clip is compared in canvas coordinates; a graphic without one passes this test.
            if (
                placed.Clip?.Contains(canvasPoint) == false
                || !Accepts(placed.Graphic.RectTransform, screenPoint, camera)
            )
                continue;
            if (IsTurnedAway(placed.Graphic, root))
                continue;
            hits.Add(
                new PointerHit(placed.Graphic.SceneObject, camera, worldPoint, root.PlaneDistance)
                {
                    SortingOrder = placed.Around.SortingOrder,
                    DrawNumber = hits.Count + 1,
                }
            );
        }
    }

    /// <summary>
    /// Asks the raycaster found upwards from the graphic, which for an inner canvas may be another
    /// than this one.
    /// </summary>
    private static bool IsTurnedAway(Graphic graphic, Canvas root) =>
        Vector3.Dot(graphic.Transform.Forward, root.Transform.Forward) < 0
        && graphic.GetComponentInParent<GraphicRaycaster>() is { IgnoreReversed: true };

    private static bool Accepts(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        if (!rect.ScreenToLocal(screenPoint, camera, out Vector2 local) || !rect.Rect.Contains(local))
            return false;
        // One enabled filter that refuses is enough to reject the hit; it gets the point in the
        // rectangle's own space.
        foreach (Component component in rect.SceneObject.Components)
        {
            if (component is IHitFilter filter && component.Enabled && !filter.AcceptsHit(local))
                return false;
        }
        return true;
    }
}
