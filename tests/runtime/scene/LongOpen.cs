namespace Lanes.Runtime.Tests;

/// <summary>Moves the clocks on as a game left open that long would have them, without running its frames.</summary>
internal static class LongOpen
{
    public static void Pass(int seconds)
    {
        // Scaled time moves at most a third of a second a frame, and the fixed steps catch up with it.
        for (int third = 0; third < 3 * seconds; third++)
            FrameTime.Advance(1f / 3);
        while (FrameTime.NextFixedStep()) { }
    }
}
