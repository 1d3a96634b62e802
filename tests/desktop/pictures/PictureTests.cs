using System.Runtime.CompilerServices;
using Lanes.Runtime.UI;
using static Lanes.Desktop.Tests.Stage;

namespace Lanes.Desktop.Tests;

// Scenes in a window of this process.
[Collection(InThisProcess.Name)]
public class PictureTests
{
    /// <summary>
    /// Shows white until mapIsOn is 1, then the global texture. The test of bad shader code counts
    /// on the comparison standing on the ninth line of this text, so a line added above it changes
    /// the expected message.
    /// </summary>
    private const string GlobalMapShader = """
        shader GlobalMap
        [shared]
        varying vec2 uv;
        [vertex]
        void main() { uv = vertexUv; gl_Position = project(worldPosition()); }
        [fragment]
        uniform sampler2D worldMap;
        uniform int mapIsOn;
        void main() { pixel = mapIsOn == 1 ? texture(worldMap, uv) : vec4(1.0); }
        """;

    /// <summary>
    /// Checks lighting, skinning, a bone attachment, a trail, particles and shadows in one scene,
    /// by comparing a first picture with one taken 30 frames later, when the arm has swung from
    /// pointing right to pointing up.
    /// </summary>
    [Fact]
    public void ALitFigureMovesAmongParticlesAndLeavesATrail()
    {
        using var stage = new Stage(1000, 560);
        string file = Checkout.PathOf("tests/content/rendering/showcase.scene.json");
        Scene.Load((SceneAsset)new AssetSource(file, File.ReadAllBytes(file)).Load()[0]);
        // The ground gets little red and more green, so that fire shows as a rise in red and a
        // place the arm has left shows as green.
        SceneObject.Find("Ground")!.RequireComponent<Renderer>().OwnMaterial.SetColor("_Color", new(0.2f, 0.5f, 0.2f));
        Quality.Level = Quality.HighestLevel;
        SkinnedMeshRenderer figure = AddFigure();
        // The hand starts 1.5 units to the right of the arm's joint at (0.5, 1.5), so the bone's
        // turn carries it along a circle of that radius, on which the trail is laid.
        var hand = Add<BoneAttachment>(new Vector3(2, 1.5f, 0), figure.Transform);
        hand.Bone = "arm";
        var trail = hand.SceneObject.AddComponent<TrailRenderer>();
        (trail.Duration, trail.StartWidth, trail.EndWidth) = (2, 0.25f, 0.05f);
        trail.StartColor = trail.EndColor = Color.Magenta;
        // Points are given in the world and projected by the loaded scene's own camera, so they
        // follow it if the scene file moves it. The arm is 0.24 deep, so z = -0.12 is its front
        // face.
        Vector3 At(float x, float y, float z = 0) => Camera.Main!.WorldToScreen(new Vector3(x, y, z));

        Texture start = stage.Shoot();
        Texture end = stage.Shoot("figure", frames: 30);

        // Ambient light half way between sky and ground, and 0.7 of the sun at the cosine that it makes with -z.
        float front = 0.4f + 0.7f * MathF.Cos(float.DegreesToRadians(50)) * MathF.Cos(float.DegreesToRadians(40));
        // About 0.4 + 0.7 × 0.643 × 0.766 = 0.745 of full red; the arm's green and blue are zero
        // and stay so under any light.
        var litRed = new Color(front, 0, 0);
        AssertShows(litRed, start, At(1.2f, 1.5f, -0.12f));
        // The arm reaches 1.3 units from its joint. Turned up by 90 degrees it covers heights 1.5
        // to 2.8 at x = 0.5, so 2.4 lies well inside it.
        AssertShows(litRed, end, At(0.5f, 2.4f, -0.12f));
        Assert.True(end.GetPixel((int)At(1.2f, 1.5f).X, (int)At(1.2f, 1.5f).Y).G > 0.3f, "the arm has left");
        // Half way round the quarter circle, at 45 degrees, the hand was 1.5 × 0.707 = 1.06 to the
        // right of the joint and as much above it, so the trail must pass there.
        AssertShows(Color.Magenta, end, At(0.5f + 1.06f, 1.5f + 1.06f));
        float Red(Texture picture, Vector3 at) => picture.GetPixel((int)at.X, (int)at.Y).R;
        Assert.True(Red(end, At(-1.8f, 0.6f)) > Red(start, At(-1.8f, 0.6f)) + 0.5f, "the fire burns");
        // The ground at (-2.5, 0, -2) serves as the lit measure for both shadows, so it has to
        // stay clear of them if the scene changes.
        Assert.True(Red(end, At(-3.2f, 0, -0.6f)) < Red(end, At(-2.5f, 0, -2)) * 0.8f, "the ball has a shadow");
        Assert.True(Red(end, At(0.5f, 0, 0.5f)) < Red(end, At(-2.5f, 0, -2)) * 0.9f, "the figure has a shadow");
        Assert.Empty(stage.Errors);
    }

