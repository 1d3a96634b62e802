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
    private int _count;
    private Actor? _owner;

    internal Timer(float interval, int totalCount, OnTime task, float now, Actor? owner)
    {
        _interval = interval;
        _totalCount = totalCount;
        _nextTime = interval + now;
        _owner = owner;
        Task = task;
        owner?.ActorDeadEvent += OnOwnerDead;
    }

    public OnTime Task { get; }

    public bool Deposed { get; private set; }

    public void DeposeTimer() => Deposed = true;

    /// <summary>Runs the task if it is due, and tells whether the timer has finished.</summary>
    public bool CheckTimer(float eclipseTime)
    {
        float overdue = eclipseTime - _nextTime;
        if (overdue <= -Tolerance)
            return false;

        Task();
        if (++_count >= _totalCount)
            return true;

        _nextTime = eclipseTime + _interval;
        return false;
    }

    /// <summary>Keeps a long-lived owner from collecting every timer that it ever had.</summary>
    internal void LeaveOwner()
    {
        _owner?.ActorDeadEvent -= OnOwnerDead;
        _owner = null;
    }

    private void OnOwnerDead(Actor source) => DeposeTimer();
}
