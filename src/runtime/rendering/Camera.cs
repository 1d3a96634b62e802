namespace Lanes.Runtime;

public enum CameraClear
{
    ColorAndDepth,
    Depth,
    Nothing,
}

/// <summary>
/// Looks along its object's forward axis. Enabled cameras draw every frame: those with a target first, then by
/// <see cref="Depth"/>. Screen and viewport points start at the bottom left; their z is the distance ahead.
/// </summary>
public sealed partial class Camera : Component
{
    public const string MainTag = "MainCamera";

    private static readonly List<Camera> Active = [];

    /// <summary>The first enabled camera whose object is tagged <see cref="MainTag"/>.</summary>
    public static Camera? Main => Active.Find(static camera => camera.SceneObject.Tag == MainTag);

    public static IReadOnlyList<Camera> All => Active;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic view, in scene units.</summary>
    public float OrthographicSize { get; set; } = 5;

    /// <summary>From the bottom edge to the top, in degrees.</summary>
    public float FieldOfView { get; set; } = 60;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000;
    public float Depth { get; set; }
    public int CullingMask { get; set; } = ~0;
    public CameraClear Clear { get; set; }
    public Color Background { get; set; } = Color.Black;

    /// <summary>The part of the target that it fills, in fractions.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Null for the screen.</summary>
    public RenderTexture? Target
    {
        get => field.OrNull();
        set;
    }

    public Rect PixelRect
    {
        get
        {
            (int width, int height) = Target is { } target
                ? (target.Width, target.Height)
                : (Screen.Width, Screen.Height);
            return new Rect(Viewport.X * width, Viewport.Y * height, Viewport.Width * width, Viewport.Height * height);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;
    public float Aspect => (float)Math.Max(PixelWidth, 1) / Math.Max(PixelHeight, 1);

    /// <summary>From the world to the camera's space, where +z is ahead.</summary>
    public Matrix4x4 View => Matrix4x4.CreateLookToLeftHanded(Transform.Position, Transform.Forward, Transform.Up);

    /// <summary>From the camera's space to clip space, whose three axes all run from -1 to 1.</summary>
    public Matrix4x4 Projection => Orthographic ? Parallel() : Perspective(FieldOfView, Aspect);

    public Matrix4x4 ViewProjection => View * Projection;

    private Vector2 PixelOrigin => PixelRect.Min;
    private Vector2 PixelSize => PixelRect.Size;

    public Vector3 WorldToViewport(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        if (local.Z == 0 && !Orthographic)
            return default;
        return new Vector3(local.AsVector2() / ViewSizeAt(local.Z) + new Vector2(0.5f), local.Z);
    }

    public Vector3 ViewportToWorld(Vector3 point)
    {
        var local = new Vector3((point.AsVector2() - new Vector2(0.5f)) * ViewSizeAt(point.Z), point.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ViewportToScreen(Vector3 point) => new(PixelOrigin + point.AsVector2() * PixelSize, point.Z);

    public Vector3 ScreenToViewport(Vector3 point) => new((point.AsVector2() - PixelOrigin) / PixelSize, point.Z);

    public Vector3 WorldToScreen(Vector3 world) => ViewportToScreen(WorldToViewport(world));

    public Vector3 ScreenToWorld(Vector3 point) => ViewportToWorld(ScreenToViewport(point));

    /// <summary>The ray starts on the near plane.</summary>
    public Ray ViewportToRay(Vector2 point)
    {
        Vector3 origin = ViewportToWorld(new Vector3(point, Near));
        return new Ray(origin, ViewportToWorld(new Vector3(point, Near + 100)) - origin);
    }

    public Ray ScreenToRay(Vector2 point) => ViewportToRay((point - PixelOrigin) / PixelSize);

    protected override void OnEnabled()
    {
        Graphics.Start();
        Active.Add(this);
    }

    protected override void OnDisabled() => Active.Remove(this);

    private Vector2 ViewSizeAt(float distance)
    {
        float half = Orthographic ? OrthographicSize : distance * MathF.Tan(float.DegreesToRadians(FieldOfView) / 2);
        return new Vector2(2 * half * Aspect, 2 * half);
    }

    private Matrix4x4 Parallel() =>
        Matrix4x4.CreateTranslation(0, 0, -(Far + Near) / 2)
        * Matrix4x4.CreateScale(new Vector3(2) / new Vector3(ViewSizeAt(0), Far - Near));

    private Matrix4x4 Perspective(float fieldOfView, float aspect)
    {
        float zoom = 1 / MathF.Tan(float.DegreesToRadians(fieldOfView) / 2);
        return new Matrix4x4
        {
            M11 = zoom / aspect,
            M22 = zoom,
            M33 = (Far + Near) / (Far - Near),
            M34 = 1,
            M43 = -2 * Far * Near / (Far - Near),
        };
    }
}
