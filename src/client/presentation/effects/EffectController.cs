using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>On every effect template: how long it plays, and which variant suits the render quality.</summary>
public sealed class EffectController : RenderAgent
{
    private const float ShortestPlay = 0.0001f;

    /// <summary>Hide the effect by switching its object off.</summary>
    public bool unSpawnActive;
    public bool loopType = true;

    /// <summary>Seconds that a play lasts when it does not loop; with 0, until it is stopped.</summary>
    public float duration;

    /// <summary>For the scripts: how far the effect reaches.</summary>
    public float range = 5;

    /// <summary>The variants for low, simple and high quality. Slots may be empty.</summary>
    public SceneObject?[] multiQuality = new SceneObject?[3];

    private float m_lifeTime;
    private bool mLoopType;
    private float _elapsedTime;

    /// <summary>The effect lies in its pool.</summary>
    [NotSerialized]
    public bool isCollected { get; set; }

    /// <summary>The layer on which it is shown.</summary>
    [NotSerialized]
    public int Layer { get; set; }
    public bool isRunning { get; private set; }

    /// <param name="duration">Seconds to play it once; 0 plays it as its template says.</param>
    public void Play(float duration)
    {
        (mLoopType, m_lifeTime) = duration > ShortestPlay ? (false, duration) : (loopType, this.duration);
        (_elapsedTime, isRunning) = (0, true);
    }

    public void StopNotRecyle() => (_elapsedTime, isRunning) = (0, false);

    public void UpdateTime()
    {
        if (!isRunning || mLoopType || m_lifeTime <= 0)
            return;
        _elapsedTime += FrameTime.Delta;
        isRunning = _elapsedTime <= m_lifeTime;
    }

    /// <param name="force">Also switch in the middle of a play that does not loop.</param>
    public override void UpdateQuality(bool force)
    {
        if (!force && !mLoopType)
            return;

        int slot = Math.Clamp((int)quality, (int)RENDER_QALITY.LOW, (int)RENDER_QALITY.HIGH) - 1;
        SceneObject? chosen = multiQuality.ElementAtOrDefault(slot);
        foreach (SceneObject? variant in multiQuality)
        {
            if (variant == SceneObject)
                Debuger.LogError("特效循环引用，请看清楚：" + Name);
            else if (variant)
            {
                // It missed the changes of layer while it was off.
                if (variant == chosen && !variant.ActiveSelf)
                    variant.SetLayerRecursively(SceneObject.Layer);
                variant.SetActiveFast(variant == chosen);
            }
        }
    }

    /// <summary>Showing is up to the <see cref="EffectObject"/>.</summary>
    public override void SetVisiable(bool visible) { }

    /// <summary>Runs until it is stopped, whatever the template says.</summary>
    internal void Hold() => (mLoopType, isRunning) = (true, true);

    protected override void OnWake() => Layer = SceneObject.Layer;
}
