/*
 * Drives a GuideBlockImage through random changes and checks it against GuideRules, which works
 * out the expected mesh and hits on its own. For each seed, Play builds a canvas, an image and
 * sometimes a target, then repeats one round: change something, step the world, let Compare check
 * the mesh and Hits check the pointer. The order matters, because the step lets the image take up
 * the change before it is read. One random generator per seed is shared by Play and Hits. A
 * separate test counts mesh rebuilds instead of comparing shapes.
 */
using System.Numerics;
using Game.UI;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded block images beside their rules written out on their own: rectangles of no, small, usual and huge size with
/// any pivot, sprites with borders of every kind, override sprites with other borders, targets of no size, taller
/// than wide and wider than tall that move, grow, vanish and come back, and mask scales moved a little and a lot.
/// Every vertex of the mesh, its colour, and every point that is asked whether it catches the pointer must agree.
/// </summary>
public sealed class StrangerGuideBlockImageTests : IDisposable
{
    private static readonly float[] Lengths = [0, 1, 20, 150, 400, 1334, 1e5f];
    private static readonly float[] Shares = [0, 0.5f, 1, 0.25f, 0.9f];
    /// <summary>
    /// The default entry has no border and so takes the plain branch of Compare. The last asks for
    /// 60 + 60 = 120 along an axis, more than the lengths 0, 1 and 20 can hold.
    /// </summary>
    private static readonly Vector4[] Borders =
    [
        default,
        new(10),
        new(4, 8, 12, 16),
        new(30, 0, 0, 30),
        new(0, 0, 0, 1),
        new(60, 60, 60, 60),
    ];
    /// <summary>
    /// The close values lie on both sides of a thousandth: 1.3 to 1.3005 differs by 0.0005, 1.3 to
    /// 1.302 by 0.002.
    /// </summary>
    private static readonly float[] Scales = [1.3f, 1, 0, 2.5f, -1, 1.3005f, 1.302f];
    private static readonly float[] PixelsPerUnit = [100, 50, 200, 1];

    private readonly HeadlessWorld world = new();

    public void Dispose()
    {
        // The test framework disposes the class after each test, so an error that the world
        // collected fails a test whose own checks all passed.
        Assert.Empty(world.Errors);
        world.Dispose();
    }

    [Fact]
    public void TheHoleAndThePointerFollowTheirRules()
    {
        for (int seed = 1; seed <= 300; seed++)
        {
            // Play leaves its canvas standing, so the world is reset before each seed to keep one
            // seed's objects out of the next.
            World.Reset();
            Play(seed);
        }
    }

    /// <summary>
    /// Any comparison with NaN is false, so "differs by more than a thousandth" never holds for it.
    /// A check turned round, such as "not within a thousandth", would hold on each frame and
    /// rebuild each time, which the count would show.
    /// </summary>
    [Fact]
    public void AScaleThatIsNoNumberLeavesTheMaskAlone()
    {
        var root = new SceneObject("Canvas").AddComponent<RectTransform>();
        root.SceneObject.AddComponent<Canvas>();
        var image = RectTransform.Create("Block", root).SceneObject.AddComponent<GuideBlockImage>();
        (image.type, image.sprite) = (
            GuideBlockImage.Type.Sliced,
            new Sprite(new Texture(64, 64)) { Border = new(10) }
        );
        var builds = image.SceneObject.AddComponent<Builds>();
        world.Step();
        _ = image.Mesh;
        // The first step and mesh read come before this, so that the initial build is not counted.
        builds.Count = 0;

        // No difference is more than a thousandth, so there is nothing to rebuild, frame after frame.
        image.MaskScale = float.NaN;
        for (int frame = 0; frame < 3; frame++)
        {
            world.Step();
            _ = image.Mesh;
        }
        Assert.Equal(0, builds.Count);
    }

    /// <summary>Counts the rebuilds of the mesh beside it.</summary>
    private sealed class Builds : MeshEffect
    {
        public int Count;

        public override void ModifyMesh(UIMesh mesh) => Count++;
    }

