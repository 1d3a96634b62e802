namespace Lanes.Runtime;

/// <summary>
/// A fresh world that is stepped by hand, collects the engine's errors, and is torn down when disposed. Its clock, by
/// which the preferences gather their changes, moves with its frames.
/// </summary>
public sealed class HeadlessWorld : IDisposable
{
    public const float FrameLength = 1f / 30;

    private readonly Action<EngineLogLevel, string> _previousSink = EngineLog.Sink;
    private readonly IDevice _previousDevice = App.Device;
    private readonly IPreferenceStore _previousStore = Preferences.Store;
    private readonly TimeProvider _previousClock = Preferences.Clock;

    public HeadlessWorld()
    {
        World.Reset();
        App.Device = Device;
        Preferences.Store = new MemoryPreferences();
        Preferences.Clock = Clock;
        EngineLog.Sink = (level, text) =>
        {
            if (level >= EngineLogLevel.Error)
                Errors.Add(text);
        };
    }

    public SimulatedDevice Device { get; } = new();

    public SteppedClock Clock { get; } = new();

    public List<string> Errors { get; } = [];

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(FrameLength));
            World.Step(FrameLength);
        }
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / FrameLength));

    /// <summary>Steps until the condition holds, giving other threads their turn in between.</summary>
    public void StepUntil(Func<bool> condition, int timeoutSeconds = 60)
    {
        var deadline = Environment.TickCount64 + timeoutSeconds * 1000L;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
                throw new TimeoutException($"The condition never held. Errors: {string.Join('\n', Errors)}");
            Step();
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        World.Reset();
        (App.Device, Preferences.Store, EngineLog.Sink) = (_previousDevice, _previousStore, _previousSink);
        Preferences.Clock = _previousClock;
    }
}
