namespace Lanes.Client.Tests;

/// <summary>
/// An effect's lifetime written out once more from its rules alone: the clock that starts when it is switched on and
/// again at its first frame, the end that hands it to its callbacks or destroys it, and the detail that the frame rate
/// allows when it wakes or is reset. The game time is read by the caller, so both sides see the same clock.
/// </summary>
internal sealed class EffectLifetimeRules(string name)
{
    public float Time = 0.1f;
    public float Multiplier = 1;
    public int DefaultFps = 30;
    public bool Removed;
    public bool Destroyed;

    /// <summary>Marked to be destroyed at the end of the frame, as every destruction but the tests' own is.</summary>
    public bool Doomed;
    public bool Started;
    public bool Active = true;
    public double StartTime;
    public List<string> Callbacks { get; } = [];

    /// <summary>The levels shown after the start steps: -1 nothing, 0 the base, 1 to 3 up to that level.</summary>
    public int Shown = -1;

    /// <summary>Every callback run, in order.</summary>
    public List<string> Told { get; } = [];

    /// <summary>What each callback does with the object: "hide" it, "keep" it, "destroy" it or its "parent".</summary>
    public Dictionary<string, string> Behaviour { get; } = [];

    public static string? StaticCallback;

    public void Wake(double now, float fps)
    {
        StartSteps(fps);
        Enable(now);
    }

    public void Enable(double now)
    {
        Active = true;
        StartTime = now;
    }

    public void Disable() => Active = false;

    /// <summary>
    /// The first frame's start, before its update, and every frame's update while the effect is switched on; then what
    /// was marked to be destroyed is.
    /// </summary>
    public void Frame(double now, int targetFps)
    {
        if (Destroyed)
            return;
        if (Active)
        {
            if (!Started)
            {
                Started = true;
                (StartTime, DefaultFps) = (now, targetFps);
            }
            // A lifetime that is no number ends at once, as the client reads it: a time that never compares would keep
            // the effect on the screen for good.
            if (!(now - StartTime <= Time * Multiplier + Lanes.Runtime.FrameTime.Tolerance))
                Clear();
        }
        if (Doomed)
            Destroy();
    }

    public void Reset(double now, float fps)
    {
        (Removed, StartTime, Multiplier) = (false, now, 1);
        StartSteps(fps);
    }

    public void Suicide()
    {
        (StartTime, Multiplier) = (-1e9, 1);
        Clear();
    }

    public void DestroyWithoutCallback()
    {
        Removed = true;
        Doomed = true;
    }

    public void Clear()
    {
        if (Callbacks.Count == 0)
        {
            Doomed = true;
            return;
        }
        (Removed, Multiplier) = (true, 1);
        Hand();
    }

    /// <summary>The object is destroyed, by any means: its callbacks hear of it once unless it was handed over.</summary>
    public void Destroy()
    {
        if (Destroyed)
            return;
        Destroyed = true;
        if (Removed || Callbacks.Count == 0)
            return;
        (Removed, Multiplier) = (true, 1);
        Hand();
    }

    private void Hand()
    {
        foreach (string callback in Callbacks.ToArray())
        {
            Told.Add($"{name} to {callback}");
            switch (Behaviour.GetValueOrDefault(callback))
            {
                case "hide":
                    Active = false;
                    break;
                case "destroy" or "parent":
                    Doomed = true;
                    break;
            }
        }
    }

    private void StartSteps(float fps)
    {
        Callbacks.Clear();
        if (StaticCallback is not null)
            Callbacks.Add(StaticCallback);
        Shown =
            fps < DefaultFps - 15 ? -1
            : fps >= DefaultFps - 2 ? 3
            : fps >= DefaultFps - 3 ? 2
            : fps >= DefaultFps - 4 ? 1
            : 0;
    }
}