    /// <summary>
    /// Every choice comes from the one generator in a fixed order, so a failing seed replays
    /// exactly. A draw that is added, removed or moved changes all later choices of that seed,
    /// including the points in Hits.
    /// </summary>
    private void Play(int seed)
    {
        var random = new Random(seed);
        Screen.Resize(1334, 750);
        var root = new SceneObject("Canvas").AddComponent<RectTransform>();
        root.SceneObject.AddComponent<Canvas>();
        root.SizeDelta = new(1334, 750);

        RectTransform frame = RectTransform.Create("Block", root);
        var image = frame.SceneObject.AddComponent<GuideBlockImage>();
        RectTransform? target = null;
        var texture = new Texture(64, 64);
        // One alpha fills the whole texture, so the expected hit does not depend on which texel a
        // point falls on.
        byte alpha = (byte)random.Next(256);
        for (int i = 0; i < texture.Pixels.Length; i++)
            texture.Pixels[i] = new Color32(255, 255, 255, alpha);

        void Shape()
        {
            (frame.SizeDelta, frame.Pivot) = (
                new(Pick(random, Lengths), Pick(random, Lengths)),
                new(Pick(random, Shares), Pick(random, Shares))
            );
        }

        // Main and override sprites share the texture, so the same alpha holds whichever is shown;
        // only borders and pixels per unit differ.
        Sprite NewSprite() =>
            new(texture) { Border = Pick(random, Borders), PixelsPerUnit = Pick(random, PixelsPerUnit) };

        Shape();
        // At least four seeds in five are sliced, as only a sliced image with a border reaches the
        // grid checks.
        image.type = random.Next(5) == 0 ? (GuideBlockImage.Type)random.Next(4) : GuideBlockImage.Type.Sliced;
        image.sprite = random.Next(8) == 0 ? null : NewSprite();
        image.fillCenter = random.Next(3) > 0;
        image.MaskScale = Pick(random, Scales);
        // The alpha is compared as a share from 0 to 1, so -1 lies below and 1.5 above anything
        // the texture can give.
        image.alphaHitTestMinimumThreshold = Pick(random, [0f, -1, 0.5f, 1, 1.5f, 1e-3f]);

        for (int step = 0; step < 12; step++)
        {
            string what;
            // Moving, resizing and destroying need a target; without one, 2, 3 and 4 fall through
            // to the default and reshape the image instead.
            switch (random.Next(9))
            {
                case 0 or 1:
                    // A living target is kept and only changed, so the image is often handed the
                    // same object again with another shape.
                    target ??= RectTransform.Create($"Target{step}", root);
                    (target.SizeDelta, target.Pivot, target.AnchoredPosition) = (
                        new(Pick(random, Lengths), Pick(random, Lengths)),
                        new(Pick(random, Shares), Pick(random, Shares)),
                        new(random.Next(-800, 800), random.Next(-500, 500))
                    );
                    image.SetBlockRectTransform(target);
                    what = "new target";
                    break;
                case 2 when target:
                    target!.AnchoredPosition += new Vector2(random.Next(-100, 100), random.Next(-100, 100));
                    what = "moved";
                    break;
                case 3 when target:
                    target!.SizeDelta = new(Pick(random, Lengths), Pick(random, Lengths));
                    what = "resized";
                    break;
                case 4 when target:
                    // The image is not told: it has to notice by the next step that its target is
                    // gone, while the null here makes Compare expect no hole.
                    target!.SceneObject.DestroyNow();
                    target = null;
                    what = "vanished";
                    break;
                case 5:
                    // Here the image lets go first, so the destruction that follows concerns an
                    // object it no longer follows.
                    image.SetBlockRectTransform(null);
                    target?.SceneObject.DestroyNow();
                    target = null;
                    what = "let go";
                    break;
                case 6:
                    image.MaskScale = Pick(random, Scales);
                    what = $"scale {image.MaskScale}";
                    break;
                case 7:
                    image.overrideSprite = random.Next(2) == 0 ? null : NewSprite();
                    what = "override";
                    break;
                default:
                    Shape();
                    what = "reshaped";
                    break;
            }
            world.Step();
            Compare(image, target, $"seed {seed} step {step} ({what})");
            Hits(random, image, alpha, $"seed {seed} step {step}");
        }
    }

