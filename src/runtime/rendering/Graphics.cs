namespace Lanes.Runtime;

/// <summary>Makes each frame's draw list from the cameras and the draw sources, and hands it to the device.</summary>
public static class Graphics
{
    private const float OverlayDepth = 10_000;

    private static readonly Roster<IDrawSource> Sources = new();
    private static readonly Roster<IDrawSource> Overlays = new();
    private static readonly List<(string File, Action<Exception?>? Written)> ScreenshotFiles = [];
    private static readonly Dictionary<Shader, IStandInSource> StandInSources = [];

    // When the device last drew a frame, in unscaled seconds, and at what size; and whether the latest frame was left out.
    private static double _drawnAt = double.NegativeInfinity;
    private static Vector2 _drawnSize;
    private static bool _latestUndrawn;

    // Whether the interface has changed since the device last drew: a text, a picture, a fade, a panel shown or hidden.
    private static bool _interfaceChanged;

    static Graphics()
    {
        World.AddSystem(FrameStage.Draw, BuildFrame);
        World.AddSystem(FrameStage.Present, Present);
        World.Resetting += Forget;
    }

    /// <summary>Without one, draw lists are made and dropped, and captures are black.</summary>
    public static IGraphicsDevice? Device { get; set; }

    /// <summary>What the latest frame drew.</summary>
    public static DrawList Frame { get; } = new();

    public static void Add(IDrawSource source) => Sources.Add(source);

    public static void Remove(IDrawSource source) => Sources.Remove(source);

    /// <summary>An overlay draws once, after all cameras, in the screen's pixels.</summary>
    public static void AddOverlay(IDrawSource source) => Overlays.Add(source);

    public static void RemoveOverlay(IDrawSource source) => Overlays.Remove(source);

    /// <summary>Lets <paramref name="source"/> offer a cheaper shader for parts of what is drawn with this one; null stops it.</summary>
    public static void SetStandIns(Shader shader, IStandInSource? source)
    {
        if (source is null)
            StandInSources.Remove(shader);
        else
            StandInSources[shader] = source;
    }

    /// <summary>Stops <paramref name="source"/>, unless another has taken its place since.</summary>
    public static void StopStandIns(Shader shader, IStandInSource source)
    {
        if (StandInSources.GetValueOrDefault(shader) == source)
            StandInSources.Remove(shader);
    }

    internal static IStandInSource? StandInsFor(Shader shader) => StandInSources.GetValueOrDefault(shader);

    /// <summary>The screen as last drawn. In a running game, ask at the end of a frame.</summary>
    public static Texture Capture() => Capture(new Rect(0, 0, Screen.Width, Screen.Height));

    public static Texture Capture(Rect area)
    {
        if (_latestUndrawn && Device is { } device)
            DrawLatest(device);
        Texture picture = Read(null, area);
        foreach (ref Color32 pixel in picture.Pixels)
            pixel = pixel with { A = byte.MaxValue };
        return picture;
    }

    public static Texture Capture(RenderTexture source) => Read(source, new Rect(0, 0, source.Width, source.Height));

    /// <summary>Writes the next frame to a PNG file.</summary>
    public static void SaveScreenshot(string file) => ScreenshotFiles.Add((file, null));

    /// <summary>
    /// Writes the next frame to a PNG file, and then hands <paramref name="written"/> what stopped the write, or null
    /// once it is written.
    /// </summary>
    public static void SaveScreenshot(string file, Action<Exception?> written) => ScreenshotFiles.Add((file, written));

    /// <summary>Makes sure that frames are drawn from now on, even with nothing in them.</summary>
    internal static void Start() { }

    internal static void CollectScene(DrawPass pass) => Collect(Sources, pass);

    private static void BuildFrame()
    {
        Frame.Clear();
        Camera.AddPassesTo(Frame);
        if (Overlays.Count > 0)
            AddOverlayPass();
    }

    private static void Present()
    {
        if (Device is { } device)
        {
            if (IsDrawDue(device))
            {
                DrawLatest(device);
            }
            else
            {
                device.ShowLastFrame();
                _latestUndrawn = true;
            }
        }
        while (ScreenshotFiles is [var (file, written), ..])
        {
            ScreenshotFiles.RemoveAt(0);
            Exception? failure = null;
            try
            {
                Capture().SavePng(file);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
            {
                EngineLog.Error($"Cannot save the screenshot '{file}': {error.Message}");
                failure = error;
            }
            written?.Invoke(failure);
        }
    }

    private static void DrawLatest(IGraphicsDevice device)
    {
        device.PlayFrame(Frame);
        (_drawnAt, _drawnSize, _latestUndrawn, _interfaceChanged) = (
            FrameTime.PreciseUnscaledNow,
            Screen.Size,
            false,
            false
        );
    }

    // Where the processor draws, a frame costs it more than all else together: a screen that nobody touches is drawn at
    // a lower rate, while the world goes on at its own.
    private static bool IsDrawDue(IGraphicsDevice device)
    {
        if (App.IdleDrawRate <= 0 || !device.IsSoftware || Input.SecondsIdle < App.IdleSeconds)
            return true;
        // What the interface shows is news to the player, and is not kept waiting: only the world's own motion slows.
        if (_interfaceChanged || ScreenshotFiles.Count > 0 || Screen.Size != _drawnSize)
            return true;
        // Half a frame early rather than a frame late.
        return FrameTime.PreciseUnscaledNow - _drawnAt >= 1.0 / App.IdleDrawRate - FrameTime.UnscaledDelta / 2;
    }

    /// <summary>Has the next frame drawn at once, where frames are drawn at a lower rate while the player is away.</summary>
    internal static void MarkInterfaceChanged() => _interfaceChanged = true;

    private static void Forget()
    {
        (_drawnAt, _latestUndrawn, _interfaceChanged) = (double.NegativeInfinity, false, false);
        Frame.Clear();
        ScreenshotFiles.Clear();
        StandInSources.Clear();
        Shader.Globals.Clear();
    }

    private static void Collect(Roster<IDrawSource> sources, DrawPass pass)
    {
        foreach (IDrawSource source in sources)
        {
            try
            {
                source.Draw(pass);
            }
            catch (Exception error)
            {
                EngineLog.Exception(error, source);
            }
        }
        pass.End();
    }

    private static void AddOverlayPass()
    {
        Matrix4x4 pixelsToClip =
            Matrix4x4.CreateScale(2f / Screen.Width, 2f / Screen.Height, 1 / OverlayDepth)
            * Matrix4x4.CreateTranslation(-1, -1, 0);
        DrawPass pass = Frame.AddPass();
        pass.Begin(null, Matrix4x4.Identity, pixelsToClip, new Rect(0, 0, Screen.Width, Screen.Height), null);
        Collect(Overlays, pass);
    }

    private static Texture Read(RenderTexture? source, Rect area)
    {
        var picture = new Texture((int)area.Width, (int)area.Height);
        Device?.Read(source, (int)area.X, (int)area.Y, picture);
        return picture;
    }
}
