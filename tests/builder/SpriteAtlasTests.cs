/*
 * Checks how SVG drawings are packed into a bundle as sprites. Each test writes drawings under art
 * beside the bundles.json from the constructor, then calls Build, which returns the bytes of the
 * bundle UI/art or throws on a faulty drawing. The main test loads the sprites back from those
 * bytes and samples their pixels.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Builder.Tests;

public sealed class SpriteAtlasTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly TempFolder _content = new();

    public SpriteAtlasTests() => _content.Write("bundles.json", """{ "UI": { "art": ["art"] } }""");

    public void Dispose()
    {
        _world.Dispose();
        _content.Dispose();
    }

    private byte[] Build() => BundleFiles.Build(_content.Root).Single(file => file.Path == "UI/art").Bytes;

    /// <summary>
    /// Coordinates start at the sprite's bottom left corner, so y runs opposite to SVG's. Values
    /// outside the sprite, such as -1, read the texture around it.
    /// </summary>
    private static Color32 PixelOf(Sprite sprite, int x, int y) =>
        sprite.Texture.GetPixel((int)sprite.Rect.X + x, (int)sprite.Rect.Y + y);

    [Fact]
    public void TheDrawingsOfAFolderBecomeSpritesOnOneTexture()
    {
        _content.Write(
            "art/hud/panel.svg",
            """
            <svg xmlns="http://www.w3.org/2000/svg" width="20" height="10" data-border="1 2 3 4">
              <linearGradient id="fade" x2="0" y2="1"><stop offset="40%" stop-color="#f00"/><stop offset="60%" stop-color="#00f"/></linearGradient>
              <rect width="20" height="10" fill="url(#fade)"/>
            </svg>
            """
        );
        // With density 1 the chip is 16 pixels wide, and its viewBox of 8 makes a unit 2 pixels.
        // The block covers pixels 2 to 9 from the left and from the top, its shadow 6 to 13.
        _content.Write(
            "art/hud/icons.svg",
            """
            <svg data-density="1">
              <defs><rect id="block" width="4" height="4" fill="currentColor"/></defs>
              <symbol id="chip" width="16" height="16" viewBox="0 0 8 8">
                <use href="#block" x="1" y="1" color="#0f0" filter="drop-shadow(2 2 0 #fff8)"/>
              </symbol>
            </svg>
            """
        );
        _content.Write("art/menu/logo.svg", """<svg width="4" height="4"/>""");

        byte[] bytes = Build();
        var bundle = new Bundle(BundleFile.FromBytes(bytes)!);
        var (panel, chip, logo) = (
            bundle.Load<Sprite>("panel")!,
            bundle.Load<Sprite>("chip")!,
            bundle.Load<Sprite>("logo")!
        );

        Assert.Same(panel.Texture, chip.Texture);
        Assert.NotSame(panel.Texture, logo.Texture);
        // Without data-density a drawing gets two pixels per unit: 20 by 10 becomes 40 by 20, and
        // the borders double too.
        Assert.Equal(
            (new Vector2(40, 20), new Vector4(2, 4, 6, 8), 200f),
            (panel.Rect.Size, panel.Border, panel.PixelsPerUnit)
        );
        // The gradient blends only between 40% and 60%, so the top and bottom rows are pure red
        // and pure blue.
        Assert.Equal((new Color32(255, 0, 0), new Color32(0, 0, 255)), (PixelOf(panel, 5, 19), PixelOf(panel, 5, 0)));
        Assert.Equal(
            (new Color32(0, 255, 0), new Color32(255, 255, 255, 0x88)),
            (PixelOf(chip, 4, 11), PixelOf(chip, 12, 3))
        );

        // What filtering reads beside an edge: the edge again, or clear pixels of its colour.
        Assert.Equal(PixelOf(panel, 0, 0), PixelOf(panel, -1, -1));
        // Pixel 1 lies just left of the block, which starts at 2: fully transparent, but still
        // green.
        Assert.Equal(new Color32(0, 255, 0, 0), PixelOf(chip, 1, 11));
        Assert.Equal(bytes, Build());
    }

    [Theory]
    [InlineData("<blob/>", "cannot be drawn")]
    [InlineData("<rect colour='red'/>", "unknown attribute 'colour'")]
    [InlineData("<rect width='wide'/>", "'wide' is not a number")]
    [InlineData("<rect fill='#12'/>", "'#12' is not a colour")]
    [InlineData("<rect fill='url(#gone)'/>", "nothing has the id 'gone'")]
    [InlineData("<path d='M0 0 Z?'/>", "path data")]
    [InlineData("<g id='loop'><use href='#loop'/></g>", "uses itself")]
    [InlineData("<symbol id='a' width='4' height='4' data-border='3'/>", "borders overlap")]
    public void AMistakeNamesItsFileAndLine(string element, string problem)
    {
        _content.Write("art/bad.svg", $"<svg width='8' height='8'>\n{element}\n</svg>");

        string message = Assert.Throws<ContentException>(Build).Message;
        Assert.StartsWith("art/bad.svg: line 2", message);
        Assert.Contains(problem, message);
    }
}
