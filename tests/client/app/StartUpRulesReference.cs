namespace Lanes.Client.Tests;

/// <summary>Where a start-up is made to fail, one place at a time.</summary>
public enum StartFault
{
    None,

    /// <summary>The main script's "Init" raises an error.</summary>
    InitThrows,

    /// <summary>The main script has no "Start": the game never counts as started.</summary>
    NoStart,

    /// <summary>The main script's "Start" raises an error.</summary>
    StartThrows,

    /// <summary>The main script's "Update" raises an error every frame.</summary>
    UpdateThrows,
}

/// <summary>
/// The start of the game proper, its frames and its quit written out once more from their rules alone, as named steps
/// stamped with the frame they run in. Frame 0 is the frame in which the launcher reports completion and the game
/// proper starts. In every frame the scripts' update runs first, then the start routine resumes, as an engine resumes
/// its routines after its per-frame calls.
/// </summary>
public static class StartUpRulesReference
{
    public const string Packages = "packages";
    public const string Audio = "audio";
    public const string Effects = "effects";
    public const string Init = "script.Init";
    public const string Start = "script.Start";
    public const string Running = "running";
    public const string Update = "script.Update";
    public const string Destroy = "script.Destroy";

    /// <summary>The engine lets no frame count for more than this much scaled time.</summary>
    public const float LongestScaledFrame = 1f / 3;

    /// <summary>
    /// The game proper from frame 0 to <paramref name="lastFrame"/>, with a quit at the end of frame
    /// <paramref name="quitFrame"/> (none: never). The packages asked for in frame 0 are first found ready by the
    /// routine in frame <paramref name="readyFrame"/> (at least 1: a routine that waits asks from the next frame on).
    /// Frame n, from 1 on, lasts <paramref name="lengths"/>[n - 1] seconds at the time scale
    /// <paramref name="scales"/>[n - 1].
    /// </summary>
    public static Run Play(
        StartFault fault,
        int readyFrame,
        int lastFrame,
        int? quitFrame,
        IReadOnlyList<float> lengths,
        IReadOnlyList<float> scales
    )
    {
        var run = new Run();
        bool scriptsUpdate = false;
        bool mainRan = false;
        // The routine's steps after the wait for the packages, one a frame.
        string[] later = [Audio, Effects, Init, Start, Running];
        int next = 0;
        for (int frame = 0; frame <= lastFrame; frame++)
        {
            if (frame > 0 && scriptsUpdate)
            {
                float length = lengths[frame - 1];
                run.Steps.Add((frame, Update));
                run.Updates.Add((MathF.Min(length, LongestScaledFrame) * scales[frame - 1], length));
            }
            if (frame == 0)
                run.Steps.Add((frame, Packages));
            else if (run.FailedStep is null && next < later.Length && frame >= readyFrame + next)
            {
                string step = later[next++];
                if (step == Init)
                    mainRan = true;
                if (step != Start || fault != StartFault.NoStart)
                    run.Steps.Add((frame, step));
                if ((step, fault) is (Init, StartFault.InitThrows) or (Start, StartFault.StartThrows))
                    run.FailedStep = step;
                else if (step == Start)
                    scriptsUpdate = fault != StartFault.NoStart;
                else if (step == Running)
                    run.Running = true;
            }
            if (quitFrame == frame)
            {
                // Once the game runs the quit takes the managers down in their order, the scripts' "Destroy" with the
                // host; before that it takes nothing down, and the destruction of every object at the end still ends
                // the scripts, once the main script has defined its "Destroy".
                if (run.Running || mainRan)
                    run.Steps.Add((frame, Destroy));
                run.TornDownInOrder = run.Running;
                run.Running = false;
                return run;
            }
        }
        return run;
    }

    public sealed class Run
    {
        public List<(int Frame, string Step)> Steps { get; } = [];

        /// <summary>The times handed to the scripts' "Update", scaled then unscaled, frame by frame.</summary>
        public List<(float Scaled, float Unscaled)> Updates { get; } = [];

        /// <summary>The routine step whose failure ended the start; the launch screen then stays and tells it.</summary>
        public string? FailedStep { get; set; }

        public bool Running { get; set; }

        /// <summary>
        /// The quit took the sound, effect and SDK managers down before the scripts' host, and the asset manager after.
        /// </summary>
        public bool TornDownInOrder { get; set; }
    }
}

/// <summary>
/// The per-frame relay of the two action lists, written out once more: each list runs inside one guard, a
/// subscriber's exception is logged as an error with its full text and ends that list for the frame, and the next
/// frame runs the whole list again.
/// </summary>
public static class FrameRelayReference
{
    /// <summary>
    /// The subscribers that run in one frame, update list first, then the late list, given which of them throw this
    /// frame. Each is named "u0", "u1", … or "l0", "l1", …; the count of errors logged is given too.
    /// </summary>
    public static (List<string> Ran, int Errors) Frame(int updates, int lates, Func<string, bool> throws)
    {
        var ran = new List<string>();
        int errors = 0;
        foreach ((string prefix, int count) in new[] { ("u", updates), ("l", lates) })
        {
            for (int i = 0; i < count; i++)
            {
                string name = prefix + i;
                ran.Add(name);
                if (throws(name))
                {
                    errors++;
                    break;
                }
            }
        }
        return (ran, errors);
    }
}
