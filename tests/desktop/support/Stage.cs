/*
 * Builds small scenes in a test window and checks the pixels they give. Creating a Stage sets up a
 * headless world and then a window; the static helpers fill the scene, Shoot steps frames and
 * returns the picture, and AssertShows compares one of its pixels. Dispose lets go of the world
 * before the window.
 */
namespace Lanes.Desktop.Tests;

/// <summary>A fresh world in a real window. Pictures are kept in artifacts/screenshots, to be looked at.</summary>
internal sealed class Stage : IDisposable
{
    private readonly HeadlessWorld _world = new();

    public Stage(int width = 320, int height = 240) => Window = new Window("Lanes test", width, height);

    public Window Window { get; }
    public List<string> Errors => _world.Errors;

    public static T Add<T>(Vector3 position = default, Transform? parent = null)
        where T : Component
    {
        // The parent is set before the position, so the position counts from the parent, or from
        // the world's origin when parent is null.
        var holder = new SceneObject(typeof(T).Name);
        holder.Transform.SetParent(parent);
        holder.Transform.LocalPosition = position;
        return holder.AddComponent<T>();
    }

    public static MeshRenderer AddMesh(string mesh, Material material, Vector3 position, float scale = 1)
    {
        var renderer = Add<MeshRenderer>(position);
        (renderer.Mesh, renderer.Material) = (BuiltIn.Load<Mesh>(mesh), material);
        renderer.Transform.LocalScale = new Vector3(scale);
        return renderer;
    }

    public static Material Paint(Color color, string shader = "Lit")
    {
        var material = new Material(Shader.Find(shader)!);
        material.SetColor("_Color", color);
        return material;
    }

    public static void AssertShows(Color expected, Texture picture, Vector3 pixel)
    {
        // The casts cut the pixel's fractions off. The tolerance is a distance over red, green and
        // blue together: one channel off by 15/255 (0.059) passes, by 16/255 (0.063) fails.
        Color seen = picture.GetPixel((int)pixel.X, (int)pixel.Y);
        Assert.True((seen - expected).ToVector().AsVector3().Length() < 0.06f, $"{pixel} is {seen}, not {expected}");
    }

    public Texture Shoot(string? name = null, int frames = 1)
    {
        // With frames at 0 nothing is stepped and the window is captured as it stands.
        for (int frame = 0; frame < frames; frame++)
            Window.Step(HeadlessWorld.FrameLength);
        return name is null ? Window.Capture() : Window.Keep(name);
    }

    public void Dispose()
    {
        _world.Dispose();
        Window.Dispose();
    }
}
