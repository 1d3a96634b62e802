namespace Lanes.Runtime.UI;

/// <summary>
/// Draws the graphics below it, parents first. The outermost canvas fills its camera's view, or lies over the whole
/// screen when it has none; one inside it can give its part a sorting order of its own.
/// </summary>
public sealed class Canvas : UIComponent, IDrawSource
{
    /// <summary>A sprite of this many pixels per unit is drawn with one pixel to a UI unit.</summary>
    public const float SpritePixelsPerUnit = 100;

    internal static readonly Roster<Canvas> Live = new();

    private CanvasBatcher? _batcher;

    static Canvas() => World.AddSystem(FrameStage.Layout, Layout.UpdateNow);

    /// <summary>Only the outermost canvas's counts: see <see cref="ViewCamera"/>.</summary>
    public Camera? Camera { get; set; }
    public float PlaneDistance { get; set; } = 100;

    /// <summary>Higher orders draw later. Meshes and particles of the same camera take their turn by the same number.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Makes an inner canvas use its own order, and frees it from the masks around it.</summary>
    public bool OverrideSorting { get; set; }

    public Canvas Root => Transform.Parent?.GetComponentInParent<Canvas>(includeInactive: true)?.Root ?? this;
    public bool IsRoot => ReferenceEquals(Root, this);
    public Camera? ViewCamera => Root.Camera.OrNull();

    /// <summary>Screen pixels to a UI unit.</summary>
    public float ScaleFactor =>
        Root.GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFor(PixelSize) : 1;

    private Vector2 PixelSize => Vector2.Max(Vector2.One, ViewCamera?.PixelRect.Size ?? Screen.Size);

    void IDrawSource.Draw(DrawPass pass)
    {
        if (pass.Camera == Camera && pass.Sees(SceneObject.Layer) && IsRoot)
            (_batcher ??= new CanvasBatcher()).Draw(this, pass);
    }

    /// <summary>
    /// Makes room in the outermost canvas's mesh for so many more quads, or gives it back for fewer, so that a screen that
    /// comes to show more of them than ever before does not grow the mesh in that frame. Room given back stays made.
    /// </summary>
    public void MakeRoomFor(int quads) => (Root._batcher ??= new CanvasBatcher()).MakeRoomFor(quads);

    /// <summary>Sizes and places an outermost canvas so that it covers the view.</summary>
    internal void FitToView()
    {
        // A panel is often made without a parent and only then hung in place: it must keep its shape until then.
        if (OverrideSorting && !Camera)
            return;
        RectTransform rect = RectTransform;
        float scale = ScaleFactor;
        rect.Dock = Dock.Center;
        rect.SizeDelta = PixelSize / scale;
        if (ViewCamera is not { } camera)
        {
            (rect.Position, rect.LocalScale) = ((PixelSize / 2).WithZ(0), new Vector3(scale));
            return;
        }

        float viewHeight =
            2
            * (
                camera.Orthographic
                    ? camera.OrthographicSize
                    : PlaneDistance * MathF.Tan(float.DegreesToRadians(camera.FieldOfView / 2))
            );
        rect.Position = camera.Transform.Position + camera.Transform.Forward * PlaneDistance;
        rect.Rotation = camera.Transform.Rotation;
        rect.LocalScale = new Vector3(viewHeight / rect.SizeDelta.Y) / (rect.Parent?.WorldScale ?? Vector3.One);
    }

    protected override void OnEnabled()
    {
        Live.Add(this);
        Graphics.Add(this);
        Graphics.AddOverlay(this);
        if ((Camera || GetComponent<CanvasScaler>()) && IsRoot)
            FitToView();
    }

    protected override void OnDisabled()
    {
        Live.Remove(this);
        Graphics.Remove(this);
        Graphics.RemoveOverlay(this);
    }

    protected override void OnDestroyed() => _batcher?.Release();
}
