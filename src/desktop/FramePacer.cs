using System.Diagnostics;

namespace Lanes.Desktop;

/// <summary>Holds frames to the application's target rate and measures how long they really take.</summary>
internal sealed class FramePacer
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double frameBegan;
    private double due;

    public double SinceFrameBegan => clock.Elapsed.TotalSeconds - frameBegan;

    /// <summary>Waits until the next frame is due, and gives the seconds since the last began.</summary>
    public float NextFrame()
    {
        double early = due - clock.Elapsed.TotalSeconds;
        if (early > 0)
            Thread.Sleep(TimeSpan.FromSeconds(early));

        double length = SinceFrameBegan;
        frameBegan += length;
        // Counting from when it was due keeps the rate exact; a frame that ran long is not made up for.
        double interval = App.TargetFrameRate > 0 ? 1.0 / App.TargetFrameRate : 0;
        due = Math.Max(due + interval, frameBegan + interval / 2);
        return (float)length;
    }
}
