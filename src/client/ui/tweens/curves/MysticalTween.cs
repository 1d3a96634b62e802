/*
 * Runs a curve over time and leaves to subclasses what its value does. Play calls BeforePlay,
 * clears the time and begins a forward pass; each frame then hands the curve's value to Tweening
 * and either moves the time or ends the pass. The state steers it all: only Playing and Reversing
 * advance. EndPass finishes, starts over or turns back, as the loop type says.
 */
using Lanes.Runtime;

namespace Engine;

public enum TweenState
{
    Idle,
    Playing,
    Reversing,
    Pause,
    Finish,
}

public enum LoopType
{
    None,
    Loop,
    LoopPingpong,
}

/// <summary>Animates its object along a curve from its template: seconds in, and out 0 for the start and 1 for the end.</summary>
public abstract class MysticalTween : Component
{
    public Curve? tweenCurve;
    public bool playOnEnable;

    /// <summary>It cannot be paused.</summary>
    public bool alwaysTween;

    /// <summary>Switches the object off when it wakes.</summary>
    public bool defaultHide;
    public LoopType loop;

    /// <summary>
    /// The last value read. Without a curve it stays at the 0 that Play sets.
    /// </summary>
    private float m_RuntimeValue;
    private int m_CurveLength;
    private float m_TweenEndTime;
    private TweenState m_BeforePauseState;

    public float tweenTime { get; private set; }
    public TweenState state { get; protected set; }

    protected Transform transformCache => Transform;

    /// <summary>Starts over, from any state.</summary>
    public void Play()
    {
        BeforePlay();
        (tweenTime, m_RuntimeValue) = (0, 0);
        BeginPass(TweenState.Playing);
    }

    public void Pause()
    {
        // A second pause is ignored, or Pause itself would be stored as the state to return to and
        // Recover could not get out of it.
        if (!alwaysTween && state != TweenState.Pause)
            (m_BeforePauseState, state) = (state, TweenState.Pause);
    }

    /// <summary>Ends a pause, and switches the object on.</summary>
    public void Recover()
    {
        if (state != TweenState.Pause)
            return;
        // Restored before the object is switched on, so that a Play from OnEnabled is not
        // overwritten.
        state = m_BeforePauseState;
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Strict comparisons: a time exactly on the end gets one more frame. States that do not
    /// advance count as at the end.
    /// </summary>
    public bool IsTweenPlayAtEnd() =>
        state switch
        {
            TweenState.Playing => tweenTime > m_TweenEndTime,
            TweenState.Reversing => tweenTime < m_TweenEndTime,
            _ => true,
        };

    /// <summary>Reads the curve without applying the value.</summary>
    public void EvaluateRuntimeCurve(float time) => m_RuntimeValue = tweenCurve?.Evaluate(time) ?? m_RuntimeValue;

    /// <summary>Applies the value at the present time.</summary>
    public void CrossFade()
    {
        EvaluateRuntimeCurve(tweenTime);
        Tweening(m_RuntimeValue);
    }

    public void ResetTweenEndTime()
    {
        if (tweenCurve is null || state == TweenState.Pause)
            return;
        // The count from OnWake is the upper limit, so keys added later do not lengthen a pass,
        // and the smaller count keeps the index in range when keys were removed. Keys at 0, 0.5
        // and 2 end a forward pass at 2 and a reverse one at 0.
        int keys = Math.Min(m_CurveLength, tweenCurve.Keys.Count);
        m_TweenEndTime = state == TweenState.Reversing || keys == 0 ? 0 : tweenCurve.Keys[keys - 1].Time;
    }

    protected virtual void InitTween() { }

    protected virtual void BeforePlay() { }

    protected virtual void OnFinish() { }

    protected virtual void Tweening(float animValue) { }

    protected virtual void OnTweenDestroy() { }

    protected override void OnWake()
    {
        if (defaultHide)
            SceneObject.SetActive(false);
        (state, m_CurveLength) = (TweenState.Idle, tweenCurve?.Keys.Count ?? 0);
        InitTween();
    }

    protected override void OnEnabled()
    {
        if (playOnEnable)
            Play();
    }

    protected override void OnFrame()
    {
        if (state is not (TweenState.Playing or TweenState.Reversing))
            return;
        // Read before CrossFade, as Tweening may change the state and EndPass needs the direction
        // of the pass that was shown.
        bool forward = state == TweenState.Playing;
        CrossFade();
        if (IsTweenPlayAtEnd())
            EndPass(forward);
        else
            tweenTime += forward ? FrameTime.Delta : -FrameTime.Delta;
    }

    protected override void OnDestroyed() => OnTweenDestroy();

    private void EndPass(bool wasForward)
    {
        if (loop == LoopType.None)
        {
            OnFinish();
            state = TweenState.Finish;
        }
        else if (wasForward && loop == LoopType.LoopPingpong)
            BeginPass(TweenState.Reversing);
        else
        {
            // This frame has shown the turning point, so the next pass starts a frame in.
            tweenTime = FrameTime.Delta;
            if (!wasForward)
                BeginPass(TweenState.Playing);
        }
    }

    private void BeginPass(TweenState direction)
    {
        state = direction;
        ResetTweenEndTime();
    }
}
