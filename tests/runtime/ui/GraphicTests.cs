/*
 * Checks the meshes that images build and the draws that a canvas makes of them: filling, slicing,
 * tiling, masking, order, fading and scissors. Mesh tests read image.Mesh directly, while draw
 * tests must step the world first, as Draws holds what a frame drew. Two tests also count the
 * bytes allocated on this thread, after warming up whatever a first use creates. Positions are
 * canvas units from the middle, and scissors are in pixels, two to a unit.
 */
using System.Numerics;
using Lanes.Runtime.UI;

namespace Lanes.Runtime.Tests;

public class GraphicTests : Stage
{
    /// <summary>
    /// Each call makes a new texture, so sprites of two calls cannot share a draw. At 200 pixels
    /// per unit, the border of 16 texels measures 8 canvas units and the middle of 32 texels
    /// measures 16.
    /// </summary>
    private static Sprite Framed() => new(new Texture(64, 64)) { Border = new(16), PixelsPerUnit = 200 };

    /// <summary>
    /// The last four numbers are the bounds of what is filled. A quarter from the top, clockwise,
    /// fills the upper right; the other way round, the upper left. Half of a quarter turn about a
    /// corner is a triangle that touches all four sides, so there only the area shows that half is
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 1, true, 0.25f, 25, -50, 50, 50)]
    [InlineData(FillMethod.Vertical, 0, true, 0.25f, -50, -50, 50, -25)]
    [InlineData(FillMethod.Radial360, 2, true, 0.25f, 0, 0, 50, 50)]
    [InlineData(FillMethod.Radial360, 2, false, 0.25f, -50, 0, 0, 50)]
    [InlineData(FillMethod.Radial360, 1, true, 0.5f, -50, -50, 50, 0)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, -50, -50, 0, 50)]
    [InlineData(FillMethod.Radial180, 3, false, 0.5f, -50, 0, 50, 50)]
    [InlineData(FillMethod.Radial90, 2, true, 0.5f, -50, -50, 50, 50)]
    public void AFilledImageCoversItsShareFromItsOrigin(
        FillMethod method,
        int origin,
        bool clockwise,
        float amount,
        float left,
        float bottom,
        float right,
        float top
    )
    {
        var image = Add<Image>(0, 0, 100, 100);
        (image.Mode, image.FillMethod, image.FillOrigin, image.FillClockwise, image.FillAmount) = (
            ImageMode.Filled,
            method,
            origin,
            clockwise,
            amount
        );

        Assert.Equal(amount * 10_000, AreaOf(image.Mesh), 0.1f);
        Near(left, bottom, BoundsOf(image.Mesh).Min);
        Near(right, top, BoundsOf(image.Mesh).Max);
    }

    [Fact]
    public void BordersKeepTheirSizeUntilTheyNoLongerFitAndTilesRepeat()
    {
        var image = Add<Image>(0, 0, 100, 56);
        (image.Sprite, image.FillCenter) = (Framed(), false);
        // Borders of 8 on each side leave a middle of 84 x 40, which is not drawn.
        Assert.Equal(100 * 56 - 84 * 40, AreaOf(image.Mesh), 0.1f);

        // The middle of 84 x 40 takes 6 x 3 tiles of 16.
        (image.Mode, image.FillCenter) = (ImageMode.Tiled, true);
        // The borders add two columns and two rows to the tiles: 8 x 5 quads of four vertices, 160
        // in all. The last tiles are cut, so the area below stays that of the rectangle.
        Assert.Equal((6 + 2) * (3 + 2) * 4, image.Mesh.Vertices.Length);
        Assert.Equal(100 * 56, AreaOf(image.Mesh), 0.1f);

        (image.Mode, image.RectTransform.SizeDelta) = (ImageMode.Sliced, new(10, 56));
        // Two borders of 8 need 16 units, but the width is 10, so they shrink; if they overlapped,
        // the area would be too large.
        Assert.Equal(10 * 56, AreaOf(image.Mesh), 0.1f);
    }

    [Fact]
    public void AMaskCutsTheTrianglesAndTheirTexturesWithoutAnotherDraw()
    {
        Add<Image>(300, 0, 10, 10);
        var mask = Add<ClipMask>(0, 0, 100, 100);
        Add<Image>(50, 0, 100, 20, mask);
        Add<Image>(200, 0, 100, 20, mask);
        World.Step();

        // The image at 300 has no mask and is left out here. The one at 50 reaches from 0 to 100
        // and is cut at 50, halfway through its texture; the one at 200 lies wholly outside, and
        // any vertex left of it would raise the maximum.
        Vertex[] cut = [.. Assert.Single(Draws).Mesh.Vertices.ToArray().Where(vertex => vertex.Position.X < 290)];
        Near(50, 0.5f, new(cut.Max(vertex => vertex.Position.X), cut.Max(vertex => vertex.Uv.X)));
    }

    [Fact]
    public void OverlapsAndSortingOrdersDecideTheOrderOfDraws()
    {
        var (a, b) = (Framed(), Framed());
        var lifted = Add<Canvas>(0, 0, 100, 100);
        (lifted.OverrideSorting, lifted.SortingOrder) = (true, 5);
        Add<Image>(0, 0, 50, 50, lifted).Sprite = b;
        // The three images lie on one another, so the second "a" cannot join the draw of the first
        // without slipping under "b".
        foreach (Sprite sprite in new[] { a, b, a })
            Add<Image>(0, 0, 50, 50).Sprite = sprite;
        var between = new SceneObject().AddComponent<SpriteRenderer>();
        (between.Sprite, between.SortingOrder, between.Transform.Position) = (Framed(), 3, new(0, 0, 80));
        World.Step();

        // The sprite with order 3 comes between the canvas and the lifted one with order 5,
        // although the latter was made first.
        Assert.Equal(
            [a.Texture, b.Texture, a.Texture, between.Sprite.Texture, b.Texture],
            Draws.Select(draw => draw.Texture)
        );
    }

    [Fact]
    public void HundredsOfMovingBarsShareTheirDrawsAndAllocateNothing()
    {
        Sprite sprite = Framed();
        var bars = new (Image Frame, Image Fill)[300];
        for (int i = 0; i < bars.Length; i++)
        {
            // The bars stand 64 by 24 apart and measure 30 by 4, so no two overlap and force a
            // separate draw.
            var frame = Add<Image>(i % 15 * 64 - 460, i / 15 * 24 - 230, 30, 4);
            var fill = Add<Image>(0, 0, 28, 2, frame);
            (frame.Sprite, fill.Sprite, fill.Mode, fill.FillMethod) = (
                sprite,
                sprite,
                ImageMode.Filled,
                FillMethod.Horizontal
            );
            var level = Add<Text>(0, 0, 30, 4, frame);
            (level.Content, level.FontSize, level.OutlineWidth) = ("12", 6, 0.5f);
            bars[i] = (frame, fill);
        }
        var list = Add<ScrollView>(0, 0, 200, 200);
        list.Content = Add<VerticalLayout>(0, 0, 200, 400, list).RectTransform;
        Add<Button>(0, 0, 100, 30, list.Content);
        Add<InputField>(0, 0, 100, 30, list.Content).Label = Add<Text>(0, 0, 100, 30);

        void Play(int frames)
        {
            for (int frame = 0; frame < frames; frame++)
            {
                foreach (var bar in bars)
                {
                    // The step is -0.5, then +0.5, so after an even number of frames each bar is
                    // back where it began.
                    bar.Frame.RectTransform.AnchoredPosition += new Vector2(frame % 2 - 0.5f, 0);
                    bar.Fill.FillAmount = 1 - frame / 100f;
                }
                World.Step();
            }
        }
        // The first run creates what is kept from then on; the second repeats the same positions
        // and fills, so it should need nothing new.
        Play(20);
        Allocations.StartFromNothing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(20);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, Draws.Length);
    }

    [Fact]
    public void BarsShownForTheFirstTimeAllocateNothingWhereTheCanvasMadeRoomForThem()
    {
        // As a battle's bars are shown, one wound after another, the canvas draws more quads than ever before. Each bar
        // is a frame of nine slices and a fill. The pointer's hit test walks the canvas's graphics as well, and 1,192 are
        // more than any canvas before showed it.
        const int Bars = 596;
        const int QuadsABar = 10;
        Sprite sprite = Framed();
        var bars = new SceneObject[Bars];
        for (int i = 0; i < Bars; i++)
        {
            var frame = Add<Image>(i % 30 * 32 - 470, i / 30 * 24 - 230, 30, 4);
            (frame.Sprite, frame.Mode) = (sprite, ImageMode.Sliced);
            var fill = Add<Image>(0, 0, 28, 2, frame);
            (fill.Sprite, fill.Mode, fill.FillMethod) = (sprite, ImageMode.Filled, FillMethod.Horizontal);
            // Reading the meshes builds them now, so that the measured frames do not pay for it.
            _ = (frame.Mesh, fill.Mesh);
            frame.SceneObject.SetActive(false);
            bars[i] = frame.SceneObject;
        }
        Canvas.MakeRoomFor(Bars * QuadsABar);
        // The canvas has drawn a bar before: its first draw of all makes what it keeps for any number of them.
        bars[0].SetActive(true);
        World.Step(3);

        var largest = (Bytes: 0L, Shown: 0);
        // Each step shows seven more bars: 1 to 7, then 8 to 14, up to 589 to 595. Bar 0 is shown
        // already, so all 596 end up visible.
        for (int shown = 7; shown <= Bars; shown += 7)
        {
            for (int i = shown - 6; i <= Math.Min(shown, Bars - 1); i++)
                bars[i].SetActive(true);
            Allocations.StartFromNothing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            World.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The worst frame is kept instead of stopping at the first, so a failure names the
            // largest jump.
            if (bytes > largest.Bytes)
                largest = (bytes, shown);
        }

        // Six indices a quad: 596 x 10 x 6 = 35,760. This proves that the bars were really drawn
        // while nothing was allocated.
        Assert.Equal(Bars * QuadsABar * 6, Draws.Sum(draw => draw.IndexCount));
        Assert.True(largest.Bytes == 0, $"The frame that showed {largest.Shown} bars allocated {largest.Bytes} bytes.");
    }

    [Fact]
    public void GroupsFadeWhatIsBelowThem()
    {
        var outer = Add<CanvasGroup>(0, 0, 100, 100);
        var inner = Add<CanvasGroup>(0, 0, 100, 100, outer);
        Add<Image>(0, 0, 10, 10, inner);
        outer.Alpha = inner.Alpha = 0.5f;
        World.Step();
        // The alphas multiply: 0.5 x 0.5 x 255 is 63.75, rounded to 64.
        Assert.Equal(64, Draws[0].Mesh.Vertices[0].Color.A);

        outer.Alpha = 0;
        World.Step();
        // A graphic faded out completely makes no draw at all.
        Assert.Empty(Draws);
    }

    // 100 x 100 texels, clear but for a figure at texels 40 to 59 across and 20 to 79 up.
    private static Texture Figure()
    {
        var figure = new Texture(100, 100);
        // Column 40 has an alpha of just 1, so even the faintest texel must count as part of the
        // figure.
        for (int y = 20; y < 80; y++)
        for (int x = 40; x < 60; x++)
            figure.Pixels[y * 100 + x] = new Color32(200, 100, 50, (byte)(x == 40 ? 1 : 255));
        figure.MarkChanged();
        return figure;
    }

    [Fact]
    public void APictureWithClearMarginsIsDrawnWithinAScissorAroundTheTexelsThatItsReadsCanMeet()
    {
        // Two canvas units a texel and two pixels a unit: the figure's texels and one more each way, from the middle.
        Texture figure = Figure();
        var image = Add<Image>(0, 0, 200, 200);
        image.Sprite = new Sprite(figure);
        World.Step();
        // Four pixels a texel: columns 39 to 60 are 22 texels, 88 pixels, starting 11 texels left
        // of the middle; rows 19 to 80 are 62 texels, 248 pixels.
        Assert.Equal(new Rect(1000 - 44, 500 - 124, 88, 248), Assert.Single(Draws).Clip);

        // Turned over, it is read from the other side; and the scissor follows what the texture shows.
        image.RectTransform.LocalScale = new Vector3(-1, 1, 1);
        figure.SetPixel(99, 50, Color.White);
        World.Step();
        // The new texel stretches the figure to the texture's right edge, where no further column
        // can be added: 39 to 99 is 61 texels, 244 pixels. Mirrored, that edge lies on the left,
        // at -200.
        Assert.Equal(new Rect(1000 - 200, 500 - 124, 244, 248), Assert.Single(Draws).Clip);
    }

    [Theory]
    [InlineData("a part of its texture")]
    [InlineData("a material of its own")]
    [InlineData("turned")]
    [InlineData("sliced")]
    [InlineData("little left out")]
    [InlineData("its texture destroyed, which a draw shows white")]
    public void APictureIsDrawnWholeWhereAScissorCannotBeToldOrSavesLittle(string how)
    {
        Texture figure = Figure();
        // At 30 units a texel covers only 0.6 pixels, so the clear margins are too small to be
        // worth a scissor.
        float side = how == "little left out" ? 30 : 200;
        var image = Add<Image>(0, 0, side, side);
        image.Sprite = how switch
        {
            "a part of its texture" => new Sprite(figure, new Rect(0, 0, 100, 99)),
            "sliced" => new Sprite(figure) { Border = new(2) },
            _ => new Sprite(figure),
        };
        if (how == "a material of its own")
            image.Material = new Material(Material.Default);
        // The sprite is made before its texture is destroyed, so the image still refers to it when
        // drawn.
        if (how.StartsWith("its texture destroyed", StringComparison.Ordinal))
            figure.DestroyNow();
        // A scissor is an upright rectangle and cannot follow a picture turned by 30 degrees.
        if (how == "turned")
            image.RectTransform.LocalEulerAngles = new Vector3(0, 0, 30);
        World.Step();
        Assert.All(Draws, draw => Assert.Null(draw.Clip));
    }
}
