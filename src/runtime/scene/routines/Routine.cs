using System.Collections;

namespace Lanes.Runtime;

/// <summary>
/// Steps spread over frames. They may yield a <see cref="Wait"/>, an <see cref="IPending"/> such as another routine,
/// or further steps to run in place; anything else waits one frame. An exception is logged and ends the routine.
/// </summary>
public sealed class Routine : IPending
{
    private static readonly Roster<Routine> Running = new();

    private readonly Component _owner;
    private readonly Roster<Routine> _siblings;
    private readonly Stack<IEnumerator> _steps = [];
    private Wait _wait = Wait.NextFrame;
    private IPending? _pending;
    private Routine? _waiter;
    private double _due;
    private int _pausedInFrame;

    internal Routine(Component owner, IEnumerator steps, Roster<Routine> siblings)
    {
        (_owner, _siblings) = (owner, siblings);
        _steps.Push(steps);
    }

    public bool IsDone { get; private set; } = true;

    public void Stop()
    {
        IsDone = true;
        _siblings.Remove(this);
        Running.Remove(this);
    }

    internal void Begin()
    {
        IsDone = false;
        _siblings.Add(this);
        Running.Add(this);
        Resume(null);
    }

    internal static void ResumeAll(ResumePoint point)
    {
        foreach (var routine in Running)
            if (routine._wait.Point == point)
                routine.Resume(point);
    }

    private void Resume(ResumePoint? point)
    {
        try
        {
            if (point != ResumePoint.Frame || WaitIsOver())
                RunToNextWait();
        }
        catch (Exception exception)
        {
            Stop();
            EngineLog.Exception(exception, _owner);
        }
    }

    private bool WaitIsOver() =>
        _pausedInFrame != FrameTime.FrameCount
        && FrameTime.HasReached(_due, _wait.Unscaled)
        && _pending?.IsDone != false
        && _wait.Condition?.Invoke() != false;

    private void RunToNextWait()
    {
        _pending = null;
        while (!IsDone && _steps.TryPeek(out var steps))
        {
            if (!steps.MoveNext())
                _steps.Pop();
            else if (steps.Current is IEnumerator inner)
                _steps.Push(inner);
            else
            {
                Pause(steps.Current);
                return;
            }
        }
        Stop();
        // Going on at once keeps a chain of routines from losing a frame at every link.
        if (_waiter is { IsDone: false } waiter && waiter._pending == this)
            waiter.Resume(null);
    }

    private void Pause(object? yielded)
    {
        _wait = yielded as Wait ?? Wait.NextFrame;
        _pending = yielded as IPending;
        (yielded as Routine)?._waiter = this;
        _due = (_wait.Unscaled ? FrameTime.PreciseUnscaledNow : FrameTime.PreciseNow) + _wait.Duration;
        _pausedInFrame = FrameTime.FrameCount;
    }
}
