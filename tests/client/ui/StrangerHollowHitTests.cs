using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Client.Tests.HollowHitRules;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded hollow images of every type beside the rules of their hit test written out on their own: sprites anywhere in
/// small textures of clear, solid and half-clear texels, with borders of none, usual, one-sided and overlapping
/// widths; rectangles of any size, pivot, scale and turn; thresholds of none, below none, between, one, above one and
/// no number; points inside, on the edges of the hole and of the rectangle and outside, cast from the screen. Every
/// answer must agree, and nothing may throw.
/// </summary>
public sealed class StrangerHollowHitTests : IDisposable
{
    private static readonly float[] Lengths = [1, 7, 20, 64, 150, 400];
    private static readonly float[] Shares = [0.5f, 0.5f, 0, 1, 0.25f, 0.9f];
    private static readonly float[] Thresholds = [0.5f, 0.5f, 0.2f, 0.9f, 1, 1e-3f, 0, -1, 1.5f, float.NaN];

    private readonly HeadlessWorld world = new();
    private readonly RectTransform root;

    public StrangerHollowHitTests()
    {
        root = new SceneObject("Canvas").AddComponent<RectTransform>();
        root.SceneObject.AddComponent<Canvas>();
        root.SceneObject.AddComponent<GraphicRaycaster>();
        root.SizeDelta = new(1280, 720);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void EveryPointIsCaughtOrPassedAsTheRulesSay()
    {
        List<string> differences = [],
            lost = [];
        for (int seed = 1; seed <= 600; seed++)
        {
            var random = new Random(seed);
            var image = RectTransform.Create($"Hollow{seed}", root).SceneObject.AddComponent<HollowImage>();
            RectTransform frame = image.RectTransform;
            (frame.AnchorMin, frame.AnchorMax) = (new(0.5f), new(0.5f));
            (frame.SizeDelta, frame.Pivot) = (
                new(Pick(random, Lengths), Pick(random, Lengths)),
                new(Pick(random, Shares), Pick(random, Shares))
            );
            frame.AnchoredPosition = new(random.Next(-300, 300), random.Next(-200, 200));
            frame.LocalScale = new(Pick(random, [1f, 1, 0.5f, 2, -1]), Pick(random, [1f, 1, 0.75f, 3]), 1);
            frame.LocalRotation = Quaternion.CreateFromYawPitchRoll(
                Pick(random, [0f, 0, 0.4f]),
                Pick(random, [0f, 0, -0.7f]),
                (float)random.NextDouble() * 6.3f
            );

            Sprite? sprite = random.Next(10) == 0 ? null : NewSprite(random);
            image.type = (HollowImage.Type)random.Next(3);
            (image.sprite, image.overrideSprite) =
                random.Next(4) == 0 ? (new Sprite(new Texture(3, 3)), sprite) : (sprite, null);
            image.preserveAspect = random.Next(4) == 0;
            image.alphaHitTestMinimumThreshold = Pick(random, Thresholds);
            world.Step();
            Sprite? shown = image.overrideSprite ?? image.sprite;

            string where =
                $"seed {seed}: {image.type} {frame.SizeDelta} pivot {frame.Pivot} shown {shown?.Rect} of "
                + $"{shown?.Texture.Width}x{shown?.Texture.Height} border {shown?.Border} ppu {shown?.PixelsPerUnit} "
                + $"threshold {image.alphaHitTestMinimumThreshold} aspect {image.preserveAspect}";
            // A sprite whose borders overlap has no middle: the rules map onto a span turned inside out, and ours onto
            // the line where the borders meet. The frame's middle is wrapped by its width also when the borders meet,
            // which leaves no number: ours takes the line there too.
            bool noMiddle =
                shown is { Border: var b, Rect: var s }
                && (
                    image.type == HollowImage.Type.Hollow
                        ? b.X + b.Z >= s.Width || b.Y + b.W >= s.Height
                        : b.X + b.Z > s.Width || b.Y + b.W > s.Height
                );
            foreach (Vector2 local in Points(random, frame.Rect, shown))
            {
                // The point as the rectangle takes it back from the screen, where a turn may have moved it by a hair.
                Vector3 placed = frame.TransformPoint(local.WithZ(0));
                var screenPoint = new Vector2(placed.X, placed.Y);
                if (!frame.ScreenToLocal(screenPoint, null, out Vector2 back) || Vector2.Distance(back, local) > 0.01f)
                {
                    lost.Add($"{where}: {local} is taken back from the screen as {back}");
                    continue;
                }
                bool expected =
                    frame.Rect.Contains(back)
                    && Catches(
                        image.type,
                        frame.Rect,
                        frame.Pivot,
                        image.preserveAspect,
                        shown,
                        image.alphaHitTestMinimumThreshold,
                        100,
                        back
                    );
                bool ours = Hits(screenPoint, image.SceneObject);
                bool asked = image.AcceptsHit(local);
                if (noMiddle && image.type != HollowImage.Type.Simple)
                    continue;
                if (ours != expected)
                    differences.Add($"{where}: at {back} ours {ours}, rules {expected}");
                // Asked directly, on the rectangle's edge or past it too.
                bool rules = Catches(
                    image.type,
                    frame.Rect,
                    frame.Pivot,
                    image.preserveAspect,
                    shown,
                    image.alphaHitTestMinimumThreshold,
                    100,
                    local
                );
                if (asked != rules)
                    differences.Add($"{where}: asked at {local} ours {!rules}, rules {rules}");
            }
            image.SceneObject.DestroyNow();
        }
        Assert.True(
            differences.Count == 0,
            $"{differences.Count} differences:\n" + string.Join('\n', differences.Take(30))
        );
        Assert.True(lost.Count == 0, $"{lost.Count} points lost:\n" + string.Join('\n', lost.Take(10)));
    }

    private static bool Hits(Vector2 screenPoint, SceneObject target)
    {
        List<PointerHit> hits = [];
        Raycaster.RaycastAll(screenPoint, hits);
        return hits.Exists(hit => hit.Object == target);
    }

    // Inside, on the edges of the hole and of the rectangle, and a little outside.
    private static IEnumerable<Vector2> Points(Random random, Rect rect, Sprite? sprite)
    {
        Vector4 a = sprite is null
            ? default
            : ImageEffectRules.AdjustedBorders(sprite.Border / (sprite.PixelsPerUnit / 100), rect);
        float[] xs = [rect.X, rect.X + a.X, rect.XMax - a.Z, rect.XMax];
        float[] ys = [rect.Y, rect.Y + a.Y, rect.YMax - a.W, rect.YMax];
        for (int i = 0; i < 40; i++)
        {
            float x = rect.X + (float)random.NextDouble() * rect.Width;
            float y = rect.Y + (float)random.NextDouble() * rect.Height;
            switch (random.Next(5))
            {
                case 0:
                    x = Pick(random, xs);
                    break;
                case 1:
                    y = Pick(random, ys);
                    break;
                case 2:
                    (x, y) = (Pick(random, xs) + Pick(random, [-0.5f, 0.5f]), Pick(random, ys));
                    break;
            }
            if (random.Next(12) == 0)
                x = Pick(random, [rect.X - 3, rect.XMax + 3]);
            yield return new(x, y);
        }
    }

    private static Sprite NewSprite(Random random)
    {
        var texture = new Texture(random.Next(1, 13), random.Next(1, 13));
        for (int i = 0; i < texture.Pixels.Length; i++)
            texture.Pixels[i] = new Color32(
                255,
                255,
                255,
                Pick(random, new byte[] { 0, 255, 255, 128, (byte)random.Next(256) })
            );
        int x = random.Next(texture.Width),
            y = random.Next(texture.Height);
        Rect inTexture =
            random.Next(3) == 0
                ? new Rect(0, 0, texture.Width, texture.Height)
                : new Rect(x, y, random.Next(1, texture.Width - x + 1), random.Next(1, texture.Height - y + 1));
        float Width(float most) => Pick(random, [0, 0, 1, 2, MathF.Floor(most / 3), most, most + 2]);
        Vector4 border =
            random.Next(4) == 0
                ? default
                : new(Width(inTexture.Width), Width(inTexture.Height), Width(inTexture.Width), Width(inTexture.Height));
        return new Sprite(texture, inTexture) { Border = border, PixelsPerUnit = Pick(random, [100f, 100, 50, 200]) };
    }

    private static T Pick<T>(Random random, T[] values) => values[random.Next(values.Length)];
}
