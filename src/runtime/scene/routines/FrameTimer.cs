namespace Lanes.Runtime;

/// <summary>A delayed or repeating call on scaled time. Each tick is due a whole interval after the last was due.</summary>
public sealed class FrameTimer
{
    // As short as the shortest fixed step: a shorter interval would tick without end, or some billions of times in a
    // frame, as each tick's due time would hardly move on.
    private const float ShortestInterval = 0.001f;

    private static readonly Roster<FrameTimer> Running = new();

    private readonly Component _owner;
    private readonly Roster<FrameTimer> _siblings;
    private readonly float _interval;
    private double _due;

    internal FrameTimer(Component owner, float delay, float interval, Action action, Roster<FrameTimer> siblings)
    {
        (_owner, _interval, Action, _siblings) = (
            owner,
            interval > 0 ? MathF.Max(interval, ShortestInterval) : interval,
            action,
            siblings
        );
        _due = FrameTime.PreciseNow + delay;
        if (owner.IsDying)
            return;
        siblings.Add(this);
        Running.Add(this);
    }

    public bool IsRunning => Running.Contains(this);

    internal Action Action { get; }

    public void Stop()
    {
        _siblings.Remove(this);
        Running.Remove(this);
    }

    internal static void TickAll()
    {
        foreach (var timer in Running)
            while (FrameTime.HasReached(timer._due) && timer.IsRunning)
                timer.Tick();
    }

    private void Tick()
    {
        if (_interval > 0)
            _due += _interval;
        else
            Stop();
        try
        {
            Action();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, _owner);
        }
    }
}