    private static void Compare(GuideBlockImage image, RectTransform? target, string where)
    {
        UIVertex[] ours = image.Mesh.Vertices.ToArray();
        RectTransform frame = image.RectTransform;
        Sprite? shown = image.overrideSprite ?? image.sprite;
        Rect rect = frame.Rect;
        if (shown is null || image.type != GuideBlockImage.Type.Sliced || shown.Border == default)
        {
            // Nothing of the hole: the target plays no part, and the standard image draws (a plain quad when sliced).
            if (image.type == GuideBlockImage.Type.Sliced || shown is null)
            {
                Assert.True(ours.Length == 4, $"{where}: {ours.Length} vertices");
                Near(rect.Min, ours[0].Position, where);
                Near(rect.Max, ours[2].Position, where);
                Assert.True(ours[0].Color.A == ((Color32)image.Color).A, $"{where}: colour");
            }
            return;
        }

        Vector4 border = shown.Border;
        float ppu = shown.PixelsPerUnit / Canvas.SpritePixelsPerUnit;
        // With an override sprite but no main one, the hole is measured with borders of zero.
        Vector4 main = image.sprite?.Border ?? default;
        GuideRules.Target? hole = target is null
            ? null
            : new GuideRules.Target(
                target.Size.X,
                target.Size.Y,
                target.AnchoredPosition.X,
                target.AnchoredPosition.Y,
                target.Pivot.X,
                target.Pivot.Y
            );
        // The hole is measured by the main sprite's borders, the ring by the shown one's.
        var (xs, ys, visible) = GuideRules.Grid(
            rect.Width,
            rect.Height,
            frame.Pivot.X,
            frame.Pivot.Y,
            new GuideRules.Frame(border.X, border.Y, border.Z, border.W, ppu),
            new GuideRules.Frame(0, 0, 0, 0, ppu),
            null,
            image.MaskScale
        );
        if (hole is { } t)
        {
            var (hx, hy, _) = GuideRules.Grid(
                rect.Width,
                rect.Height,
                frame.Pivot.X,
                frame.Pivot.Y,
                new GuideRules.Frame(main.X, main.Y, main.Z, main.W, 1),
                new GuideRules.Frame(0, 0, 0, 0, 1),
                t,
                image.MaskScale
            );
            (xs[1], xs[2], ys[1], ys[2], visible) = (hx[1], hx[2], hy[1], hy[2], true);
        }

        int cells = image.fillCenter ? 9 : 8;
        Assert.True(ours.Length == cells * 4, $"{where}: {ours.Length} vertices for {cells} cells");
        // Counts the quads really in the mesh, column by column from the bottom up. The skipped
        // centre does not advance it, so cell 1,2 is quad 5 with the centre filled and quad 4
        // without.
        int quad = 0;
        for (int x = 0; x < 3; x++)
        for (int y = 0; y < 3; y++)
        {
            if (!image.fillCenter && (x, y) == (1, 1))
                continue;
            Span<UIVertex> corners = ours.AsSpan(quad++ * 4, 4);
            Near(new Vector2(xs[x], ys[y]), corners[0].Position, $"{where} cell {x},{y} min");
            Near(new Vector2(xs[x], ys[y + 1]), corners[1].Position, $"{where} cell {x},{y} top left");
            Near(new Vector2(xs[x + 1], ys[y + 1]), corners[2].Position, $"{where} cell {x},{y} max");
            Near(new Vector2(xs[x + 1], ys[y]), corners[3].Position, $"{where} cell {x},{y} bottom right");
            foreach (UIVertex corner in corners)
                Assert.True(
                    visible ? corner.Color == (Color32)image.Color : corner.Color.A == 0,
                    $"{where} cell {x},{y}: colour {corner.Color} while the hole is {(visible ? "there" : "away")}"
                );
        }
    }

    private static void Hits(Random random, GuideBlockImage image, byte alpha, string where)
    {
        Rect rect = image.RectTransform.Rect;
        float threshold = image.alphaHitTestMinimumThreshold;
        bool hasSprite = (image.overrideSprite ?? image.sprite) is not null;
        // The first point takes no draws; the other five take two each, even when skipped below.
        // Vertices 16 and 18 are opposite corners of quad 4, the middle cell when the centre is
        // filled, and half their sum is its middle. A mesh of fewer than 20 vertices has no such
        // quad, so the local zero point is used.
        for (int i = 0; i < 6; i++)
        {
            // Inside the rectangle, the hole's middle among the points.
            var point =
                i == 0
                    ? (
                        image.Mesh.Vertices.Length >= 20
                            ? image.Mesh.Vertices[16].Position + image.Mesh.Vertices[18].Position
                            : Vector2.Zero
                    ) / 2
                    : new Vector2(
                        rect.X + (float)random.NextDouble() * rect.Width,
                        rect.Y + (float)random.NextDouble() * rect.Height
                    );
            // The hole follows a target placed up to 800 units off, so its middle may lie outside
            // the rectangle, where this rule is not asked.
            if (!rect.Contains(point))
                continue;
            // Dividing by a float keeps the fraction: alpha 127 gives about 0.498 and 128 about
            // 0.502, on either side of the threshold 0.5.
            bool expected = GuideRules.Catches(threshold, hasSprite, alpha / 255f);
            Assert.True(
                expected == image.AcceptsHit(point),
                $"{where}: point {point} threshold {threshold} alpha {alpha}"
            );
        }
    }

    private static void Near(Vector2 expected, Vector2 actual, string where)
    {
        // Plain equality comes before the difference because equal infinities subtract to NaN,
        // which would fail. The tolerance is 0.001 up to a size of 1 and grows with the expected
        // value: 0.4 at 400, 100 at 100000.
        bool Same(float a, float b) =>
            (float.IsNaN(a) && float.IsNaN(b)) || a == b || MathF.Abs(a - b) <= 1e-3f * MathF.Max(1, MathF.Abs(a));
        Assert.True(
            Same(expected.X, actual.X) && Same(expected.Y, actual.Y),
            $"{where}: expected {expected}, ours {actual}"
        );
    }

    /// <summary>
    /// Takes exactly one draw, whatever the array's length; an empty array would throw.
    /// </summary>
    private static T Pick<T>(Random random, T[] values) => values[random.Next(values.Length)];
}
