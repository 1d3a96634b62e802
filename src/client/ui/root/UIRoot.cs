using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>
/// Holds the whole interface: three canvases with a camera each, and the fit of the design size to the screen.
/// The fit is made on waking, by <see cref="SetScreenPadding"/> and when the window is resized. Sizes are in UI units.
/// </summary>
public sealed class UIRoot : Component
{
    public const int BASE_WIDTH = 1334;
    public const int BASE_HIGHT = 750;

    private const float DesignAspect = (float)BASE_WIDTH / BASE_HIGHT;
    private const float MaxPaddingRatio = 0.3f;

    /// <summary>Keeps the effects in front of one camera out of the view of the next.</summary>
    private static readonly Vector3 CameraSpacing = new(0, 22, 0);
    private static readonly Vector2 DesignSize = new(BASE_WIDTH, BASE_HIGHT);

    public Canvas? canvas_normal;
    public Canvas? canvas_focus;
    public Camera? camera_normal;
    public Camera? camera_focus;
    public Camera? camera_3d;
    public Canvas? canvas_3d;
    public bool checkRaycast;
    public float top_padding;
    public float botton_padding;
    public float left_padding;
    public float right_padding;

    private CanvasScaler? __focusScaler;
    private CanvasScaler? __normalScaler;
    private CanvasScaler? __3dScaler;

    static UIRoot() =>
        World.Resetting += static () =>
        {
            ScreenSize = RenderSize = ExtendSize = BaseSize = FittedPixels = Vector2.Zero;
            PaddingSize = Vector4.Zero;
        };

    public static Vector2 ScreenSize { get; private set; }

    /// <summary>The unsafe margins of the screen: left, right, bottom, top.</summary>
    public static Vector4 PaddingSize { get; private set; }

    /// <summary>The screen without its paddings, where panels are laid out.</summary>
    public static Vector2 RenderSize { get; private set; }

    /// <summary>What the render area has to spare on each side of the base area.</summary>
    public static Vector2 ExtendSize { get; private set; }

    /// <summary>The part of the render area that the design covers.</summary>
    public static Vector2 BaseSize { get; private set; }

    /// <summary>The window size that the canvases are fitted to. What was placed for another one must be placed again.</summary>
    internal static Vector2 FittedPixels { get; private set; }

    /// <param name="paddingRatio">Shares of the screen: left, right, bottom, top.</param>
    public void SetScreenPadding(Vector4 paddingRatio)
    {
        (left_padding, right_padding, botton_padding, top_padding) = (
            Ratio(paddingRatio.X),
            Ratio(paddingRatio.Y),
            Ratio(paddingRatio.Z),
            Ratio(paddingRatio.W)
        );
        Adapt();
    }

    // A share that is not a number (a script's 0 / 0) is none: kept, it would leave every size of the layout unknown.
    private static float Ratio(float share) => share > 0 ? Math.Min(share, MaxPaddingRatio) : 0;

    private static float Known(float share) => float.IsNaN(share) ? 0 : share;

    public bool CheckInRectangle(RectTransform rectTransfrom, Vector2 point) =>
        rectTransfrom.ContainsScreenPoint(point, camera_normal);

    /// <summary>True when the screen point meets the rectangle's plane, inside the rectangle or not.</summary>
    public bool CheckInRectangle(RectTransform rectTransfrom, Vector2 point, out Vector2 localPos) =>
        rectTransfrom.ScreenToLocal(point, camera_normal, out localPos);

    /// <summary>Does nothing.</summary>
    public void ScreenPointToViewport() { }

    protected override void OnWake()
    {
        camera_3d?.Depth = 10;
        camera_normal?.Depth = 11;
        camera_focus?.Depth = 12;

        Vector3 middle = camera_normal?.Transform.LocalPosition ?? Vector3.Zero;
        camera_focus?.Transform.LocalPosition = middle + CameraSpacing;
        camera_3d?.Transform.LocalPosition = middle - CameraSpacing;

        __focusScaler = Prepare(canvas_focus);
        __normalScaler = Prepare(canvas_normal);
        __3dScaler = Prepare(canvas_3d);
        Adapt();
        FittedPixels = Screen.Size;
    }

    protected override void OnFrame()
    {
        if (FittedPixels == Screen.Size)
            return;
        Adapt();
        Layout.UpdateNow();
        FittedPixels = Screen.Size;
    }

    private static CanvasScaler? Prepare(Canvas? canvas)
    {
        canvas?.SortingOrder = 0;
        CanvasScaler? scaler = canvas?.GetComponent<CanvasScaler>();
        scaler?.Mode = ScaleMode.WithScreen;
        return scaler;
    }

    private void Adapt()
    {
        if (!__focusScaler || !__normalScaler)
            return;

        float aspect = (float)Screen.Width / Screen.Height;
        bool matchesHeight = aspect >= DesignAspect;
        foreach (CanvasScaler? scaler in (ReadOnlySpan<CanvasScaler?>)[__focusScaler, __normalScaler, __3dScaler])
        {
            scaler?.ReferenceSize = DesignSize;
            scaler?.Match = matchesHeight ? 1 : 0;
        }

        Vector2 screen = matchesHeight ? new(aspect * BASE_HIGHT, BASE_HIGHT) : new(BASE_WIDTH, BASE_WIDTH / aspect);
        ScreenSize = screen;
        // The shares may also be written one by one, unchecked; one that is not a number pads nothing here either.
        PaddingSize = new Vector4(
            screen.X * Known(left_padding),
            screen.X * Known(right_padding),
            screen.Y * Known(botton_padding),
            screen.Y * Known(top_padding)
        );
        RenderSize = screen - new Vector2(PaddingSize.X + PaddingSize.Y, PaddingSize.Z + PaddingSize.W);
        BaseSize = Vector2.Min(DesignSize, RenderSize);
        ExtendSize = (RenderSize - BaseSize) * 0.5f;
    }
}
