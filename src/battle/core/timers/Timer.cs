namespace BattleManager;

/// <summary>The task of a battle timer.</summary>
public delegate void OnTime();

/// <summary>A task that runs on battle time, a number of times, unless it is deposed or its owner dies.</summary>
public sealed class Timer
{
    /// <summary>Battle time is a sum of floats and falls a little short of every whole second.</summary>
    private const double Tolerance = 0.001;

    private readonly float _interval;
    private readonly int _totalCount;
    private float _nextTime;
    private readonly Actor? _owner;
    private int _count;

    internal Timer(float interval, int totalCount, OnTime task, float now, Actor? owner)
    {
        _interval = interval;
        _totalCount = totalCount;
        _nextTime = interval + now;
        Task = task;

        // Only a death that is still to come cancels the timer.
        _owner = owner is { HasDied: false } ? owner : null;
    }

    public OnTime Task { get; }

    /// <summary>Asks the owner rather than subscribing to its death: a crowd makes dozens of timers a step.</summary>
    public bool Deposed
    {
        get => field || _owner is { HasDied: true };
        private set;
    }

    public void DeposeTimer() => Deposed = true;

    /// <summary>Moves the next firing later by so much battle time.</summary>
    public void Postpone(float seconds) => _nextTime += seconds;

    /// <summary>Runs the task if it is due, and tells whether the timer has finished.</summary>
    public bool CheckTimer(float eclipseTime)
    {
        // Due only when the difference is above the tolerance: one that is no number never is.
        float overdue = eclipseTime - _nextTime;
        if (!(overdue > -Tolerance))
            return false;

        Task();
        if (++_count >= _totalCount)
            return true;

        _nextTime = eclipseTime + _interval;
        return false;
    }
}
