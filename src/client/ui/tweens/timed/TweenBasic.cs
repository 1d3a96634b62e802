using Lanes.Runtime;

namespace Engine.CustomTween;

public enum LoopType
{
    None,
    Yoyo,
    Repeat,
}

/// <summary>A timed pass from 0 to 1, set up in code. A creator makes it, the setters chain, and it waits for <see cref="Play"/>.</summary>
public abstract class TweenBasic : Component
{
    private const int Unlimited = -1;

    public LoopType loopType;
    public EaseType easeType;

    /// <summary>Runs once, and is then forgotten.</summary>
    public Action? onFinish;

    /// <summary>The seconds of one pass.</summary>
    public float duration;

    private float lerpValue;
    private bool isReverse;
    private float timeLine;
    private int loopTimes = Unlimited;

    /// <summary>Whether it is running.</summary>
    public bool enable { get; private set; }

    /// <summary>Starts from the beginning; the first value comes with the next frame.</summary>
    public virtual void Play()
    {
        if (HasNoLength)
            End();
        else
            (lerpValue, isReverse, timeLine, enable) = (0, false, 0, true);
    }

    /// <summary>Leaves things as they are, and does not run the finish action.</summary>
    public void Stop() => enable = false;

    /// <summary>Jumps to the end and runs the finish action. The count of passes is unlimited again.</summary>
    public void End()
    {
        // A script that fails on the last value must not keep the tween running, to fail again every frame.
        try
        {
            UpdateValue(1);
        }
        finally
        {
            (enable, timeLine, loopTimes) = (false, duration, Unlimited);

            // Taken first, so that the action can set up the next one.
            (Action? finish, onFinish) = (onFinish, null);
            finish?.Invoke();
        }
    }

    /// <param name="loopTimes">The passes in all, each way of a yoyo being one; a negative count never ends.</param>
    public TweenBasic SetLoopType(LoopType loopType, int loopTimes)
    {
        (this.loopType, this.loopTimes) = (loopType, loopTimes);
        return this;
    }

    public TweenBasic SetEaseType(EaseType easeType)
    {
        this.easeType = easeType;
        return this;
    }

    public TweenBasic SetOnFinish(Action? onFinish)
    {
        this.onFinish = onFinish;
        return this;
    }

    /// <summary>A fresh tween in place of the object's earlier one of that kind.</summary>
    protected static T Replace<T>(Component owner, float duration)
        where T : TweenBasic
    {
        owner.GetComponent<T>()?.DestroyNow();
        return Timed(owner.SceneObject.AddComponent<T>(), duration);
    }

    /// <summary>The object's tween of that kind, which goes on if it is running.</summary>
    protected static T Reuse<T>(Component owner, float duration)
        where T : TweenBasic => Timed(owner.SceneObject.GetOrAddComponent<T>(), duration);

    protected abstract void UpdateValue(float value);

    protected override void OnFrame()
    {
        if (!enable)
            return;
        timeLine += FrameTime.Delta;
        try
        {
            while (enable && (timeLine > duration || float.IsNaN(duration)))
                EndPass();
        }
        finally
        {
            // Also after the end, and after a finish action that failed: a yoyo that ends on its way back comes to
            // rest at its start. The action may have destroyed the object, or put another tween in this one's place.
            if (!IsDestroyed)
                ApplyEase();
        }
    }

    private void ApplyEase()
    {
        lerpValue = duration > 0 ? easeType.At(timeLine, duration, isReverse) : easeType.At(isReverse ? 0 : 1);
        UpdateValue(lerpValue);
    }

    private static T Timed<T>(T tween, float duration)
        where T : TweenBasic
    {
        tween.duration = duration;
        return tween;
    }

    // No number of seconds, as a script's 0 / 0 gives, is no length either: such a pass would never end.
    private bool HasNoLength => !(duration > 0) || Maths.Approximately(duration, 0);

    // A pass that Play would not start ends the tween here too, as the duration may have been set since; and so does
    // one that the time line has grown too long to register, as after a frame of a time scale without bounds. Either
    // way, subtracting the pass would leave the time line where it was, and the frame would never end.
    private void EndPass()
    {
        if (loopTimes > 0)
            loopTimes--;
        if (loopType == LoopType.None || loopTimes == 0 || HasNoLength || timeLine - duration == timeLine)
        {
            End();
            return;
        }
        timeLine -= duration;
        isReverse ^= loopType == LoopType.Yoyo;
    }
}
