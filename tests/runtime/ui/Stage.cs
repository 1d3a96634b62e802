/*
 * Sets up the scene that UI tests share and drives it frame by frame. The constructor fixes the
 * screen size, then instantiates a camera with one canvas below it. A derived test puts its
 * elements under that canvas with the Add methods and acts on them through the mouse helpers,
 * which queue input and then step the world, so the outcome can be checked as soon as a helper
 * returns. Dispose also fails a test whose world recorded errors.
 */
using System.Numerics;
using Lanes.Runtime.UI;

namespace Lanes.Runtime.Tests;

/// <summary>A canvas of 1000 x 500 units in front of a camera, on a screen of twice as many pixels, and a mouse.</summary>
public abstract class Stage : IDisposable
{
    protected Stage()
    {
        Screen.Resize(2000, 1000);
        SceneObject root = Template
            .Parse(
                """
                {
                  "Camera": { "orthographic": true, "depth": 10 },
                  "PointerSystem": {},
                  "children": [{
                    "name": "Canvas",
                    "RectTransform": {},
                    "Canvas": { "camera": "..", "planeDistance": 50 },
                    "CanvasScaler": { "referenceSize": [1000, 500] },
                    "GraphicRaycaster": {}
                  }]
                }
                """
            )
            .Instantiate();
        Camera = root.RequireComponent<Camera>();
        Canvas = root.Transform.GetChild(0).RequireComponent<Canvas>();
    }

    /// <summary>
    /// The initializer runs before the constructor's body, so the world already exists when the
    /// template is instantiated.
    /// </summary>
    protected HeadlessWorld World { get; } = new();
    protected Camera Camera { get; }
    protected Canvas Canvas { get; }

    protected static DrawItem[] Draws => Graphics.Frame.Passes[0].Items.ToArray();

    public void Dispose()
    {
        // Errors are read after the disposal, so any recorded while closing down fail the test
        // too.
        World.Dispose();
        Assert.Empty(World.Errors);
    }

    protected RectTransform Add(string json) =>
        (RectTransform)Template.Parse(json).Instantiate(Canvas.Transform).Transform;

    /// <summary>A component on a new object with that centre and size.</summary>
    protected T Add<T>(float x, float y, float width, float height, Component? parent = null)
        where T : Component
    {
        var rect = RectTransform.Create(typeof(T).Name, (parent ?? Canvas).Transform);
        (rect.Dock, rect.AnchoredPosition, rect.SizeDelta) = (Dock.Center, new(x, y), new(width, height));
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>The screen pixel of a point given from the canvas's centre.</summary>
    protected Vector2 Pixel(float x, float y) => Screen.Size / 2 + new Vector2(x, y) * Canvas.ScaleFactor;

    protected void MoveTo(float x, float y)
    {
        Input.Queue.MoveMouse(Pixel(x, y));
        World.Step();
    }

    /// <summary>
    /// Takes two frames: the pointer arrives in the first and the button goes down in the second.
    /// </summary>
    protected void Press(float x, float y)
    {
        MoveTo(x, y);
        Input.Queue.SetButton(MouseButton.Left, true);
        World.Step();
    }

    protected void Release()
    {
        Input.Queue.SetButton(MouseButton.Left, false);
        World.Step();
    }

    protected void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }

    protected static void Near(float x, float y, Vector2 actual, float tolerance = 0.02f) =>
        Assert.True(Vector2.Distance(new(x, y), actual) <= tolerance, $"Expected <{x}, {y}>, found {actual}");

    protected static float AreaOf(UIMesh mesh)
    {
        List<UIVertex> corners = [];
        mesh.ReadTriangles(corners);
        // Half the cross product of two edges is a triangle's area. Math.Abs keeps triangles of
        // opposite winding from cancelling each other out.
        return corners
                .Chunk(3)
                .Sum(t => Math.Abs(Vector2.Cross(t[1].Position - t[0].Position, t[2].Position - t[0].Position))) / 2;
    }

    protected static Rect BoundsOf(UIMesh mesh)
    {
        Vector2[] points = [.. mesh.Vertices.ToArray().Select(vertex => vertex.Position)];
        // Aggregate has no seed here, so a mesh without vertices throws.
        return Rect.FromCorners(points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));
    }
}
