using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>Where the pointer is caught by a hollow image and where it passes through to what lies behind.</summary>
public sealed class HollowImageHitTests : IDisposable
{
    private readonly HeadlessWorld world = new();
    private readonly HollowImage image;

    public HollowImageHitTests()
    {
        var root = new SceneObject("Canvas").AddComponent<RectTransform>();
        root.SceneObject.AddComponent<Canvas>();
        image = RectTransform.Create("Frame", root).SceneObject.AddComponent<HollowImage>();
        (image.RectTransform.AnchorMin, image.RectTransform.AnchorMax) = (new(0.5f), new(0.5f));
        image.RectTransform.Pivot = Vector2.Zero;
    }

    public void Dispose() => world.Dispose();

    // A clear pixel beside a solid one: between their centres the alpha is blended, and a point a fifth of the way
    // from the clear one's centre has an alpha of a fifth.
    [Theory]
    [InlineData(40f, 0.2f, false)]
    [InlineData(80f, 0.3f, true)]
    [InlineData(80f, 0.31f, false)]
    [InlineData(120f, 0.7f, true)]
    [InlineData(160f, 0.99f, true)]
    public void TheAlphaIsBlendedBetweenThePixels(float x, float threshold, bool caught)
    {
        var texture = new Texture(2, 1);
        texture.SetPixel(1, 0, Color.White);
        Show(HollowImage.Type.Simple, new Sprite(texture), new(200, 10), threshold);
        Assert.Equal(caught, image.AcceptsHit(new(x, 5)));
    }

    // Solid ends and a clear middle two pixels wide that the frame wraps: a point on the line where the right border
    // begins is the border's, halfway between the last clear pixel's centre and the border's.
    [Fact]
    public void ThePointOnABordersLineBelongsToTheBorder()
    {
        var texture = new Texture(4, 1);
        texture.SetPixel(0, 0, Color.White);
        texture.SetPixel(3, 0, Color.White);
        Show(HollowImage.Type.Hollow, new Sprite(texture) { Border = new(1, 0, 1, 0) }, new(10, 1), 0.5f);
        Assert.Equal([false, true, true], new[] { 8.9f, 9, 9.5f }.Select(x => image.AcceptsHit(new(x, 0.5f))));
    }

    [Theory]
    [InlineData(float.NaN, false, true)]
    [InlineData(float.NaN, true, false)]
    [InlineData(1.5f, false, false)]
    [InlineData(0f, true, true)]
    public void ThresholdsOutsideTheRangeNeedNoPixel(float threshold, bool withSprite, bool caught)
    {
        Show(HollowImage.Type.Hollow, withSprite ? new Sprite(new Texture(4, 4)) : null, new(10, 10), threshold);
        Assert.Equal(caught, image.AcceptsHit(new(5, 5)));
    }

    // What reads the texture keeps to it, wherever the sprite says it lies: at its edge, or tiled when it repeats, far
    // beyond where a float still tells its pixels apart.
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 2f)]
    [InlineData(false, 4e8f)]
    [InlineData(true, 4e8f)]
    [InlineData(true, -3e9f)]
    public void ASpriteReachingPastItsTextureIsReadAtItsEdge(bool repeats, float corner)
    {
        var texture = new Texture(3, 4) { Repeats = repeats };
        texture.Pixels.Fill(new Color32(255, 255, 255, 255));
        var sprite = new Sprite(texture, new Rect(corner, -corner, 8, 8)) { Border = new(1) };
        foreach (HollowImage.Type type in Enum.GetValues<HollowImage.Type>())
        {
            Show(type, sprite, new(40, 40), 0.5f);
            Assert.All(
                new Vector2[] { new(-5, -5), new(1, 1), new(20, 20), new(39, 39), new(45, 45) },
                p => Assert.True(image.AcceptsHit(p))
            );
        }
    }

    private void Show(HollowImage.Type type, Sprite? sprite, Vector2 size, float threshold)
    {
        (image.type, image.sprite, image.RectTransform.SizeDelta) = (type, sprite, size);
        image.alphaHitTestMinimumThreshold = threshold;
        world.Step();
    }
}
