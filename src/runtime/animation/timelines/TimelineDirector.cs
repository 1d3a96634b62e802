namespace Lanes.Runtime;

/// <summary>What a timeline does when its last clip is over.</summary>
public enum TimelineEnd
{
    Stop,

    /// <summary>Stays on its last moment, and the clips that reach it go on.</summary>
    Hold,
    Loop,
}

/// <summary>Plays tracks of clips on scaled time. A clip may pause, stop or destroy the director that plays it.</summary>
public sealed class TimelineDirector : Component
{
    private static readonly Roster<TimelineDirector> Running = new();

    private TimelineRun? _run;
    private float _time;

    static TimelineDirector() => World.AddSystem(FrameStage.Animation, AdvanceAll);

    public List<TimelineTrack> Tracks { get; set; } = [];
    public TimelineEnd AtEnd { get; set; }
    public bool PlayWhenEnabled { get; set; }
    public float Speed { get; set; } = 1;

    public bool IsPlaying { get; private set; }

    /// <summary>When the last clip ends; known once the timeline has been played or evaluated.</summary>
    public float Length { get; private set; }

    /// <summary>Setting it skips the clips in between. The new moment shows at the next frame, or on <see cref="Evaluate"/>.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = MathF.Max(value, 0);
            foreach (TimelineCue cue in Run().Cues)
                cue.Seek(_time);
        }
    }

    /// <summary>Starts, or goes on after a pause.</summary>
    public void Play()
    {
        Run();
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Ends the run: the next begins at 0, with fresh behaviours.</summary>
    public void Stop()
    {
        TimelineRun? ended = _run;
        (_run, _time, IsPlaying) = (null, 0, false);
        ended?.End();
    }

    /// <summary>Shows the present moment, playing or not.</summary>
    public void Evaluate()
    {
        TimelineRun run = Run();
        foreach (TimelineCue cue in run.Cues)
        {
            if (cue.MoveTo(_time, Length, out bool entered))
                Show(cue, entered);
            if (_run != run)
                return;
        }
        foreach (var (track, mixer) in run.Mixers)
            mixer.OnFrame(track.Binding.OrNull());
    }

    protected override void OnEnabled()
    {
        Running.Add(this);
        if (PlayWhenEnabled)
            Play();
    }

    protected override void OnDisabled() => Running.Remove(this);

    protected override void OnDestroyed() => Stop();

    private static void AdvanceAll()
    {
        foreach (TimelineDirector director in Running)
        {
            if (director.IsPlaying)
                director.Advance(FrameTime.Delta);
        }
    }

    private TimelineRun Run()
    {
        if (_run is not null)
            return _run;
        _run = new TimelineRun(Tracks);
        Length = _run.Cues.Select(cue => cue.Clip.End).DefaultIfEmpty().Max();
        return _run;
    }

    private void Advance(float seconds)
    {
        float reached = _time + MathF.Max(seconds * Speed, 0);
        _time = MathF.Min(reached, Length);
        Evaluate();
        if (!IsPlaying || _time < Length)
            return;

        if (AtEnd == TimelineEnd.Stop)
            Stop();
        else if (AtEnd == TimelineEnd.Loop && Length > 0)
            Rewind(reached % Length);
    }

    /// <summary>Every clip comes again, also those that lie before the time carried into the new round.</summary>
    private void Rewind(float carried)
    {
        foreach (TimelineCue cue in Run().Cues)
            cue.MoveTo(float.NegativeInfinity, Length, out _);
        _time = carried;
    }

    private void Show(TimelineCue cue, bool entered)
    {
        bool wasPlaying = IsPlaying;
        try
        {
            if (entered)
                cue.Behaviour.OnPlay();
            cue.Show();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, this);
        }

        // A clip that pauses as it starts holds back the later ones, however far this frame had reached.
        if (entered && wasPlaying && !IsPlaying)
            _time = MathF.Min(_time, cue.Clip.Start);
    }
}
