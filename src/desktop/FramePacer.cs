using System.Diagnostics;

namespace Lanes.Desktop;

/// <summary>Holds frames to the application's target rate and measures how long they really take.</summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameBegan;
    private double _due;

    public double SinceFrameBegan => _clock.Elapsed.TotalSeconds - _frameBegan;

    /// <summary>
    /// Waits until the next frame is due, or is woken for it, and gives the seconds since the last began.
    /// </summary>
    public float NextFrame()
    {
        double early = _due - _clock.Elapsed.TotalSeconds;
        if (early > 0)
            App.AwaitFrame(TimeSpan.FromSeconds(early));

        double length = SinceFrameBegan;
        _frameBegan += length;
        // Counting from when it was due keeps the rate exact; a frame that ran long is not made up for.
        double interval = App.TargetFrameRate > 0 ? 1.0 / App.TargetFrameRate : 0;
        _due = Math.Max(_due + interval, _frameBegan + interval / 2);
        return (float)length;
    }
}
