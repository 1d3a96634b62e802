namespace Lanes.Runtime;

/// <summary>Runs a controller's state machine and shows its clips. Disabling it forgets its state and parameters.</summary>
public sealed class Animator : Component
{
    private static readonly Roster<Animator> Running = new();

    private readonly HashSet<string> _setParameters = [];
    private AnimatorState? _state;

    // Seconds into each state, kept in double: a looping state on a menu left open for days goes round without end, and
    // a float's sum would first jitter and then stand still. A clip is shown at its time within the round.
    private double _time;
    private AnimatorState? _leaving;
    private double _leavingTime;
    private float _fadeLength;
    private float _fadeLeft;

    static Animator() => World.AddSystem(FrameStage.Animation, AdvanceAll);

    public AnimatorController? Controller
    {
        get;
        set => (field, _state) = (value, null);
    }

    public float Speed { get; set; } = 1;

    public AnimatorState? State => _state ??= Controller?.States.FirstOrDefault();

    /// <summary>How many times the state's clip has played: 0.5 is half way through the first time.</summary>
    public float Progress => State?.Clip is { Length: > 0 } clip ? (float)(_time / clip.Length) : 1;

    // Told from the time itself, not from the progress as a float, which rounds up to 1 just before the end: the state
    // would be left before the events at its clip's end were sent.
    private bool HasEnded => State?.Clip is not { Length: > 0 } clip || _time >= clip.Length;

    private Rig Rig => field ??= new Rig(Transform, Controller?.States.Count ?? 0);

    public bool HasParameter(string name) => Controller?.HasParameter(name) ?? false;

    public bool GetBool(string name) => _setParameters.Contains(name);

    public void SetBool(string name, bool value)
    {
        if (value)
            _setParameters.Add(name);
        else
            _setParameters.Remove(name);
    }

    /// <summary>A trigger stays set until a transition uses it.</summary>
    public void SetTrigger(string name) => SetBool(name, true);

    /// <summary>Jumps to a state. Gives false when there is none of that name.</summary>
    public bool Play(string stateName, float progress = 0)
    {
        if (Controller?.FindState(stateName) is not { } next)
            return false;
        Enter(next, fade: 0);
        _time = (double)progress * (next.Clip?.Length ?? 0);
        return true;
    }

    /// <summary>Goes back to the start of the present state.</summary>
    public void Restart() => (_time, _fadeLeft) = (0, 0);

    /// <summary>Shows a moment of any clip, for those who keep the time themselves. It holds while the animator is idle.</summary>
    public void Sample(AnimationClip clip, float seconds) => Rig.Show(new Pose(clip, seconds));

    /// <summary>Moves on by some seconds, as every frame does.</summary>
    public void Advance(float seconds)
    {
        if (Controller is not { } controller || State is not { } current)
            return;
        if (TakeTransition(controller, current) is { } way && controller.FindState(way.To) is { } next)
            Enter(current = next, way.Fade);

        float step = MathF.Max(seconds * Speed, 0);
        double before = _time;
        _time += step * current.Speed;
        _leavingTime += step * (_leaving?.Speed ?? 0);
        _fadeLeft -= step;
        Rig.Show(
            new Pose(
                current.Clip,
                WithinRound(current.Clip, _time),
                _leaving?.Clip,
                WithinRound(_leaving?.Clip, _leavingTime),
                _fadeLeft > 0 ? _fadeLeft / _fadeLength : 0
            )
        );
        if (current.Clip is { } clip)
            SendEvents(clip, before, _time);
    }

    protected override void OnEnabled() => Running.Add(this);

    protected override void OnDisabled()
    {
        Running.Remove(this);
        _setParameters.Clear();
        _state = null;
        Restart();
    }

    private static void AdvanceAll()
    {
        foreach (Animator animator in Running)
            animator.Advance(FrameTime.Delta);
    }

    private void Enter(AnimatorState next, float fade)
    {
        (_leaving, _leavingTime) = (_state, _time);
        (_state, _time) = (next, 0);
        _fadeLeft = _fadeLength = fade;
    }

    private AnimatorTransition? TakeTransition(AnimatorController controller, AnimatorState current)
    {
        foreach (AnimatorTransition way in controller.Transitions)
        {
            bool fromAny = way.From == AnimatorTransition.AnyState;
            if (!fromAny && way.From != current.Name || way.AtEnd && !HasEnded || !AllHold(way.When))
                continue;

            bool usedTrigger = false;
            foreach (string name in way.When)
                usedTrigger |= controller.Triggers.Contains(name) && _setParameters.Remove(name);
            // A boolean that stays set must not start its state over at every frame.
            if (usedTrigger || !fromAny || way.To != current.Name)
                return way;
        }
        return null;
    }

    private bool AllHold(string[] conditions)
    {
        var set = _setParameters.GetAlternateLookup<ReadOnlySpan<char>>();
        foreach (string condition in conditions)
        {
            if (condition.StartsWith('!') ? set.Contains(condition.AsSpan(1)) : !set.Contains(condition))
                return false;
        }
        return true;
    }

    private static float WithinRound(AnimationClip? clip, double time) =>
        (float)(clip is { Loops: true, Length: > 0 } ? time % clip.Length : time);

    private void SendEvents(AnimationClip clip, double from, double to)
    {
        foreach (ClipEvent cue in clip.Events)
        {
            double period = clip is { Loops: true, Length: > 0 } ? clip.Length : 0;
            double due =
                period > 0 ? cue.Time + Math.Max(Math.Ceiling((from - cue.Time) / period), 0) * period : cue.Time;
            if (due >= from && due < to && !IsDestroyed)
                SceneObject.SendMessage(cue.Method, cue.Argument);
        }
    }
}
