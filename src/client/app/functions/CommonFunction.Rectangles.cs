using System.Numerics;
using Engine;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

public static partial class CommonFunction
{
    private const int BottomLeft = 0;
    private const int TopRight = 2;

    /// <summary>Where a point of the scene appears in a UI rectangle; zero without the main camera or the UI root.</summary>
    public static Vector2 WorldToLocalPos(Vector3 worldPosition, RectTransform? parent)
    {
        Camera? camera = SceneObject.Find("Main Camera")?.GetComponent<Camera>();
        Canvas? canvas = SceneObject.Find("UIRoot").FindComponent<Canvas>("NormalCamera/Canvas");
        if (!camera || !canvas || !parent)
            return Vector2.Zero;

        Vector2 onScreen = camera.WorldToScreen(worldPosition).XY;
        return parent.ScreenToLocal(onScreen, canvas.Camera, out Vector2 local) ? local : Vector2.Zero;
    }

    /// <summary>Where a UI rectangle lies on the screen, in pixels from the bottom left; nothing without one.</summary>
    public static Rect ScreenRectOf(RectTransform? rect)
    {
        if (!rect)
            return default;
        // A canvas without a camera of its own lies on the screen as it is.
        Camera? camera = rect.GetComponentInParent<Canvas>()?.ViewCamera;
        Vector2 OnScreen(int corner) =>
            (camera?.WorldToScreen(rect.WorldCorner(corner)) ?? rect.WorldCorner(corner)).XY;
        Vector2 low = Vector2.Min(OnScreen(BottomLeft), OnScreen(TopRight));
        Vector2 high = Vector2.Max(OnScreen(BottomLeft), OnScreen(TopRight));
        return new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y);
    }

    public static void ResetRectTransform(RectTransform? rect) => rect.ResetRPS();

    public static void ResetUITransform(Transform trans, Transform? parent)
    {
        trans.SetParent(parent);
        (trans as RectTransform).ResetRPS();
    }

    /// <summary>Whether the target's centre lies strictly inside the destination.</summary>
    public static bool CheckRectInRect(RectTransform target, RectTransform destination)
    {
        Vector2 centre = (target.WorldCorner(BottomLeft) + target.WorldCorner(TopRight)).XY / 2;
        return Vector2.GreaterThanAll(centre, destination.WorldCorner(BottomLeft).XY)
            && Vector2.LessThanAll(centre, destination.WorldCorner(TopRight).XY);
    }
}
