/*
 * Each test runs the game in a process of its own, has a Lua script work the widget gallery, and
 * checks pixels of the picture from the end of the run. Show wraps the test's steps between
 * opening the gallery and a last wait, and AssertClean turns a Lua error into a failed test.
 * Nothing can be asked of the game afterwards, so state that no picture shows is asserted inside
 * the script.
 */
namespace Lanes.Desktop.Tests;

// Places are UI units from the middle of the screen, as in the gallery's templates.
public class WidgetGalleryTests
{
    private static readonly Color Backdrop = Color.FromBytes(0x14, 0x1a, 0x28);

    [Fact]
    public void ListsAreDrawnInsideTheirViews()
    {
        Texture picture = Show(
            "lists",
            """
            gallery.long:ShowItems(10000, 9999)
            gallery.grid:ShowItems(100, 40)
            gallery.row.velocity = Client.Vector2(-2000, 0)
            table.insert(gallery.heroes, 2, "Added")
            gallery.short:Add(1)
            wait(10)
            waitUntil(function() return gallery.long.velocity.Y == 0 end)
            """
        );
        // The first point must show a row and the second, higher up, the bare backdrop, so rows
        // drawn beyond their view fail.
        AssertShows(Color.FromBytes(0x35, 0x42, 0x5e), picture, -550, -60);
        AssertShows(Backdrop, picture, -550, 275);
    }

    [Fact]
    public void FramesLightsOutlinesAndChartsAreDrawn()
    {
        Texture picture = Show(
            "pictures",
            """
            gallery.showPage(1)
            wait(2)
            gallery.find("Pictures/Ring", "UICircleProcessBar"):SetTargetProcess(70)
            """
        );
        AssertShows(Backdrop, picture, -500, 170);
        AssertShows(Backdrop, picture, -260, 170);
        Assert.True(ColorAt(picture, -102, 170).B > Backdrop.B + 0.1f, "the edge light is dark");

        // Upwards from the star's middle, the two outlines follow each other.
        Color[] ray = [.. Enumerable.Range(-190, 96).Select(y => ColorAt(picture, -480, y))];
        Assert.InRange(
            Array.FindIndex(ray, color => color is { R: > 0.95f, B: > 0.95f }),
            1,
            Array.FindIndex(ray, color => color is { R: > 0.8f, G: < 0.25f })
        );

        // The pentagon is notched at its third corner.
        AssertShows(Color.FromBytes(0xc0, 0x40, 0x80), picture, 470, -130);
        AssertShows(Backdrop, picture, 500, -230);
    }

    [Fact]
    public void TweensMoveAndTheGuidesHoleFollows()
    {
        Texture picture = Show(
            "tweens",
            """
            gallery.showPage(2)
            gallery.pointAt("Tweens/Curve")
            gallery.playTweens()
            waitUntil(function() return gallery.counted end)
            assert(gallery.labelOf(gallery.find("Tweens/Count")).Content == "1000")
            """
        );
        AssertShows(Color.FromBytes(0x35, 0x42, 0x5e), picture, 540, -280);
        // The same colour darkened to 63/255, about a quarter: 0x35 falls from 53 to 13. The point
        // above shows it undimmed, so the hole has to be there and not here.
        AssertShows(Color.FromBytes(0x35, 0x42, 0x5e) * Color.FromBytes(63, 63, 63), picture, -100, -280);
    }

    /// <summary>
    /// The steps see the local "gallery". The last wait follows on the same line as their end, so a
    /// Lua comment closing the steps would swallow it.
    /// </summary>
    private static Texture Show(string page, string steps) =>
        GameRun
            .Play(
                new TestContent("widgets").WithMain(),
                $"local gallery = require('WidgetGallery').open() wait(15) {steps} wait(20)",
                screenshot: $"widgets-{page}"
            )
            .AssertClean()
            .Picture!;

    /// <summary>
    /// Adds UI units directly to pixels, which holds only while one unit is drawn as one pixel. In
    /// a picture 1334 wide, -550 is column 117.
    /// </summary>
    private static Vector3 PixelAt(Texture picture, int x, int y) =>
        new(picture.Width / 2 + x, picture.Height / 2 + y, 0);

    private static Color ColorAt(Texture picture, int x, int y) =>
        picture.GetPixel(picture.Width / 2 + x, picture.Height / 2 + y);

    private static void AssertShows(Color expected, Texture picture, int x, int y) =>
        Stage.AssertShows(expected, picture, PixelAt(picture, x, y));
}
