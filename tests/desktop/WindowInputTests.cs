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
}
