using System.Collections;

namespace Lanes.Runtime;

public abstract partial class Component
{
    private Roster<Routine>? _routines;
    private Roster<FrameTimer>? _timers;

    /// <summary>
    /// Runs the steps up to their first wait now, and the rest in later frames. The routine ends when this component
    /// is destroyed or its object deactivated; merely disabling the component leaves it running.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        var routine = new Routine(this, steps, _routines ??= new());
        if (!IsDying && SceneObject.ActiveInHierarchy)
            routine.Begin();
        else
            EngineLog.Error($"{this} cannot start a routine: it is not active.");
        return routine;
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
            return;
        foreach (var routine in _routines)
            routine.Stop();
    }

    /// <summary>Calls the action once after a scaled delay, active or not, unless this component is destroyed.</summary>
    public FrameTimer After(float delaySeconds, Action action) => Repeat(delaySeconds, 0, action);

    /// <summary>
    /// Like <see cref="After"/>, and then again at each interval, of a millisecond at the least. A long frame makes up
    /// the missed calls.
    /// </summary>
    public FrameTimer Repeat(float delaySeconds, float intervalSeconds, Action action) =>
        new(this, delaySeconds, intervalSeconds, action, _timers ??= new());

    /// <summary>Stops this component's timers: those of one action, or all.</summary>
    public void StopAllTimers(Action? action = null)
    {
        if (_timers is null)
            return;
        foreach (var timer in _timers)
            if (action is null || timer.Action == action)
                timer.Stop();
    }
}
