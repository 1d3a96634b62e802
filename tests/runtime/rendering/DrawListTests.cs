/*
 * Checks what the renderers hand over for drawing: which items, in which order, with which shader
 * and values. Each test sets up objects before a camera, steps a headless world, and reads the
 * passes in Graphics.Frame, which describe the frame just stepped. AddBox gives each box a
 * material named like the box, so that tests can tell the draws apart by name. No picture is
 * compared; the lists alone are judged.
 */
using System.Numerics;

namespace Lanes.Runtime.Tests;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the world exists before the camera's object is
    /// made.
    /// </summary>
    private readonly Camera _camera = new SceneObject("Camera").AddComponent<Camera>();

    /// <summary>
    /// Only the first pass is read, which is enough where the test has a single camera. The list is
    /// copied anew at each use, which allocates.
    /// </summary>
    private static DrawItem[] Items => Graphics.Frame.Passes[0].Items.ToArray();

    [Fact]
    public void SolidsComeFirstThenOrderThenFarToNearAndTheUnseenNotAtAll()
    {
        // Farthest of the see-through boxes, it would be drawn first among them by distance; its
        // sorting order of 1 puts it last.
        AddBox("raised order", "Unlit", 30).SortingOrder = 1;
        AddBox("near glass", "Unlit", 5);
        AddBox("far glass", "Unlit", 9);
        // Nearest of all, yet drawn before the glass, since a lower queue counts before distance.
        // The solids go the other way from the glass, near to far: 3, then 8.
        AddBox("earlier queue", "Unlit", 2).Material!.Queue = RenderQueue.Transparent - 1;
        AddBox("far solid", "Lit", 8);
        AddBox("near solid", "Lit", 3);
        AddBox("behind", "Lit", -3);
        AddBox("aside", "Lit", 5).Transform.Position += Vector3.UnitX * 8;
        AddBox("masked", "Lit", 5).SceneObject.Layer = 9;
        AddBox("disabled", "Lit", 5).Enabled = false;
        // Every layer but 9, which hides the box "masked" alone.
        _camera.CullingMask = ~(1 << 9);

        _world.Step();

        Assert.Equal(
            ["near solid", "far solid", "earlier queue", "far glass", "near glass", "raised order"],
            Items.Select(item => item.Material.Name)
        );
    }

    // A game left open for four weeks, when a float of its seconds moves in quarters.
    [Theory]
    [InlineData(0)]
    [InlineData(28 * 24 * 3600)]
    public void ATrailKeepsItsLengthFrameByFrame(int secondsOpen)
    {
        // The time passes before the trail is made, so all its pieces are laid at the late time.
        LongOpen.Pass(secondsOpen);
        var trail = new SceneObject("trail").AddComponent<TrailRenderer>();
        (trail.Spacing, trail.Duration) = (0.05f, 0.5f);
        trail.Transform.Position = new Vector3(-2, 0, 8);

        var bands = new List<int>();
        for (int frame = 0; frame < 40; frame++)
        {
            // A step of 0.1 is more than the spacing of 0.05, so each frame has moved far enough
            // for a new piece.
            trail.Transform.Position += new Vector3(0.1f, 0, 0);
            _world.Step();
            // The trail is full after some 15 frames; counting from frame 20 leaves out its
            // growth. A piece is a quad of four corners.
            if (frame >= 20)
                bands.Add(Graphics.Frame.Passes[0].Quads.Vertices.Length / 4);
        }

        // Half a second of thirtieths: some 15 pieces, and never a quarter of a second more or less.
        Assert.InRange(bands.Min(), 14, 16);
        Assert.InRange(bands.Max() - bands.Min(), 0, 1);
    }

    // A point that is no number, or at no finite place, would put such corners in the quads and pass the culling.
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void ABandIsDrawnOnlyThroughPointsAtPlaces(float x, int drawn)
    {
        // Only the middle point is bad, yet the whole band goes undrawn, not just the parts that
        // touch it.
        var band = new SceneObject("band").AddComponent<LineRenderer>();
        band.SetPoints(new Vector3(0, 0, 5), new Vector3(x, 0, 5), new Vector3(1, 1, 5));

        _world.Step();

        Assert.Equal(drawn, Items.Length);
        // This also passes on an empty list, so the count above is what proves that the good band
        // was drawn.
        Assert.All(
            Graphics.Frame.Passes[0].Quads.Vertices.ToArray(),
            corner => Assert.True(float.IsFinite(corner.Position.X))
        );
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.NegativeInfinity, 0)]
    public void AMeshIsDrawnOnlyWithCornersAtPlaces(float x, int drawn)
    {
        // One bad corner of three is enough to leave out the whole mesh.
        var mesh = new Mesh();
        mesh.Set(
            [
                new Vertex(new Vector3(0, 0, 5), default, Color.White),
                new Vertex(new Vector3(x, 0, 5), default, Color.White),
                new Vertex(new Vector3(0, 1, 5), default, Color.White),
            ],
            [0, 1, 2]
        );
        var holder = new SceneObject("mesh").AddComponent<MeshRenderer>();
        (holder.Mesh, holder.Material) = (mesh, new Material(Shader.Find("Unlit")!));

        _world.Step();

        Assert.Equal(drawn, Items.Length);
    }

    [Fact]
    public void CamerasWithTargetsDrawFirstAndTheRestByDepth()
    {
        Camera[] others = [.. Enumerable.Range(0, 3).Select(_ => new SceneObject().AddComponent<Camera>())];
        (others[0].Depth, others[1].Depth, others[2].Depth) = (5, -1, 9);
        // Its depth of 9 would put it last; having a target puts it first all the same.
        others[2].Target = new RenderTexture(8, 8);

        _world.Step();

        Assert.Equal(
            [others[2], others[1], _camera, others[0]],
            Graphics.Frame.Passes.ToArray().Select(pass => pass.Camera)
        );
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointsRaysAndTheProjectionAgree(bool orthographic)
    {
        (_camera.Orthographic, _camera.Viewport) = (orthographic, new Rect(0.5f, 0, 0.5f, 1));
        (_camera.Transform.Position, _camera.Transform.EulerAngles) = (new(1, 9, -7), new(40, 15, 5));
        // A point off the view's axis, with the camera turned about all three axes, so that a
        // swapped or mirrored axis would show.
        var point = new Vector3(3, 1, 2);

        Vector3 screen = _camera.WorldToScreen(point);
        Vector4 clip = Vector4.Transform(point, _camera.ViewProjection);
        // The ray is given no depth, so it is checked below by walking it as far as the point is
        // from its origin.
        Ray ray = _camera.ScreenToRay(screen.AsVector2());

        // The viewport is the right half of a screen of 1334 x 750: its centre is at 1334 * 0.75 =
        // 1000.5 and half its width is 333.5. Clip positions from -1 to 1 thus land on 667 to
        // 1334, and y grows upward.
        Assert.Equal(1000.5f + clip.X / clip.W * 333.5f, screen.X, 0.01f);
        Assert.Equal(375 + clip.Y / clip.W * 375, screen.Y, 0.01f);
        Assert.InRange(Vector3.Distance(point, _camera.ScreenToWorld(screen)), 0, 1e-3f);
        Assert.InRange(Vector3.Distance(point, ray.PointAt(Vector3.Distance(ray.Origin, point))), 0, 1e-3f);
    }

    // The sides of a view this narrow have parts whose squares pass the largest float, and those of one this deep parts
    // whose squares are below the smallest: a side measured so went to no plane at all, which let through all that lay
    // between the near and far planes, or to one that let nothing through.
    [Theory]
    [InlineData(false, 1e-20f, 1000f, "ahead")]
    [InlineData(false, 1e-30f, 1000f, "ahead")]
    [InlineData(true, 1e-20f, 1000f, "ahead")]
    [InlineData(true, 1e-30f, 1000f, "ahead")]
    [InlineData(true, 1e-37f, 1000f, "ahead")]
    [InlineData(true, 5f, 1e30f, "ahead beside above")]
    [InlineData(true, 1e25f, 1000f, "ahead beside above")]
    public void AHairlineOrBoundlessViewDrawsWhatItHolds(bool orthographic, float width, float far, string drawn)
    {
        (_camera.Orthographic, _camera.FieldOfView, _camera.OrthographicSize) = (orthographic, width, width);
        _camera.Far = far;
        (_camera.Transform.Position, _camera.Transform.EulerAngles) = (new(4, -2, 7), new(20, 30, 0));
        // On the view's axis, so that even the narrowest view holds it. The other two boxes stand
        // 3 to the side and 3 above, where only the wide views reach.
        Vector3 ahead = _camera.Transform.Position + _camera.Transform.Forward * 5;
        AddBox("ahead", "Unlit", 0).Transform.Position = ahead;
        AddBox("beside", "Unlit", 0).Transform.Position = ahead + _camera.Transform.Right * 3;
        AddBox("above", "Unlit", 0).Transform.Position = ahead + _camera.Transform.Up * 3;

        _world.Step();

        // Both sides are sorted by name, as only the set of boxes matters here and not their
        // drawing order.
        Assert.Equal(drawn.Split(' ').Order(), Items.Select(item => item.Material.Name).Order());
    }

    [Fact]
    public void AValueComesFromTheBlockThenTheMaterialAndAnOwnMaterialLeavesOthersAlone()
    {
        MeshRenderer first = AddBox("shared", "Lit", 3);
        MeshRenderer second = AddBox("", "Lit", 4);
        MeshRenderer third = AddBox("", "Lit", 5);
        // All three share one material before any colour is set, so the red set next would show on
        // each box that has nothing of its own.
        second.Material = third.Material = first.Material;
        first.Material!.SetColor("_Color", Color.Red);
        // OwnMaterial must part this box from the shared material: were the green written to that
        // one, the first box would turn green as well.
        second.OwnMaterial.SetColor("_Color", Color.Green);
        // The block lies over the material for this box alone: blue is drawn although its material
        // is red.
        third.Properties.SetColor("_Color", Color.Blue);

        _world.Step();

        Assert.Equal(
            [Color.Red, Color.Green, Color.Blue],
            Items.Select(item => Color.FromVector(item.GetVector("_Color")))
        );
        // The box's own material keeps the name of the one it was made from.
        Assert.Equal("shared", second.Material!.Name);
    }

    [Fact]
    public void DetailAndReplacementChooseTheShader()
    {
        // A shader is refused without both sections, so these empty ones are the least that
        // parses.
        const string code = "\n[vertex]\n[fragment]";
        AddBox("fine", "Lit", 3).Material!.Shader = Shader.Parse("shader Fine\ndetail 300\nfallback Lit" + code, "a");
        AddBox("extra", "Lit", 4).Material!.Shader = Shader.Parse("shader Extra\ndetail 300" + code, "b");
        AddBox("glass", "Unlit", 5);
        // Steps a frame at each call, so that a setting changed since the last call shows in the
        // list.
        string[] Drawn()
        {
            _world.Step();
            return [.. Items.Select(item => item.Shader.Name)];
        }

        Assert.Equal(["Fine", "Extra", "Unlit"], Drawn());
        // Below the 300 that two of the shaders ask for: Fine gives way to its fallback Lit, while
        // Extra names none and its box is not drawn.
        Quality.ShaderDetail = 200;
        Assert.Equal(["Lit", "Unlit"], Drawn());
        // Of the two draws left, the one whose shader matches the tag is drawn with Depth; the
        // other drops out rather than keep its own shader.
        _camera.ReplaceShaders(Shader.Parse("shader Depth\ntag RenderType Opaque" + code, "c"), "RenderType");
        Assert.Equal(["Depth"], Drawn());
    }

    [Fact]
    public void ACrowdCostsADrawAUnitSharesOneForSparksAndOneForShadowsAndAllocatesNothing()
    {
        // A unit with all that costs work at each frame: a skinned body with a shadow, a looping
        // clip, and sparks that follow a bone. Nothing here sets "dead", so the transition is
        // there to be tested but not taken.
        Template unit = Template.Parse(
            """
            {
              "SkinnedMeshRenderer": { "material": "Lit", "shadowRadius": 1 },
              "Animator": { "controller": {
                "booleans": ["dead"],
                "states": [{ "name": "run", "clip": { "loops": true, "tracks": { "leg": { "turn": [[0, 0,0,0], [1, 90,0,0]] } } } }],
                "transitions": [{ "from": "*", "to": "run", "when": ["dead"] }]
              } },
              "children": [{ "BoneAttachment": { "bone": "leg" }, "position": [0, 1, 0], "ParticleSystem": { "material": "Spark" } }]
            }
            """
        );
        // The bone must be called "leg" as in the clip's track and the attachment, which find it
        // by name. The template names no mesh, so each copy is given this one below.
        Mesh body = new MeshBuilder("body", new Skeleton().Add("leg", null, default)).Box(default, Vector3.One).Mesh;
        for (int i = 0; i < 50; i++)
        {
            SceneObject copy = unit.Instantiate();
            copy.RequireComponent<SkinnedMeshRenderer>().Mesh = body;
            copy.Transform.Position = new Vector3(0, 0, 10 + i);
        }
        // Three seconds let the sparks and the lists that hold them reach their full size, so that
        // growth is not counted below.
        _world.Run(3);

        Allocations.StartFromNothing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(30);

        // This must come before Items is read, whose copy would count as an allocation. Only this
        // thread's allocations are seen.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 50 bodies, one draw for all sparks and one for all shadows.
        Assert.Equal(52, Items.Length);
        // Without this, units that failed and did no work could pass as cheap ones.
        Assert.Empty(_world.Errors);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Stands the box on the z axis, which the camera looks along from the origin, so a negative
    /// distance is behind it. Each box gets a new material, so changing its queue or shader leaves
    /// the others alone. The shader must be a known one.
    /// </summary>
    private static MeshRenderer AddBox(string name, string shader, float distance)
    {
        var box = new SceneObject(name).AddComponent<MeshRenderer>();
        (box.Mesh, box.Material) = (BuiltIn.Load<Mesh>("box"), new Material(Shader.Find(shader)!) { Name = name });
        box.Transform.Position = new Vector3(0, 0, distance);
        return box;
    }
}
