namespace Lanes.Battle.Tests;

/// <summary>
/// A second, plain reading of one frame step, written from the rules alone: the step's guards and order (timers,
/// the actors' updates, the sweep of the dead from the lines, the frame's closing event), the battle timers with
/// their single-precision clock and tolerance, and the lines' registries. Actors are stand-ins whose updates are
/// given by the caller; everything the step does is written to <see cref="Trace"/> so that a run of the battle
/// can be set beside it line for line.
/// </summary>
internal sealed class FrameStepReference
{
    public readonly List<string> Trace = [];
    public readonly ReferenceTimers Timers;
    public readonly List<ReferenceActor> UpdateList = [];
    public readonly List<ReferenceLine> Lines = [];

    public const int RoundTips = 416,
        UpdateEnd = 400;

    /// <summary>The event types of the frame, in the order raised; the driver takes them after each step.</summary>
    public readonly List<int> Events = [];

    private readonly int _prepareTime,
        _turnTime,
        _finalRound;
    private int _idCount = 1;

    /// <summary>The battle as its set-up leaves it: the first round is due at the first turn time plus the prepare time.</summary>
    public FrameStepReference(int prepareTime, int firstTurnTime, int turnTime, int finalRound)
    {
        (_prepareTime, _turnTime, _finalRound) = (prepareTime, turnTime, finalRound);
        Timers = new ReferenceTimers();
        Timers.Add(firstTurnTime + prepareTime, 1, StartRound);
    }

    public int FrameCount { get; private set; }
    public float CurrentTime { get; private set; }
    public int CurrentRound { get; private set; }
    public bool Ended { get; private set; }

    public int NextActorId() => _idCount++;

    public void Step(float deltaTime)
    {
        if (CurrentRound > _finalRound)
            CheckFinalRound();
        if (Ended)
            return;
        FrameCount++;
        CurrentTime += deltaTime;
        Timers.Update(deltaTime);
        if (CurrentTime < _prepareTime)
            return;
        // The count is read anew for every index: an actor added during the loop is stepped in this frame, and
        // one that leaves at or before the index makes the next one move into its place unstepped.
        for (int index = 0; index < UpdateList.Count; index++)
            UpdateList[index].Update();
        foreach (var line in Lines)
            line.ClearDeadActors();
        Events.Add(UpdateEnd);
    }

    /// <summary>A death: the actor is marked dead, its timers are deposed, and it leaves the update list and its line.</summary>
    public void Kill(ReferenceActor actor)
    {
        actor.Dead = true;
        foreach (var timer in Timers.Live.Where(timer => timer.Owner == actor))
            timer.Depose();
        UpdateList.Remove(actor);
        actor.Line?.Remove(actor);
    }

    private bool CreatureAlive() => Lines.Any(line => line.All.Values.Any(actor => !actor.Dead));

    private void StartRound()
    {
        OnRound();
        Timers.Add(_turnTime, _finalRound, OnRound);
    }

    private void OnRound()
    {
        Trace.Add($"round{CurrentRound + 1}");
        CurrentRound++;
        CheckFinalRound();
        if (CurrentRound <= _finalRound)
            Events.Add(RoundTips);
    }

    private void CheckFinalRound()
    {
        if (CurrentRound >= _finalRound && !CreatureAlive())
            Ended = true;
    }
}

/// <summary>A stand-in actor: an id, a side, a dead flag, and what its update does.</summary>
internal sealed class ReferenceActor(int id, int side, bool spectre = false)
{
    public int Id { get; } = id;
    public int Side { get; } = side;
    public bool Spectre { get; } = spectre;
    public bool Dead { get; set; }
    public ReferenceLine? Line { get; set; }
    public Action? OnUpdate { get; set; }

    // A dead actor that is still listed does nothing.
    public void Update()
    {
        if (!Dead)
            OnUpdate?.Invoke();
    }
}

internal sealed class ReferenceTimer(float interval, int totalCount, Action task, float nextTime)
{
    public readonly Action Task = task;
    public readonly float Interval = interval;
    public readonly int TotalCount = totalCount;
    public float NextTime = nextTime;
    public int Count;
    public bool Deposed;
    public ReferenceActor? Owner;

