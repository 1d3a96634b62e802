using System.Diagnostics;
using Raylib_cs;

namespace Lanes.Desktop.Tests;

// A window of this process, clicked with the display's own mouse.
[Collection(InThisProcess.Name)]
public class WindowInputTests
{
    [Fact]
    public void AClickBetweenTwoFramesArrivesAsAWholeTouch()
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();

        Process.Start("xdotool", $"mousemove {corner.X + 300} {corner.Y + 200} click 1").WaitForExit();
        List<(TouchPhase, Vector2)> seen = [];
        Eventually.Holds(() =>
        {
            stage.Window.Step(HeadlessWorld.FrameLength);
            seen.AddRange(Input.Touches.ToArray().Select(touch => (touch.Phase, touch.Position)));
            return seen.Exists(touch => touch.Item1 == TouchPhase.Ended);
        });

        Assert.Equal((TouchPhase.Began, new Vector2(300, 39)), seen[0]);
        Assert.Equal((TouchPhase.Ended, new Vector2(300, 39)), seen[^1]);
    }

    [Fact]
    public void EveryLetterTypedBetweenTwoFramesArrives()
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        // The keys go to the window under the mouse.
        Process.Start("xdotool", $"mousemove {corner.X + 100} {corner.Y + 100}").WaitForExit();
        const string Typed = "the quick brown fox jumps over the lazy dog";

        Process.Start("xdotool", ["type", "--delay", "0", Typed]).WaitForExit();
        // Until the last letter, or a long while after the latest.
        var seen = new System.Text.StringBuilder();
        for (int idle = 0; idle < 200 && !seen.ToString().EndsWith("dog", StringComparison.Ordinal); idle++)
        {
            stage.Window.Step(HeadlessWorld.FrameLength);
            seen.Append(Input.TypedText);
            if (Input.TypedText != "")
                idle = 0;
        }

        Assert.Equal(Typed, seen.ToString());
    }
}
