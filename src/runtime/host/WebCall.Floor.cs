namespace Lanes.Runtime;

// The floor rate: the least that an answer's body must bring in each window, from its head on; the head must come within
// the first window from the request's going. A server that sends nothing, or a byte now and then, never lets a read
// end, and the call has no deadline unless its caller gives one, so it would hold whatever waits for it for as long as
// the server went on.
public sealed partial class WebCall
{
    /// <summary>The floor of a call whose caller names none: a rate that any answer worth waiting for passes.</summary>
    public const long DefaultFloorBytes = 1024;

    /// <summary>
    /// The window of a call whose caller names none. An answer of a few hundred bytes never brings the floor in a window
    /// that it does not end in, so the window must hold all of such an answer.
    /// </summary>
    public const int DefaultFloorSeconds = 30;

    // How often the floor is looked at between the bytes, which may not come: a head and then nothing is below it too.
    private static readonly TimeSpan FloorCheck = TimeSpan.FromMilliseconds(500);

    private readonly Lock _floorLock = new();
    private long _windowStart;
    private long _receivedBeforeWindow;
    private volatile bool _belowFloor;

    /// <summary>
    /// The least bytes of the body that each <see cref="FloorSeconds"/> must bring, from the answer's head on, or null for
    /// no floor; the head must come within one such window. A call that falls below it fails, with "Request too slow"
    /// and the rate.
    /// </summary>
    public long? FloorBytes { get; set; } = DefaultFloorBytes;

    /// <summary>The window of <see cref="FloorBytes"/>, in seconds.</summary>
    public int FloorSeconds { get; set; } = DefaultFloorSeconds;

    /// <summary>The clock of the floor's windows: real time, counted as time passed, unless a test moves its own.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The failure of a call, or of any request, whose answer brought fewer than its floor in a window.</summary>
    public static string TooSlowReason(long floorBytes, int floorSeconds) =>
        FormattableString.Invariant($"Request too slow: fewer than {floorBytes} bytes in {floorSeconds} s");

    // Opens the first window as the request goes, and looks at the floor until the answer has been read: a server that
    // sends nothing, or its head a byte now and then, brings no body in the window either.
    private async Task WatchFloor(CancellationTokenSource reading)
    {
        if (FloorBytes is null)
            return;

        OpenFloorWindow();
        try
        {
            while (!FellBelowFloor())
                await Task.Delay(FloorCheck, reading.Token);
            await reading.CancelAsync();
        }
        catch (OperationCanceledException) { }
    }

    // Once the head has come, its body has a whole window from there to begin in.
    private void OpenFloorWindow()
    {
        lock (_floorLock)
            (_windowStart, _receivedBeforeWindow) = (Clock.GetTimestamp(), Received);
    }

    // Each window that ends is judged on what it brought, and the next one begins; one below the floor ends the call.
    private bool FellBelowFloor()
    {
        if (FloorBytes is not { } floor)
            return false;

        lock (_floorLock)
        {
            if (_belowFloor)
                return true;
            if (Clock.GetElapsedTime(_windowStart) < TimeSpan.FromSeconds(FloorSeconds))
                return false;

            long received = Received;
            if (received - _receivedBeforeWindow < floor)
                return _belowFloor = true;
            (_windowStart, _receivedBeforeWindow) = (Clock.GetTimestamp(), received);
            return false;
        }
    }

    private TimeoutException TooSlow() => new(TooSlowReason(FloorBytes ?? 0, FloorSeconds));
}