    public void Depose() => Deposed = true;
}

/// <summary>
/// The timer list: one walk a pass from the front, a due timer fires at most once a pass, and is next due one
/// interval after the clock of its firing. A timer deleted while the pass runs is treated as deposed: it fires no
/// more and leaves the list when the walk reaches it, or in the next pass.
/// </summary>
internal sealed class ReferenceTimers
{
    private readonly List<ReferenceTimer> _list = [];
    private bool _inPass;

    public float Now { get; private set; }
    public IReadOnlyList<ReferenceTimer> Live => _list;

    public ReferenceTimer Add(float interval, int totalCount, Action task)
    {
        var timer = new ReferenceTimer(interval, totalCount, task, interval + Now);
        _list.Add(timer);
        return timer;
    }

    public void Delete(ReferenceTimer timer)
    {
        if (_inPass)
            timer.Depose();
        else
            _list.Remove(timer);
    }

    public void DeleteAndExec(ReferenceTimer timer)
    {
        timer.Task();
        Delete(timer);
    }

    public void Update(float deltaTime)
    {
        Now += deltaTime;
        _inPass = true;
        int index = 0;
        while (index < _list.Count)
        {
            var timer = _list[index];
            if (timer.Deposed || Fire(timer))
                _list.RemoveAt(index);
            else
                index++;
        }
        _inPass = false;
    }

    // True when the timer is finished and must leave the list.
    private bool Fire(ReferenceTimer timer)
    {
        float late = Now - timer.NextTime;
        if (!((double)late > -0.001))
            return false;
        timer.Task();
        timer.Count++;
        if (timer.Count >= timer.TotalCount)
            return true;
        timer.NextTime = Now + timer.Interval;
        return false;
    }
}

/// <summary>
/// A line's registry: every actor by id, and the two sides' lists in registration order without the spectres.
/// The id map keeps the order of a map keyed by id: a new entry takes the place of the most recently removed one.
/// </summary>
internal sealed class ReferenceLine
{
    public const int Left = 1,
        Right = 2;

    public readonly ReferenceOrderedMap<ReferenceActor> All = new();
    public readonly List<ReferenceActor> LeftActors = [],
        RightActors = [];

    public List<ReferenceActor> Side(int side) => side == Left ? LeftActors : RightActors;

    public void Add(ReferenceActor actor)
    {
        actor.Line = this;
        All.Set(actor.Id, actor);
        if (!actor.Spectre)
            Side(actor.Side).Add(actor);
    }

    public void Remove(ReferenceActor actor)
    {
        All.Remove(actor.Id);
        if (!actor.Spectre)
            Side(actor.Side).Remove(actor);
    }

    public void ClearDeadActors()
    {
        foreach (var list in new[] { LeftActors, RightActors })
        {
            for (int index = list.Count - 1; index >= 0; index--)
            {
                if (!list[index].Dead)
                    continue;
                All.Remove(list[index].Id);
                list.RemoveAt(index);
            }
        }
    }
}

/// <summary>Insertion order in which an added key takes the position of the most recently removed one.</summary>
internal sealed class ReferenceOrderedMap<TValue>
{
    private readonly List<(int Key, TValue Value, bool Used)> _slots = [];
    private readonly Stack<int> _freed = new();

    public void Set(int key, TValue value)
    {
        int existing = _slots.FindIndex(slot => slot.Used && slot.Key == key);
        if (existing >= 0)
        {
            _slots[existing] = (key, value, true);
            return;
        }
        if (_freed.Count > 0)
            _slots[_freed.Pop()] = (key, value, true);
        else
            _slots.Add((key, value, true));
    }

    public void Remove(int key)
    {
        int existing = _slots.FindIndex(slot => slot.Used && slot.Key == key);
        if (existing < 0)
            return;
        _slots[existing] = default;
        _freed.Push(existing);
    }

    public IEnumerable<int> Keys => _slots.Where(slot => slot.Used).Select(slot => slot.Key);
    public IEnumerable<TValue> Values => _slots.Where(slot => slot.Used).Select(slot => slot.Value);
}
