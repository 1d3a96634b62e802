using Lanes.Runtime;

namespace Game.Component;

/// <summary>An effect's lifetime, and how much of it is shown at the present frame rate.</summary>
public sealed class DestroyForTime : Lanes.Runtime.Component
{
    private const double LongAgo = -1e9;

    // How many frames a second may be missing before a group is left out.
    private const int BaseSlack = 15;
    private const int Level1Slack = 4;
    private const int Level2Slack = 3;
    private const int Level3Slack = 2;

    /// <summary>Given to every effect that wakes or is reset. It must take the object away, or gets it again each frame.</summary>
    public static Action<SceneObject>? monDestroyEffect;

    public SceneObject?[] EffectBase = [];
    public SceneObject?[] EffectLevel1 = [];
    public SceneObject?[] EffectLevel2 = [];
    public SceneObject?[] EffectLevel3 = [];
    public int DefaultFps = 30;
    public float time = 0.1f;
    public float timeMultiplier = 1;

    private Action<SceneObject>? finishedCallback;
    private bool mbRemove;
    private double fStartTime;

    static DestroyForTime() => World.Resetting += static () => monDestroyEffect = null;

    public float CurrentFps => 1 / FrameTime.SmoothDelta;

    /// <param name="forceDistroy">Has no effect.</param>
    public static void SetCallBack(Action<SceneObject>? onDestroyEffect, bool forceDistroy) =>
        monDestroyEffect = onDestroyEffect;

    /// <summary>Adds to the calls made at the end, until the next <see cref="Reset"/>.</summary>
    public void SetDestroyCallBack(Action<SceneObject>? callback) => finishedCallback += callback;

    /// <summary>Starts a pooled effect anew.</summary>
    public void Reset()
    {
        (mbRemove, fStartTime, timeMultiplier) = (false, FrameTime.PreciseNow, 1);
        Begin();
    }

    public void Suicide()
    {
        (fStartTime, timeMultiplier) = (LongAgo, 1);
        Clear();
    }

    public void DestroyWithoutCallback()
    {
        mbRemove = true;
        SceneObject.Destroy();
    }

    public void Clear()
    {
        if (finishedCallback is null)
            SceneObject.Destroy();
        else
            HandOver();
    }

    protected override void OnWake() => Begin();

    protected override void OnEnabled() => fStartTime = FrameTime.PreciseNow;

    protected override void OnStart() => (fStartTime, DefaultFps) = (FrameTime.PreciseNow, App.TargetFrameRate);

    // Asked as "not yet over" so that a lifetime that is no number, as one worked out from nothing, ends at once
    // rather than never: an effect that never ends stays on the screen, and its pool never has it back. Frames that
    // make up the lifetime to within the clocks' tolerance make it up, and it is over on the frame after them.
    protected override void OnFrame()
    {
        if (!(FrameTime.PreciseNow - fStartTime <= time * timeMultiplier + FrameTime.Tolerance))
            Clear();
    }

    protected override void OnDestroyed()
    {
        if (!mbRemove)
            HandOver();
    }

    private void HandOver()
    {
        (mbRemove, timeMultiplier) = (true, 1);
        finishedCallback?.Invoke(SceneObject);
    }

    private void Begin()
    {
        finishedCallback = monDestroyEffect;
        ReadOnlySpan<(SceneObject?[] Parts, int Slack)> groups =
        [
            (EffectBase, BaseSlack),
            (EffectLevel1, Level1Slack),
            (EffectLevel2, Level2Slack),
            (EffectLevel3, Level3Slack),
        ];
        foreach (var (parts, _) in groups)
            SetActive(parts, false);
        foreach (var (parts, slack) in groups)
        {
            if (CurrentFps >= DefaultFps - slack)
                SetActive(parts, true);
        }
    }

    private static void SetActive(SceneObject?[] parts, bool active)
    {
        foreach (SceneObject? part in parts)
            part.OrNull()?.SetActive(active);
    }
}
