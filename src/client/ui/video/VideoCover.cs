using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>How a video fills the screen.</summary>
internal static class VideoCover
{
    public static Canvas? NormalCanvas() =>
        SceneObject.Find("UIRoot")?.Transform.Find("NormalCamera/Canvas")?.GetComponent<Canvas>();

    /// <summary>Gives the rectangle the picture's size, and scales it until it covers the canvas and overflows on one axis.</summary>
    public static void Cover(this RectTransform rect, Canvas? canvas, Vector2 picture)
    {
        rect.SizeDelta = picture;
        if (!canvas)
            return;
        Vector2 needed = canvas.RectTransform.Size / picture;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.LocalScale = new Vector3(MathF.Max(needed.X, needed.Y));
    }
}
