namespace Lanes.Runtime;

/// <summary>The frame as a function. Everything in the engine runs on the thread that calls <see cref="Step"/>.</summary>
public static class World
{
    private static readonly Action[][] Systems = [.. Enum.GetValues<FrameStage>().Select(_ => Array.Empty<Action>())];

    static World() => AddSystem(FrameStage.Input, Input.Advance);

    /// <summary>Raised by <see cref="Reset"/> once all objects are gone, for systems to forget their state.</summary>
    public static event Action? Resetting;

    /// <summary>Runs a system in every frame from now on, also after a reset: call it once.</summary>
    public static void AddSystem(FrameStage stage, Action system) =>
        Systems[(int)stage] = [.. Systems[(int)stage], system];

    public static void Step(float deltaTime)
    {
        FrameTime.Advance(deltaTime);
        Run(FrameStage.Input);
        LifeCycle.StartNewcomers();

        while (FrameTime.NextFixedStep())
        {
            LifeCycle.CallAll(LifeCall.FixedStep);
            Run(FrameStage.Physics);
            Routine.ResumeAll(ResumePoint.FixedStep);
        }

        Run(FrameStage.Events);
        LifeCycle.CallAll(LifeCall.Frame);
        FrameTimer.TickAll();
        Routine.ResumeAll(ResumePoint.Frame);
        Run(FrameStage.Animation);
        LifeCycle.CallAll(LifeCall.LateFrame);
        Graveyard.Sweep();

        Run(FrameStage.Effects);
        Run(FrameStage.Layout);
        Run(FrameStage.Draw);
        Run(FrameStage.Present);
        Routine.ResumeAll(ResumePoint.EndOfFrame);
        Graveyard.Sweep();
    }

    /// <summary>A player who leaves the window may not come back to it: what was changed is saved first.</summary>
    public static void NotifyFocus(bool focused)
    {
        if (!focused)
            Preferences.Save();
        LifeCycle.Broadcast(focused ? LifeCall.Focus : LifeCall.Blur);
    }

    public static void NotifyPause(bool paused)
    {
        if (paused)
            Preferences.Save();
        LifeCycle.Broadcast(paused ? LifeCall.Pause : LifeCall.Resume);
    }

    /// <summary>Tells every component that the application quits, then destroys them all.</summary>
    public static void Shutdown()
    {
        LifeCycle.Broadcast(LifeCall.Quit);
        Reset();
    }

    /// <summary>Destroys every object and puts clocks and systems back as they were at start-up.</summary>
    public static void Reset()
    {
        Scene.UnloadAll();
        Graveyard.Clear();
        FrameTime.Reset();
        Input.Reset();
        Resetting?.Invoke();
    }

    private static void Run(FrameStage stage)
    {
        foreach (var system in Systems[(int)stage])
        {
            try
            {
                system();
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, stage);
            }
        }
    }
}
