/*
 * Holds the meshes built by the edge light, hollow image, three-colour gradient, outline and radar
 * chart against results worked out separately by ImageEffectRules. A seeded test draws settings
 * from a Random made from the seed, lets the component build or change its mesh, asks the rules
 * for the same inputs and compares the two; two smaller tests pin fixed cases with their numbers
 * written out. Where component and rule are known to part, the test checks what the component
 * should give instead and goes on to the next seed. The tests share the canvas root and the
 * headless world, whose collected errors Dispose turns into a failure. Draws are taken in a fixed
 * order, so a draw added in the middle changes the later values of that seed.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using UIColor;
using static Lanes.Client.Tests.ImageEffectRules;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded picture effects beside their rules written out on their own: rectangles of no, small, usual and huge size
/// with any pivot, band widths and corner radii from none to past the rectangle and not a number, zero to many
/// corner steps, sprites with borders of every kind anywhere in their texture, streams of quads of any colour, outline
/// widths from none to many texels, and chart values outside 0..1 and no number. Every vertex, texture coordinate,
/// colour and triangle must agree, and nothing may throw.
/// </summary>
public sealed class StrangerImageEffectTests : IDisposable
{
    /// <summary>
    /// Zero leads to the empty rectangles, and 1e5 to coordinates so large that Near must widen its
    /// tolerance to allow for float rounding.
    /// </summary>
    private static readonly float[] Lengths = [0, 1, 20, 150, 400, 1334, 1e5f];
    /// <summary>
    /// Pivot shares, with the centre listed twice so that it comes up in two draws of six. A share
    /// of 0 puts the rectangle's own X or Y at 0, which the edge light test has to treat apart.
    /// </summary>
    private static readonly float[] Shares = [0.5f, 0.5f, 0, 1, 0.25f, 0.9f];
    private static readonly float[] Ratios = [0.05f, 0, 0.1f, 0.5f, 1, 2, -0.2f, float.NaN];
    private static readonly int[] Steps = [0, 0, 1, 2, 3, 4, 7, 16, 64];
    /// <summary>
    /// Read as left, bottom, right, top: X and Z are taken from the width, Y and W from the height.
    /// On the sprites below, 60 all round fits a height of 128 (120 in all) but overlaps on heights
    /// of 80 to 87, while 200 left and right overlaps on any width up to 256.
    /// </summary>
    private static readonly Vector4[] Borders =
    [
        default,
        new(10),
        new(4, 8, 12, 16),
        new(30, 0, 0, 30),
        new(0, 0, 0, 1),
        new(60, 60, 60, 60),
        new(200, 10, 200, 10),
    ];

    /// <summary>
    /// Field initializers run before the constructor's body, so the world already exists when the
    /// canvas is made. xUnit makes a new instance for each test, so no scene is carried from one
    /// test to another.
    /// </summary>
    private readonly HeadlessWorld world = new();
    private readonly RectTransform root;

    public StrangerImageEffectTests()
    {
        root = new SceneObject("Canvas").AddComponent<RectTransform>();
        root.SceneObject.AddComponent<Canvas>();
        root.SizeDelta = new(1334, 750);
    }

    public void Dispose()
    {
        // Exceptions the world caught and recorded would otherwise go unseen, as the mesh
        // comparisons may still pass. The list is read before the world is disposed.
        Assert.Empty(world.Errors);
        world.Dispose();
    }

    [Fact]
    public void TheEdgeLightsBandFollowsItsRules()
    {
        // One light serves all the seeds, so a mesh that is not rebuilt after a change of settings
        // shows up as a difference at the next seed. For the same reason each pass must set every
        // property that it varies.
        var light = RectTransform.Create("Light", root).SceneObject.AddComponent<EdgeFlowLightRawImage>();
        for (int seed = 1; seed <= 400; seed++)
        {
            var random = new Random(seed);
            RectTransform frame = light.RectTransform;
            (frame.SizeDelta, frame.Pivot) = (
                new(Pick(random, Lengths), Pick(random, Lengths)),
                new(Pick(random, Shares), Pick(random, Shares))
            );
            light.lightWidthRatio = Pick(random, Ratios);
            light.bevelRatio = Pick(random, Ratios);
            light.segments = Pick(random, Steps);
            light.bevelMode =
                random.Next(2) == 0 ? EdgeFlowLightRawImage.BevelMode.Normal : EdgeFlowLightRawImage.BevelMode._45;
            light.Color = new Color((float)random.NextDouble(), 1, (float)random.NextDouble(), 0.5f);
            world.Step();

            // Carried into every assertion, since the seed and the drawn settings are what a
            // failure needs to be repeated alone.
            string where =
                $"seed {seed}: {frame.Rect} pivot {frame.Pivot} width {light.lightWidthRatio} bevel {light.bevelRatio} "
                + $"steps {light.segments} {light.bevelMode}";
            // Our reading: a rectangle with no width or height draws nothing, where the rule draws a band of no width.
            // So does a pivot at a corner, with corner steps, where the rule's perimeter is nothing and its u no number.
            Rect rect = frame.Rect;
            // The && binds tighter than the ||: an empty rectangle is enough by itself, while a
            // pivot of (0, 0) counts only together with corner steps. At 400 by 150 a centred
            // pivot gives X -200 and Y -75, and a pivot of (0, 0) gives 0 and 0.
            if (rect.IsEmpty || light.segments > 0 && rect.X == 0 && rect.Y == 0)
            {
                Assert.True(light.Mesh.Vertices.Length == 0, where);
                continue;
            }
            Shape expected = EdgeLight(
                frame.Rect,
                light.lightWidthRatio,
                light.bevelRatio,
                light.segments,
                light.bevelMode == EdgeFlowLightRawImage.BevelMode._45
            );
            Compare(expected, light.Mesh, light.Color, where);
        }
    }

    // The band's width may be anything a template holds; only the outer edge is measured by it.
    [Fact]
    public void ASquareBandOfAWidthThatIsNoNumberKeepsItsInnerCornersOnTheRectangle()
    {
        var light = RectTransform.Create("Light", root).SceneObject.AddComponent<EdgeFlowLightRawImage>();
        RectTransform frame = light.RectTransform;
        (frame.AnchorMin, frame.AnchorMax, frame.SizeDelta) = (new(0.5f), new(0.5f), new(400, 200));
        light.lightWidthRatio = float.NaN;
        // A 400 by 200 rectangle around its centre reaches from -200 to 200 and from -100 to 100.
        // The walk goes up the left side, along the top, down the right side and back, so the
        // first corner stands twice to close the ring.
        Vector2[] corners = [new(-200, -100), new(-200, 100), new(200, 100), new(200, -100), new(-200, -100)];
        UIVertex[] band = light.Mesh.Vertices.ToArray();
        // Vertices 0 to 3 and 8 are the inner ring, 8 being the repeated first corner. They are
        // compared exactly, without Near's tolerance, because a width that is no number must not
        // reach them at all.
        Assert.Equal(corners, new[] { 0, 1, 2, 3, 8 }.Select(i => band[i].Position));
    }

    // A package without the outline's shader still has the sprite's texture: the room made for the outline is counted
    // in its texels, and not in whole textures, which left a fifth of the picture.
    [Fact]
    public void AnOutlineWhoseShaderIsMissingStillWidensByTexels()
    {
        var image = RectTransform.Create("Outlined", root).SceneObject.AddComponent<Image>();
        image.Sprite = new Sprite(new Texture(256, 256));
        image.SceneObject.AddComponent<UIOutlineEx>();
        // The test sets no widths, so the two texels come from the outline's own defaults. In a
        // texture of 256 the coordinates run from -2/256 to 1 + 2/256; counted in whole textures
        // they would run from -2 to 3, a span of five. Both values are exact in a float, so plain
        // equality holds.
        Assert.Equal(new Vector2(-2f / 256), image.Mesh.Vertices[0].Uv);
        Assert.Equal(new Vector2(1 + 2f / 256), image.Mesh.Vertices[2].Uv);
    }

    [Fact]
    public void AHollowImageDrawsItsFrameOrItsRingOrItsQuad()
    {
        var image = RectTransform.Create("Hollow", root).SceneObject.AddComponent<HollowImage>();
        var texture = new Texture(256, 128);
        for (int seed = 1; seed <= 400; seed++)
        {
            var random = new Random(seed);
            RectTransform frame = image.RectTransform;
            (frame.SizeDelta, frame.Pivot) = (
                new(Pick(random, Lengths), Pick(random, Lengths)),
                new(Pick(random, Shares), Pick(random, Shares))
            );
            // The ranges keep the sprite inside the 256 by 128 texture: at most 99 + 155 = 254
            // across and 39 + 87 = 126 up.
            Rect inTexture =
                random.Next(3) == 0
                    ? new Rect(0, 0, 256, 128)
                    : new Rect(random.Next(0, 100), random.Next(0, 40), random.Next(130, 156), random.Next(80, 88));
            var sprite = new Sprite(texture, inTexture)
            {
                Border = Pick(random, Borders),
                PixelsPerUnit = Pick(random, [100f, 50, 200]),
            };
            // The cast covers the enum values 0 to 2. A type added with a higher value would not
            // be drawn until this bound grows.
            image.type = (HollowImage.Type)random.Next(3);
            image.preserveAspect = random.Next(3) == 0;
            (image.sprite, image.overrideSprite) =
                random.Next(4) == 0 ? ((Sprite?)null, sprite) : (sprite, (Sprite?)null);
            image.Color = new Color(1, (float)random.NextDouble(), 0, 1);
            world.Step();

            string where =
                $"seed {seed}: {image.type} {frame.SizeDelta} pivot {frame.Pivot} sprite {inTexture} border {sprite.Border} "
                + $"ppu {sprite.PixelsPerUnit} aspect {image.preserveAspect}";
            Shape? expected = Hollow(image.type, frame.Rect, frame.Pivot, sprite, image.preserveAspect);
            Vector4 border = sprite.Border;
            // Borders that only meet do not count as overlapping, so the comparison is strict. A
            // border of 60 on a sprite 80 high overlaps, as 120 > 80, even though its width of 130
            // or more still leaves a middle.
            bool overlapping = border.X + border.Z > inTexture.Width || border.Y + border.W > inTexture.Height;
            // Only the number of vertices is checked here, as the rule has no usable inner edge to
            // compare positions with.
            if (image.type == HollowImage.Type.Hollow && overlapping)
            {
                // A sprite whose borders overlap has no inner rectangle; ours closes the frame's inner edge onto the
                // middle of the overlap, where the rule would turn it inside out.
                Assert.True(image.Mesh.Vertices.Length == 8, where);
                continue;
            }
            // The rules answer null when the image should draw no frame or ring of its own.
            if (expected is null)
            {
                // The standard quad; with its aspect kept only when the type is simple.
                Rect area =
                    image.type == HollowImage.Type.Simple && image.preserveAspect
                        ? Fitted(frame.Rect, inTexture.Width / inTexture.Height, frame.Pivot)
                        : frame.Rect;
                UIVertex[] quad = image.Mesh.Vertices.ToArray();
                Assert.True(quad.Length == 4, $"{where}: {quad.Length} vertices");
                // Vertices 0 and 2 are opposite corners, the lowest and the highest, so together
                // they fix the whole area. The texture coordinate is the sprite's place divided by
                // the texture's size: an X of 64 gives 64 / 256 = 0.25.
                Near(area.Min, quad[0].Position, where);
                Near(area.Max, quad[2].Position, where);
                Near(new Vector2(inTexture.X / 256, inTexture.Y / 128), quad[0].Uv, where);
                continue;
            }
            // Nor has it inner texture coordinates: ours meet in the middle of the overlap.
            Compare(expected, image.Mesh, image.Color, where, uvs: !overlapping);
        }
    }

    [Fact]
    public void TheGradientSplitsEveryQuadOfAnyColour()
    {
        for (int seed = 1; seed <= 300; seed++)
        {
            var random = new Random(seed);
            var mesh = new UIMesh();
            // Zero to four quads; with zero, the modified mesh must stay empty.
            int quads = random.Next(0, 5);
            for (int q = 0; q < quads; q++)
                mesh.AddQuad(
                    new UIVertex(RandomPoint(random), RandomPoint(random), RandomColour(random)),
                    new UIVertex(RandomPoint(random), RandomPoint(random), RandomColour(random)),
                    new UIVertex(RandomPoint(random), RandomPoint(random), RandomColour(random)),
                    new UIVertex(RandomPoint(random), RandomPoint(random), RandomColour(random))
                );
            List<UIVertex> stream = [];
            // Read before ModifyMesh, which rewrites this same mesh; afterwards the input for the
            // rules would be gone.
            mesh.ReadTriangles(stream);

            var holder = new SceneObject($"Gradient{seed}");
            var gradient = holder.AddComponent<ThreeGradientColor>();
            (gradient.colorTop, gradient.colorCenter, gradient.colorBottom) = (
                (Color)RandomColour(random),
                (Color)RandomColour(random),
                (Color)RandomColour(random)
            );
            gradient.MultiplyTextColor = random.Next(2) == 0;
            gradient.ModifyMesh(mesh);

            List<Painted> expected = ImageEffectRules.Gradient(
                [.. stream.Select(v => new Painted(v.Position, v.Uv, v.Color))],
                gradient.colorTop,
                gradient.colorCenter,
                gradient.colorBottom,
                gradient.MultiplyTextColor
            );
            string where = $"seed {seed}: {quads} quads multiply {gradient.MultiplyTextColor}";
            Assert.True(mesh.Vertices.Length == expected.Count, $"{where}: {mesh.Vertices.Length} vertices");
            // The indices must simply count up, so each triangle has three vertices of its own and
            // none are shared between triangles.
            Assert.Equal(Enumerable.Range(0, expected.Count), mesh.Indices.ToArray());
            for (int i = 0; i < expected.Count; i++)
            {
                UIVertex ours = mesh.Vertices[i];
                Near(expected[i].Position, ours.Position, $"{where} vertex {i}");
                Near(expected[i].Uv, ours.Uv, $"{where} vertex {i} uv");
                // The half-way blend of two colours may round where the rule's bytes would cut, so a multiplied middle
                // may be one higher.
                bool middle = i % 12 is 2 or 3 or 4 or 6 or 7 or 11;
                Assert.True(
                    expected[i].Color == ours.Color
                        || middle && gradient.MultiplyTextColor && Within1(expected[i].Color, ours.Color),
                    $"{where} vertex {i}: {expected[i].Color} ours {ours.Color}"
                );
            }
            holder.DestroyNow();
        }
    }

    [Fact]
    public void TheOutlineWidensTheCoordinatesOfAnySprite()
    {
        for (int seed = 1; seed <= 200; seed++)
        {
            var random = new Random(seed);
            // Sizes of 1 make a single texel as wide as the whole texture, so an outline of 2
            // moves a coordinate by 2.
            var texture = new Texture(Pick(random, [1, 2, 64, 256, 1000]), Pick(random, [1, 3, 64, 256, 4096]));
            var image = RectTransform.Create($"Outlined{seed}", root).SceneObject.AddComponent<Image>();
            image.RectTransform.SizeDelta = new(Pick(random, Lengths), Pick(random, Lengths));
            // The corner is drawn first and the size from what is left, so the sprite never passes
            // the texture's edge. In a texture one texel wide, x is 0 and the width Next(1, 2),
            // which is 1.
            int x = random.Next(texture.Width),
                y = random.Next(texture.Height);
            image.Sprite = new Sprite(
                texture,
                random.Next(2) == 0
                    ? new Rect(0, 0, texture.Width, texture.Height)
                    : new Rect(x, y, random.Next(1, texture.Width - x + 1), random.Next(1, texture.Height - y + 1))
            );
            List<UIVertex> before = [];
            // The mesh without the outline is the baseline, so it has to be read before the
            // component is added below.
            image.Mesh.ReadTriangles(before);

            var outline = image.SceneObject.AddComponent<UIOutlineEx>();
            (outline.outlineWidth1, outline.outlineWidth2) = (Pick(random, [0, 1, 2, 5]), Pick(random, [0, 1, 3, 40]));
            // The material takes the settings when the outline wakes; the widening reads them at every rebuild.
            image.MarkDirty();
            List<UIVertex> after = [];
            image.Mesh.ReadTriangles(after);

            List<Vector2> expected = Widened(
                [.. before.Select(v => v.Uv)],
                new Vector2(1f / texture.Width, 1f / texture.Height),
                outline.outlineWidth1,
                outline.outlineWidth2
            );
            string where = $"seed {seed}: {texture.Width}x{texture.Height} sprite {image.Sprite.Rect}";
            Assert.True(after.Count == before.Count, $"{where}: {after.Count} of {before.Count}");
            for (int i = 0; i < after.Count; i++)
            {
                Near(expected[i], after[i].Uv, $"{where} vertex {i}");
                // The outline may move texture coordinates only; position and colour must come
                // through exactly as they were.
                Assert.True(
                    (before[i].Position, before[i].Color) == (after[i].Position, after[i].Color),
                    $"{where} vertex {i}"
                );
            }
            image.SceneObject.DestroyNow();
        }
    }

    [Fact]
    public void TheRadarChartPutsItsCornersAndMarkersWhereTheValuesSay()
    {
        var chart = RectTransform.Create("Radar", root).SceneObject.AddComponent<RadarChart>();
        // One index runs through the whole test: end i, marker i, value i and mesh corner i all
        // belong to the same axis.
        chart.maxPoints = [.. Enumerable.Range(0, 5).Select(i => RectTransform.Create($"End{i}", chart.RectTransform))];
        chart.curPoints =
        [
            .. Enumerable.Range(0, 5).Select(i => RectTransform.Create($"Mark{i}", chart.RectTransform)),
        ];
        float[] odd = [0, 1, 0.5f, 0.2f, -1, 1.5f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f];
        for (int seed = 1; seed <= 200; seed++)
        {
            var random = new Random(seed);
            foreach (RectTransform end in chart.maxPoints)
                end.AnchoredPosition = new(random.Next(-300, 300), random.Next(-300, 300));
            // About one value in three comes from the odd list. The rest run from -0.5 up to 1.5,
            // so roughly half of them fall outside 0..1 and exercise the limits on both sides.
            float[] values =
            [
                .. Enumerable
                    .Range(0, 5)
                    .Select(_ => random.Next(3) == 0 ? Pick(random, odd) : (float)random.NextDouble() * 2 - 0.5f),
            ];
            chart.Color = (Color)RandomColour(random);
            chart.SetCurrentProValues(values[0], values[1], values[2], values[3], values[4]);
            world.Step();

            string where = $"seed {seed}: {string.Join(", ", values)}";
            // The chart must store the values as ChartValue leaves them, not as given. The fields
            // are listed in the order of the arguments of SetCurrentProValues, so a swapped pair
            // would show here.
            Assert.Equal(
                values.Select(ChartValue),
                [chart._break, chart._control, chart._support, chart._magic, chart._gold]
            );
            UIVertex[] corners = chart.Mesh.Vertices.ToArray();
            Assert.True(corners.Length == 5, $"{where}: {corners.Length} corners");
            // A fan of three triangles around corner 0, which covers the five corners.
            Assert.Equal([0, 1, 2, 0, 2, 3, 0, 3, 4], chart.Mesh.Indices.ToArray());
            for (int axis = 0; axis < 5; axis++)
            {
                // Mesh corner and marker are held to the same point, so the drawn shape and the
                // markers cannot drift apart.
                Vector2 corner = ChartCorner(chart.maxPoints[axis].AnchoredPosition, ChartValue(values[axis]));
                Near(corner, corners[axis].Position, $"{where} corner {axis}");
                Near(corner, chart.curPoints[axis].AnchoredPosition, $"{where} marker {axis}");
                Assert.True(
                    (corners[axis].Uv, corners[axis].Color) == (Vector2.Zero, (Color32)chart.Color),
                    $"{where} corner {axis}"
                );
            }
        }
    }

    /// <summary>
    /// Vertices and triangles are compared by position in the list, so the same shape built in
    /// another order or with another winding fails. Every vertex must carry the one colour, rounded
    /// to bytes. Passing false for uvs leaves out the texture coordinates alone.
    /// </summary>
    private static void Compare(Shape expected, UIMesh mesh, Color colour, string where, bool uvs = true)
    {
        UIVertex[] ours = mesh.Vertices.ToArray();
        Assert.True(
            ours.Length == expected.Vertices.Count,
            $"{where}: {ours.Length} vertices, expected {expected.Vertices.Count}"
        );
        for (int i = 0; i < ours.Length; i++)
        {
            Near(expected.Vertices[i].Position, ours[i].Position, $"{where} vertex {i}");
            if (uvs)
                Near(expected.Vertices[i].Uv, ours[i].Uv, $"{where} vertex {i} uv");
            Assert.True(ours[i].Color == (Color32)colour, $"{where} vertex {i}: colour {ours[i].Color}");
        }
        Assert.True(
            expected.Triangles.SequenceEqual(mesh.Indices.ToArray()),
            $"{where}: triangles {string.Join(",", mesh.Indices.ToArray())}"
        );
    }

    /// <summary>
    /// Bytes are widened to int before the subtraction, so 0 - 255 gives -255 and does not wrap
    /// round to 1.
    /// </summary>
    private static bool Within1(Color32 a, Color32 b) =>
        Math.Abs(a.R - b.R) <= 1 && Math.Abs(a.G - b.G) <= 1 && Math.Abs(a.B - b.B) <= 1 && Math.Abs(a.A - b.A) <= 1;

    /// <summary>
    /// From -200 up to 200 on each axis. The gradient test uses it for texture coordinates too, far
    /// outside the usual 0..1.
    /// </summary>
    private static Vector2 RandomPoint(Random random) =>
        new((float)random.NextDouble() * 400 - 200, (float)random.NextDouble() * 400 - 200);

    /// <summary>
    /// Bytes at and beside the ends of the range come up often in red, where rounding and cutting
    /// are likeliest to differ. The arrays are filled before Pick chooses, so each colour uses six
    /// draws whichever entry wins.
    /// </summary>
    private static Color32 RandomColour(Random random) =>
        new(
            Pick(random, new byte[] { 0, 255, 128, 1, 254, (byte)random.Next(256) }),
            (byte)random.Next(256),
            (byte)random.Next(256),
            Pick(random, new byte[] { 255, 0, (byte)random.Next(256) })
        );

    private static void Near(Vector2 expected, Vector2 actual, string where)
    {
        // Two values that are no number count as equal, which == would deny, and == settles equal
        // infinities, whose difference is no number. Otherwise the tolerance is 0.001 up to a size
        // of 100 and grows in proportion from there: about 0.013 at 1334 and 1 at 1e5.
        bool Same(float a, float b) =>
            (float.IsNaN(a) && float.IsNaN(b))
            || a == b
            || MathF.Abs(a - b) <= 1e-3f * MathF.Max(1, MathF.Max(MathF.Abs(a), MathF.Abs(b)) / 100);
        Assert.True(
            Same(expected.X, actual.X) && Same(expected.Y, actual.Y),
            $"{where}: expected {expected}, ours {actual}"
        );
    }

    /// <summary>
    /// Each entry is equally likely, so listing a value twice doubles its weight. The array must
    /// not be empty, or the indexing throws.
    /// </summary>
    private static T Pick<T>(Random random, T[] values) => values[random.Next(values.Length)];
}
