namespace BattleManager;

/// <summary>Fires the timers of one battle in the order they were added, before any actor acts in the step.</summary>
public sealed class TimerSystem : BaseSystem
{
    private readonly List<Timer> _timerList = [];

    public float TimeSinceStart { get; private set; }

    public override void Init(BaseBattle battle)
    {
        base.Init(battle);
        TimeSinceStart = 0f;
    }

    /// <summary>A timer fires at least once and at most once a step. The death of its actor cancels it.</summary>
    public Timer AddTimer(float interval, int totalCount, OnTime task, Actor? actor = null)
    {
        var timer = new Timer(interval, totalCount, task, TimeSinceStart, actor);
        _timerList.Add(timer);
        return timer;
    }

    /// <summary>Only the pass takes timers out of the list, so a task may safely delete any of them.</summary>
    public void DeleteTimer(Timer? timer) => timer?.DeposeTimer();

    /// <summary>Runs the task one last time, even that of a finished or deposed timer.</summary>
    public void DeleteAndExecTimer(Timer timer)
    {
        timer.Task();
        DeleteTimer(timer);
    }

    public override void Update(float deltaTime)
    {
        TimeSinceStart += deltaTime;

        // Tasks append timers, which this same pass must visit.
        int kept = 0;
        int i = 0;
        try
        {
            for (; i < _timerList.Count; i++)
            {
                Timer timer = _timerList[i];
                if (!timer.Deposed && !timer.CheckTimer(TimeSinceStart))
                    _timerList[kept++] = timer;
            }
        }
        finally
        {
            // A task that fails leaves its own timer and those after it unvisited. They stay, each once: left where the
            // walk had copied the earlier ones down, they would stand twice and fire twice.
            for (; i < _timerList.Count; i++)
                _timerList[kept++] = _timerList[i];
            _timerList.RemoveRange(kept, _timerList.Count - kept);
        }
    }
}