    /// <summary>
    /// Catches a picture that comes out mirrored or upside down, both when a camera draws into a
    /// texture and when that texture is drawn on a quad in the window.
    /// </summary>
    [Fact]
    public void XIsRightAndYIsUpOnScreenAndInARenderTexture()
    {
        using var stage = new Stage();
        // The inner scene lies 1000 units away from the outer camera, so each camera sees only its
        // own quads.
        var inner = Add<Camera>(new Vector3(1000, 0, -5));
        (inner.Target, inner.Background, inner.Far) = (new RenderTexture(64, 64), Color.Blue, 20);
        AddMesh("quad", Paint(Color.Red), new Vector3(1001.5f, 0, 0), 1.5f);
        // A negative scale along one axis reverses the order in which the corners run on screen.
        // The quad must still count as facing the camera and show green.
        AddMesh("quad", Paint(Color.Green), new Vector3(1000, 1.5f, 0), 1.5f).Transform.LocalScale = new(
            -1.5f,
            1.5f,
            1
        );
        // Turned half round, this quad shows its back, which must not be drawn: the check on the
        // left at (98, 120) expects the blue background, not yellow.
        AddMesh("quad", Paint(Color.Yellow), new Vector3(998.5f, 0, 0)).Transform.LocalEulerAngles = new(0, 180, 0);
        var outer = Add<Camera>(new Vector3(0, 0, -5));
        (outer.Orthographic, outer.OrthographicSize) = (true, 1);
        AddMesh("quad", new Material(Material.Default) { MainTexture = inner.Target }, default, 2);

        Texture picture = stage.Shoot("render-texture");

        AssertShows(Color.Red, picture, new(222, 120, 0));
        AssertShows(Color.Green, picture, new(160, 182, 0));
        AssertShows(Color.Blue, picture, new(98, 120, 0));
        AssertShows(Color.Black, picture, new(10, 120, 0));
        // Reads the inner target directly. Its point (48, 32) is three quarters across and half
        // way up, which the outer quad, 240 pixels wide from x = 40, shows near x = 220, where red
        // was found above.
        AssertShows(Color.Red, Graphics.Capture(inner.Target), new(48, 32, 0));
    }

    [Fact]
    public void AShaderFollowsAGlobalTextureAsItChanges()
    {
        using var stage = new Stage();
        Add<Camera>(new Vector3(0, 0, -1));
        AddMesh("quad", new Material(Shader.Parse(GlobalMapShader, "map.shader")), default);
        var map = new Texture(2, 2) { Filter = TextureFilter.Nearest };
        // Texels run along the bottom row first: red and green below, blue and yellow above.
        // Yellow is therefore texel (1, 1), seen at the upper right.
        map.SetPixels([Color.Red, Color.Green, Color.Blue, Color.Yellow]);
        Shader.Globals.SetTexture("worldMap", map);
        // Nothing has set mapIsOn yet, so it reads as 0 and the shader paints white.
        AssertShows(Color.White, stage.Shoot(), new(100, 60, 0));

        Shader.Globals.SetFloat("mapIsOn", 1);
        AssertShows(Color.Yellow, stage.Shoot("global-texture"), new(220, 180, 0));
        // The map has been drawn already, so the change must reach the copy that the device holds.
        // Red at the lower left shows that the other texels survive.
        map.SetPixel(1, 1, Color.Cyan);
        Texture picture = stage.Shoot();

        AssertShows(Color.Cyan, picture, new(220, 180, 0));
        AssertShows(Color.Red, picture, new(100, 60, 0));
    }

