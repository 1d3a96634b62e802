using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A component that shows itself differently at each quality level, and follows the level while enabled.</summary>
public abstract class RenderAgent : Component
{
    /// <summary>Raised after a change of level, but not when the agent catches up on being enabled.</summary>
    public event Action<RENDER_QALITY>? updateQualityEvent;

    public RENDER_QALITY quality { get; protected set; } = RENDER_QALITY.SIMPLE;

    public void SetQualityLevel(RENDER_QALITY quality)
    {
        this.quality = quality;
        UpdateQuality(force: false);
        updateQualityEvent?.Invoke(quality);
    }

    /// <param name="force">The agent has just been enabled.</param>
    public abstract void UpdateQuality(bool force);

    public abstract void SetVisiable(bool visible);

    protected override void OnEnabled()
    {
        RenderManagement.Instance.Register(this);
        quality = RenderManagement.quality;
        UpdateQuality(force: true);
    }

    protected override void OnDisabled() => RenderManagement.Existing?.Remove(this);
}
