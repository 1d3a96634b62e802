/*
 * Checks the size a window opens at, first with a real window larger than the monitor, then by
 * calling WindowFit.On with given monitor sizes.
 */
using Raylib_cs;

namespace Lanes.Desktop.Tests;

[Collection(InThisProcess.Name)]
public class WindowFitTests
{
    [Fact]
    public void AWindowLargerThanTheMonitorOpensSmallerInTheSameShapeAndDrawsAtThatSize()
    {
        using var window = new Window("Lanes test", 4000, 2250);
        int monitor = Raylib.GetCurrentMonitor();
        (int width, int height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        Assert.InRange(width, 1, Raylib.GetMonitorWidth(monitor));
        Assert.InRange(height, 1, Raylib.GetMonitorHeight(monitor));
        Assert.Equal(4000f / 2250, (float)width / height, 0.01f);
        window.Step(HeadlessWorld.FrameLength);
        Assert.Equal((width, height), (Screen.Width, Screen.Height));
    }

    /// <summary>
    /// In the first case the height follows the width: 1152 / 1334 * 750 is about 647.7, so 648.
    /// </summary>
    [Theory]
    [InlineData(1334, 750, 1280, 720, 1152, 648)] // too tall and too wide: the shape is kept
    [InlineData(1334, 750, 1920, 1080, 1334, 750)] // room to spare: as asked
    [InlineData(320, 240, 0, 0, 320, 240)] // no monitor known
    public void TheSizeIsTheAskedOneWhereItFits(int width, int height, int monitorW, int monitorH, int w, int h)
    {
        var fitted = WindowFit.On(width, height, monitorW, monitorH);
        Assert.Equal((w, h), (fitted.Width, fitted.Height));
        // With no monitor known the bound is the window's own width, so X may not be above 0.
        Assert.InRange(fitted.X + fitted.Width, 0, Math.Max(monitorW, w));
    }
}