    private const string SolidShader = """
        shader Solid
        color _Color 1 1 1 1
        [vertex]
        void main() { gl_Position = project(worldPosition()); }
        [fragment]
        void main() { pixel = _Color; }
        """;

    /// <summary>
    /// Stacks four cameras by rising Depth over one window. Each looks at its own stretch of the x
    /// axis, 1000 units apart, so that only colour and depth left in the window can carry over from
    /// one to the next.
    /// </summary>
    [Fact]
    public void ACameraThatClearsDepthIsNotHiddenByWhatTheCamerasBeforeItDrew()
    {
        using var stage = new Stage();
        var solid = Shader.Parse(SolidShader, "solid.shader");
        Material Solid(Color color)
        {
            var material = new Material(solid);
            material.SetColor("_Color", color);
            return material;
        }

        Camera Look(float x, float depth, CameraClear clear)
        {
            var camera = Add<Camera>(new Vector3(x, 0, -5));
            (camera.Orthographic, camera.OrthographicSize, camera.Depth, camera.Clear) = (true, 1, depth, clear);
            return camera;
        }

        // The scene: a near red square that fills the middle, written into depth.
        Look(0, 0, CameraClear.ColorAndDepth);
        // Only one unit from its camera and 240 pixels wide, from x = 40 to 280. The later squares
        // are 8 or 9 units from theirs, so any depth left over from this one would hide them.
        AddMesh("quad", Solid(Color.Red), new Vector3(0, 0, -4), 2);
        // An interface that only tests depth, far away, in front of which the scene's square would lie.
        Look(1000, 1, CameraClear.Depth);
        AddMesh("quad", Paint(Color.Green, "Unlit"), new Vector3(1000, 0, 4), 0.5f);
        // Then solids again, which need depth of their own: the farther square is hidden where the nearer one lies.
        Look(2000, 2, CameraClear.Depth);
        // Yellow covers x = 202 to 262 and blue, one unit nearer, 232 to 292. Blue must win where
        // they overlap, at 250, and yellow remains at 220.
        AddMesh("quad", Solid(Color.Yellow), new Vector3(2000.6f, 0, 4), 0.5f);
        AddMesh("quad", Solid(Color.Blue), new Vector3(2000.85f, 0, 3), 0.5f);
        // And a last camera with nothing to draw.
        Look(3000, 3, CameraClear.Depth);

        Texture picture = stage.Shoot("cleared-depth");

        // The point lies outside all the later squares, so red here means that the cameras
        // clearing depth kept the colour beneath, including the last one, which draws nothing.
        AssertShows(Color.Red, picture, new(60, 120, 0));
        AssertShows(Color.Green, picture, new(160, 120, 0));
        AssertShows(Color.Yellow, picture, new(220, 120, 0));
        AssertShows(Color.Blue, picture, new(250, 120, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATextureMeetsItsMiddleWhereTheMiddleOfItsQuadIsSeenInEitherProjection(bool orthographic)
    {
        // Red on the left half, green on the right, each texel sharp.
        var halves = new Texture(2, 1) { Filter = TextureFilter.Nearest };
        using var stage = new Stage();
        halves.SetPixel(0, 0, Color.Red);
        halves.SetPixel(1, 0, Color.Green);
        var camera = Add<Camera>(new Vector3(0, 0, -3));
        (camera.Orthographic, camera.OrthographicSize) = (orthographic, 1.2f);
        var quad = AddMesh("quad", new Material(Material.Default) { MainTexture = halves }, default, 2);
        // Turned away, in perspective one side lies nearer and looks larger: a texture spread evenly across the screen
        // would meet its middle away from where the quad's middle is seen.
        quad.Transform.LocalEulerAngles = new(0, orthographic ? 0 : 60, 0);

        Texture picture = stage.Shoot(orthographic ? "halves-flat" : "halves-perspective");

        foreach (float height in new[] { -0.3f, 0, 0.3f })
        {
            // The quad's centre line is projected at three heights and the colours must change
            // within 3 pixels of it. Turned by 60 degrees, its sides lie about 2.13 and 3.87 units
            // deep and appear at 0.5 / 2.13 = 0.23 and 0.5 / 3.87 = 0.13 of that depth from the
            // middle, so half way between them is clearly off the line.
            Vector3 middle = camera.WorldToScreen(quad.Transform.TransformPoint(new Vector3(0, height, 0)));
            Color left = picture.GetPixel((int)middle.X - 3, (int)middle.Y);
            Color right = picture.GetPixel((int)middle.X + 3, (int)middle.Y);
            Assert.True(left == Color.Red && right == Color.Green, $"around {middle}: {left} and {right}");
        }
    }

    /// <summary>
    /// A texture of a single texel must give exactly the pixels of a 4 by 4 one filled with the
    /// same colour, however it is filtered, scaled or repeated, so any shortcut taken for the small
    /// one has to stay invisible.
    /// </summary>
    [Theory]
    [InlineData(TextureFilter.Smooth, false)]
    [InlineData(TextureFilter.Mipmapped, true)]
    public void ATextureOfOneTexelDrawsAsTheSameColourSpreadOverManyTexels(TextureFilter filter, bool repeats)
    {
        Texture Shoot(int side)
        {
            using var stage = new Stage();
            Add<Camera>(new Vector3(0, 0, -5));
            // Behind, a texel of its own colour every few pixels, so that a blend that came out otherwise shows.
            var random = new Random(3);
            var behind = new Texture(40, 30) { Filter = TextureFilter.Nearest };
            for (int i = 0; i < behind.Pixels.Length; i++)
                behind.Pixels[i] = new((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
            AddMesh("quad", new Material(Material.Default) { MainTexture = behind }, new Vector3(0, 0, 2), 8);
            var plain = new Texture(side, side) { Filter = filter, Repeats = repeats };
            plain.Pixels.Fill(new Color32(200, 90, 40, 150));
            var material = new Material(Material.Default) { MainTexture = plain };
            // The alpha comes to 150 × 0.8 = 120 of 255, so the quads let nearly half of
            // themselves blend with what lies behind.
            material.SetColor("_Color", new Color(0.9f, 1, 0.7f, 0.8f));
            material.SetTextureScale(Shader.MainTexture, new(3.3f, 0.4f));
            // Large, small enough to take a reduced copy, and turned away, so that a read falls anywhere between texels.
            AddMesh("quad", material, new Vector3(-1.2f, 0.4f, 0), 2.3f);
            AddMesh("quad", material, new Vector3(1.5f, -1, 0), 0.05f);
            AddMesh("quad", material, new Vector3(1.3f, 0.8f, 0.5f), 1.7f).Transform.LocalEulerAngles = new(20, 65, 0);
            return stage.Shoot($"one-texel-{side}-{filter}");
        }

        Texture one = Shoot(1),
            many = Shoot(4);

        int differ = 0;
        for (int i = 0; i < one.Pixels.Length; i++)
            differ += one.Pixels[i] == many.Pixels[i] ? 0 : 1;
        Assert.Equal(0, differ);
    }

    /// <summary>
    /// Draws one frame twice, first with the clip rectangles that the pictures were given and then
    /// without them. Equal pixels prove that no rectangle cuts off anything visible.
    /// </summary>
    [Fact]
    public void PicturesDrawnWithinAScissorAroundWhatTheyShowComeOutAsDrawnWhole()
    {
        using var stage = new Stage();
        SceneObject root = Template
            .Parse(
                """
                {
                  "Camera": { "orthographic": true },
                  "children": [{ "name": "Canvas", "RectTransform": {}, "Canvas": { "camera": "..", "planeDistance": 50 } }]
                }
                """
            )
            .Instantiate();
        Transform canvas = root.Transform.GetChild(0);
        var random = new Random(7);
        // Draws from the seeded generator, so the texels are the same on each run.
        Color32 Any(byte alpha) => new((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), alpha);
        // Behind, a texel of its own colour every few pixels, so that a pixel left out where it should have changed shows.
        var behind = new Texture(64, 48);
        for (int i = 0; i < behind.Pixels.Length; i++)
            behind.Pixels[i] = Any(255);
        // A figure of texels solid at its rim and faint or solid inside, in a clear margin, touching its texture's top edge, read smoothly beyond it.
        var figure = new Texture(40, 30);
        for (int y = 9; y < 30; y++)
        for (int x = 12; x < 27; x++)
            figure.Pixels[y * 40 + x] = Any((byte)(x is 12 or 26 || y == 9 ? 255 : random.Next(256)));
        Image Show(Texture texture, Vector2 at, Vector2 size, Color tint)
        {
            var rect = RectTransform.Create("Picture", canvas);
            (rect.Dock, rect.AnchoredPosition, rect.SizeDelta) = (Dock.Center, at, size);
            var image = rect.SceneObject.AddComponent<Image>();
            (image.Sprite, image.Color) = (new Sprite(texture), tint);
            return image;
        }
        // The background fills the picture and is opaque throughout. The figures follow at
        // fractional places and sizes, so their edges fall between pixels; one is mirrored and
        // half transparent, another tinted.
        Show(behind, default, new(320, 240), Color.White);
        Show(figure, new(-83.3f, 21.7f), new(94.7f, 71.3f), Color.White);
        Show(figure, new(20.6f, -40.2f), new(80.9f, 101.1f), new Color(1, 1, 1, 0.5f)).Transform.LocalScale = new(
            -1,
            1,
            1
        );
        Show(figure, new(97.1f, 55.4f), new(111.3f, 60.6f), new Color(0.3f, 0.9f, 0.6f));

        Texture scissored = stage.Shoot("pictures-scissored");
        DrawPass pass = Graphics.Frame.Passes[0];
        // Only the three figures are expected to carry a clip. Without this count the comparison
        // would pass even if nothing had been clipped at all.
        Assert.Equal(3, pass.Items.ToArray().Count(item => item.Clip is not null));
        // The items are changed in place by reference, since clearing the clip on a copy would
        // leave the frame as it was. This has to come after the first picture and before the
        // capture.
        foreach (ref readonly DrawItem item in pass.Items)
            Unsafe.AsRef(in item).Clip = null;
        Texture whole = stage.Window.Capture();

        int differ = 0;
        for (int i = 0; i < whole.Pixels.Length; i++)
            differ += whole.Pixels[i] == scissored.Pixels[i] ? 0 : 1;
        Assert.Equal(0, differ);
    }

    [Fact]
    public void AStandInDrawsItsTrianglesAndTheItemsOwnShaderTheRest()
    {
        using var stage = new Stage();
        // Hides the Paint imported from Stage within this method. In the text doubled braces
        // insert a value and single ones belong to the shader.
        Shader Paint(string name, string colour) =>
            Shader.Parse(
                $$"""
                shader {{name}}
                cull off
                [vertex]
                void main() { gl_Position = project(worldPosition()); }
                [fragment]
                void main() { pixel = vec4({{colour}}, 1.0); }
                """,
                name + ".shader"
            );
        Shader red = Paint("Red", "1.0, 0.0, 0.0");
        Shader green = Paint("Green", "0.0, 1.0, 0.0");
        Shader blue = Paint("Blue", "0.0, 0.0, 1.0");
        // The name is declared nowhere, so the text parses but cannot be compiled for drawing.
        Shader broken = Paint("Broken", "no_such_colour");
        var look = Add<Camera>(new Vector3(0, 0, -5));
        (look.Orthographic, look.OrthographicSize) = (true, 1);
        // Two squares side by side, the left one's triangles first.
        var squares = new Mesh();
        // The left square takes vertices 0 to 3 and the right one 4 to 7, which is how the index
        // lists below tell them apart. Their middles at x = -0.7 and 0.7 appear at pixels 160 - 84
        // = 76 and 160 + 84 = 244, with a black gap between.
        Vertex At(float x, float y) => new() { Position = new(x, y, 0), Color = new(255, 255, 255, 255) };
        squares.Set(
            [
                At(-1.2f, -0.5f),
                At(-1.2f, 0.5f),
                At(-0.2f, 0.5f),
                At(-0.2f, -0.5f),
                At(0.2f, -0.5f),
                At(0.2f, 0.5f),
                At(1.2f, 0.5f),
                At(1.2f, -0.5f),
            ],
            [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7]
        );
        var renderer = Add<MeshRenderer>();
        (renderer.Mesh, renderer.Material) = (squares, new Material(red));
        var leftFirst = new TriangleSplit();
        leftFirst.Set([0, 1, 2, 0, 2, 3], [4, 5, 6, 4, 6, 7]);
        var rightFirst = new TriangleSplit();
        rightFirst.Set([4, 5, 6, 4, 6, 7], [0, 1, 2, 0, 2, 3]);
        var leftThenRightSecond = new TriangleSplit();
        leftThenRightSecond.Set([0, 1, 2, 0, 2, 3], [4, 5, 6, 4, 6, 7], []);
        var leftSecondRightLeft = new TriangleSplit();
        leftSecondRightLeft.Set([], [0, 1, 2, 0, 2, 3], [4, 5, 6, 4, 6, 7]);

        (StandIn? standIn, Color left, Color right)[] cases =
        [
            (new StandIn(green, leftFirst), Color.Green, Color.Red),
            (new StandIn(green, rightFirst), Color.Red, Color.Green),
            (new StandIn(green), Color.Green, Color.Green),
            // A stand-in that cannot be drawn with leaves the item as it is.
            (new StandIn(broken, leftFirst), Color.Red, Color.Red),
            // A second stand-in draws the second run; without one that works, the item's own shader does.
            (new StandIn(green, leftThenRightSecond, blue), Color.Green, Color.Blue),
            (new StandIn(green, leftSecondRightLeft, blue), Color.Blue, Color.Red),
            (new StandIn(green, leftThenRightSecond), Color.Green, Color.Red),
            (new StandIn(green, leftThenRightSecond, broken), Color.Green, Color.Red),
            (null, Color.Red, Color.Red),
        ];
        foreach ((StandIn? standIn, Color left, Color right) in cases)
        {
            var source = new FixedStandIn(standIn);
            Graphics.SetStandIns(red, source);
            Texture picture = stage.Shoot();
            // The source is stopped in each round, so a case starts without what the one before it
            // set.
            Graphics.StopStandIns(red, source);

            AssertShows(left, picture, new(76, 120, 0));
            AssertShows(right, picture, new(244, 120, 0));
            AssertShows(Color.Black, picture, new(160, 120, 0));
        }
        // The rest waits for the other solids, never for what is seen through: a veil in front of the right square is
        // drawn over it, not under.
        var veil = new Material(
            Shader.Parse(
                """
                shader Veil
                queue transparent
                blend alpha
                depth test
                cull off
                [vertex]
                void main() { gl_Position = project(worldPosition()); }
                [fragment]
                void main() { pixel = vec4(0.0, 0.0, 1.0, 0.5); }
                """,
                "veil.shader"
            )
        );
        MeshRenderer veiling = AddMesh("quad", veil, new Vector3(0.7f, 0, -1));
        var rightLast = new FixedStandIn(new StandIn(green, leftFirst));
        Graphics.SetStandIns(red, rightLast);
        Texture veiled = stage.Shoot();
        Graphics.StopStandIns(red, rightLast);
        veiling.SceneObject.DestroyNow();
        AssertShows(Color.Green, veiled, new(76, 120, 0));
        // The veil's blue at half strength over red gives (0.5, 0, 0.5). Had the red square been
        // drawn after the veil, which only tests depth, it would have covered the blue.
        AssertShows(new Color(0.5f, 0, 0.5f), veiled, new(244, 120, 0));

        // Stopping another source leaves this one in place.
        Graphics.SetStandIns(red, new FixedStandIn(new StandIn(green)));
        // The source passed here is a different object from the one set, and the class defines no
        // equality of its own, so they do not match and green must remain. Setting null then
        // removes whichever source is in place.
        Graphics.StopStandIns(red, new FixedStandIn(null));
        AssertShows(Color.Green, stage.Shoot(), new(76, 120, 0));
        Graphics.SetStandIns(red, null);
        AssertShows(Color.Red, stage.Shoot(), new(76, 120, 0));
    }

    /// <summary>
    /// Gives the same answer for every item it is asked about. A null answer leaves the item to its
    /// own shader.
    /// </summary>
    private sealed class FixedStandIn(StandIn? standIn) : IStandInSource
    {
        public StandIn? StandInFor(DrawPass pass, in DrawItem item) => standIn;
    }

    [Fact]
    public void ACubeMapShowsWhatLiesInEachDirection()
    {
        using var stage = new Stage();
        var probe = Add<Camera>(new Vector3(500, 0, 0));
        // Disabled, the probe takes no part in the window's frames and draws only when
        // RenderToCube is called.
        probe.Enabled = false;
        // Each direction leans on one axis, which picks the face, here +x, -x, +y and -z, and is
        // off centre along the other two. A face stored mirrored or turned would show something
        // other than the expected ball.
        Vector3[] directions = [new(1, 0.5f, 0.5f), new(-1, 0.5f, 0.5f), new(0.5f, 1, -0.5f), new(0.5f, -0.5f, -1)];
        Color[] colors = [Color.Red, Color.Green, Color.Blue, Color.Yellow];
        foreach ((Vector3 direction, Color color) in directions.Zip(colors))
            AddMesh("ball", Paint(color), probe.Transform.Position + direction * 4, 1.5f);
        RenderTexture cube = RenderTexture.Cube(64);
        probe.RenderToCube(cube);

        const string lookUp = """
            shader LookUp
            cube _Cubemap
            vector _Toward 0 0 1 0
            [vertex]
            void main() { gl_Position = project(worldPosition()); }
            [fragment]
            void main() { pixel = texture(_Cubemap, _Toward.xyz); }
            """;
        Add<Camera>(new Vector3(0, 0, -1));
        MeshRenderer mirror = AddMesh("quad", new Material(Shader.Parse(lookUp, "cube.shader")), default);
        mirror.Material!.SetTexture("_Cubemap", cube);
        foreach ((Vector3 direction, Color color) in directions.Zip(colors))
        {
            // The direction is set on the renderer's own properties, so one material and one cube,
            // drawn a single time, serve all four looks.
            mirror.Properties.SetVector("_Toward", new Vector4(direction, 0));
            AssertShows(color, stage.Shoot(), new(160, 120, 0));
        }
    }

    [Fact]
    public void AnOverlayIsClippedAndFollowsTheWindowsSize()
    {
        using var stage = new Stage();
        var overlay = new ClippedSheet();
        Graphics.AddOverlay(overlay);
        Screen.RequestResolution(500, 300, fullScreen: false);
        // The new size need not hold at once, so frames are drawn until a picture comes out 500
        // wide. The clip reaches x = 450 and y = 280 and needs the larger window to show whole.
        Eventually.Holds(() => stage.Shoot().Width == 500);

        Texture picture = stage.Shoot(frames: 2);
        // Overlays are registered with the static Graphics, so this one is taken off before the
        // stage closes.
        Graphics.RemoveOverlay(overlay);

        // The clip starts at (400, 250) and measures 50 by 30, so its last pixel is (449, 279);
        // one step right or up is outside. White at half alpha over black gives the gray.
        AssertShows(Color.Gray, picture, new(449, 279, 0));
        AssertShows(Color.Black, picture, new(450, 279, 0));
        AssertShows(Color.Black, picture, new(449, 280, 0));
    }

    [Fact]
    public void DestroyedAssetsGiveBackTheirCopies()
    {
        using var stage = new Stage();
        Add<Camera>(new Vector3(0, 0, -2));
        MeshRenderer quad = AddMesh("quad", new Material(Material.Default), default);
        stage.Shoot();
        // Counted after a first frame, so that what the scene needs anyway is already included and
        // the two new assets, one mesh and one texture, are the whole difference.
        int before = stage.Window.Device.ResourceCount;
        quad.Mesh = new MeshBuilder("own").Box(default, Vector3.One).Mesh;
        var texture = new Texture(4, 4);
        quad.Material!.MainTexture = texture;
        stage.Shoot();
        Assert.Equal(before + 2, stage.Window.Device.ResourceCount);

        quad.Mesh.DestroyNow();
        texture.DestroyNow();
        // The quad still refers to both destroyed assets, and drawing it must not make new copies
        // of them.
        stage.Shoot();

        Assert.Equal(before, stage.Window.Device.ResourceCount);
    }

    [Fact]
    public void BadShaderCodeIsReportedOnceByFileAndLine()
    {
        using var stage = new Stage();
        Add<Camera>(new Vector3(0, 0, -1));
        // Replacing only the comparison leaves the declaration of mapIsOn intact, so the unknown
        // name appears on the shader's ninth line alone.
        AddMesh(
            "quad",
            new Material(Shader.Parse(GlobalMapShader.Replace("mapIsOn ==", "typo =="), "map.shader")),
            default
        );

        stage.Shoot(frames: 3);

        // Three frames use the faulty shader, yet a single error is expected: a failed shader must
        // not be compiled and reported again each frame.
        Assert.StartsWith("map.shader:9: ", Assert.Single(stage.Errors));
    }

    [Fact]
    public void EveryShaderOfTheGameCompilesForEveryKindOfMesh()
    {
        using var stage = new Stage();
        string[] files =
        [
            .. Directory.GetFiles(Checkout.PathOf("content"), "*.shader", SearchOption.AllDirectories),
            .. Directory.GetFiles(Checkout.PathOf("src/runtime"), "*.shader", SearchOption.AllDirectories),
        ];
        // Supplies the shared pieces of shader text that the parser asks for by name.
        static string ReadPiece(string name) => File.ReadAllText(Checkout.PathOf($"content/shaders/{name}.glsl"));
        foreach (Shader shader in files.Select(file => Shader.Parse(File.ReadAllText(file), file, ReadPiece)))
        {
            // Zero, one and two bones per vertex, each with and without a flat projection, make
            // six programs for a shader. The message is read after ProgramFor has run, so it can
            // carry the error just reported.
            for (int bonesPerVertex = 0; bonesPerVertex <= 2; bonesPerVertex++)
            {
                foreach (bool flatProjection in new[] { false, true })
                    Assert.True(
                        stage.Window.Device.ProgramFor(shader, bonesPerVertex, flatProjection) is not null,
                        stage.Errors.LastOrDefault()
                    );
            }
        }
    }

    /// <summary>
    /// Builds a figure of two bones whose red arm turns from 0 to 90 degrees about z. The tests'
    /// expected points rest on these sizes and on the joint at (0.5, 1.5, 0).
    /// </summary>
    private static SkinnedMeshRenderer AddFigure()
    {
        Skeleton skeleton = new Skeleton().Add("body", null, default).Add("arm", "body", new(0.5f, 1.5f, 0));
        var model = new MeshBuilder("figure", skeleton) { Color = new(0.2f, 0.3f, 0.9f) };
        model.Cylinder(default, new(0, 1.7f, 0), 0.55f, 0.35f);
        model.Color = new(1, 0.8f, 0.6f);
        model.Ball(new(0, 2, 0), new(0.32f));
        (model.Bone, model.Color) = ("arm", Color.Red);
        // The builder applies the bone and colour set last to the shapes that follow, so only this
        // box moves with the arm. It runs from x = 0.5, the joint itself, to 1.8.
        model.Box(new(1.15f, 1.5f, 0), new(1.3f, 0.24f, 0.24f));

        var figure = Add<SkinnedMeshRenderer>();
        (figure.Mesh, figure.Materials) = (model.Mesh, [Paint(Color.White), BuiltIn.Load<Material>("FlatShadow")]);
        AnimationClip wave = new AnimationClip().Turn("arm", (0, 0, 0, 0), (1, 0, 0, 90));
        figure.SceneObject.AddComponent<Animator>().Controller = new() { States = [new("wave", wave)] };
        return figure;
    }

    /// <summary>
    /// Adds one sheet far larger than the window, so that the edges seen in the picture are those
    /// of the clip and not of the mesh.
    /// </summary>
    private sealed class ClippedSheet : IDrawSource
    {
        private readonly Mesh _sheet = new MeshBuilder("sheet") { Color = Color.White.WithAlpha(0.5f) }
            .Quad(default, Vector3.UnitX * 2000, Vector3.UnitY * 2000)
            .Mesh;

        public void Draw(DrawPass pass) =>
            pass.Add(new DrawItem(_sheet, Material.Default, Matrix4x4.Identity) { Clip = new Rect(400, 250, 50, 30) });
    }
}
