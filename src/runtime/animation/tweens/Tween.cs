namespace Lanes.Runtime;

/// <summary>
/// A value that moves over time. It runs from the moment it is made, takes its start value when its delay is over,
/// and ends quietly if its target is destroyed.
/// </summary>
public sealed class Tween : IPending
{
    public const int Forever = -1;

    // Frame times are sums of floats, and may fall a hair short of the duration that they add up to.
    private const double Tolerance = 1e-6;

    private static readonly Roster<Tween> Running = new();

    private readonly EngineObject? _target;
    private readonly float _duration;
    private readonly Func<Action<float>> _begin;
    private Action<float>? _apply;
    private Func<float, float> _ease = static t => Ease.Default.Evaluate(t);
    private Action? _updated;
    private Action? _completed;
    private double _elapsed;
    private float _delay;
    private int _passes = 1;
    private bool _backAndForth;
    private bool _unscaled;

    static Tween()
    {
        World.AddSystem(FrameStage.Animation, AdvanceAll);
        World.Resetting += Running.Clear;
    }

    private Tween(EngineObject? target, float duration, Func<Action<float>> begin)
    {
        (_target, _duration, _begin) = (target, duration, begin);
        Running.Add(this);
    }

    public bool IsDone => !Running.Contains(this);

    public bool Paused { get; set; }

    public static Tween Value(float from, float to, float duration, Action<float> set, EngineObject? target = null) =>
        Of(target, () => from, to, duration, float.Lerp, set);

    /// <summary>
    /// Tweens anything that can be blended. The blend must accept amounts beyond 0 and 1. A missing function is refused
    /// here, at the caller's line, rather than failing the tween in a later frame.
    /// </summary>
    public static Tween Of<T>(
        EngineObject? target,
        Func<T> get,
        T to,
        float duration,
        Func<T, T, float, T> blend,
        Action<T> set
    )
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(blend);
        ArgumentNullException.ThrowIfNull(set);
        return new(
            target,
            duration,
            () =>
            {
                var from = get();
                return amount => set(blend(from, to, amount));
            }
        );
    }

    public static void StopAll(EngineObject target, bool complete = false)
    {
        foreach (var tween in Running)
            if (target.Equals(tween._target))
                tween.Stop(complete);
    }

    public Tween WithEase(Ease ease) => With(ref _ease, t => ease.Evaluate(t));

    /// <summary>A missing curve is refused here, as a missing function is by <see cref="Of"/>.</summary>
    public Tween WithCurve(Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return With(ref _ease, t => curve.Evaluate(t * curve.EndTime));
    }

    public Tween WithDelay(float seconds) => With(ref _delay, seconds);

    /// <summary>Runs that many passes, or <see cref="Forever"/>; back and forth, every second pass is reversed.</summary>
    public Tween WithPasses(int count, bool backAndForth = false) =>
        With(ref _passes, count == 0 ? 1 : count).With(ref _backAndForth, backAndForth);

    public Tween OnUnscaledTime(bool unscaled = true) => With(ref _unscaled, unscaled);

    public Tween OnUpdate(Action action) => With(ref _updated, _updated + action);

    public Tween OnComplete(Action action) => With(ref _completed, _completed + action);

    /// <summary>Ends the tween where it is, or jumps to its end and makes its completion call.</summary>
    public void Stop(bool complete = false)
    {
        if (IsDone)
            return;
        Running.Remove(this);
        if (!complete || _target is { IsDestroyed: true })
            return;
        Show(Math.Max(_passes, 1) - 1, 1);
        _completed?.Invoke();
    }

    // A tween of the world's objects goes with the world, which may be drawn less often while the player is away.
    private bool MovesTheInterface =>
        _target switch
        {
            SceneObject owner => owner.Transform is UI.RectTransform,
            Component component => component.Transform is UI.RectTransform,
            _ => true,
        };

    private static void AdvanceAll()
    {
        foreach (var tween in Running)
        {
            // The interface moves by tweens: while one runs, it is drawn at every frame.
            if (!tween.Paused && tween.MovesTheInterface)
                Graphics.MarkInterfaceChanged();
            try
            {
                tween.Advance();
            }
            catch (Exception exception)
            {
                tween.Stop();
                EngineLog.Exception(exception, tween._target);
            }
        }
    }

    private void Advance()
    {
        if (_target is { IsDestroyed: true })
            Stop();
        if (Paused || IsDone)
            return;
        _elapsed += _unscaled ? FrameTime.UnscaledDelta : FrameTime.Delta;
        var time = _elapsed - _delay;
        if (time < 0)
            return;
        if (_duration <= 0 || (_passes > 0 && time + Tolerance >= _duration * _passes))
            Stop(complete: true);
        else
            Show((int)(time / _duration), (float)(time / _duration % 1));
    }

    private void Show(int pass, float t)
    {
        _apply ??= _begin();
        _apply(_ease(_backAndForth && pass % 2 == 1 ? 1 - t : t));
        _updated?.Invoke();
    }

    private Tween With<T>(ref T setting, T value)
    {
        setting = value;
        return this;
    }
}
