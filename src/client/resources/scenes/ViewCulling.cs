using Lanes.Base;
using Lanes.Runtime;

namespace Engine.Optimization.ViewCulling;

/// <summary>Tells when its object's renderer comes into some camera's view, and when it leaves them all.</summary>
public abstract class ViewCulling : Component
{
    private Renderer? renderer;

    public event Action<bool>? updateVisibleEvent;

    public bool visible { get; private set; }

    protected abstract void OnLeaveViewPort();

    protected abstract void OnEnterViewPort();

    protected sealed override void OnLateFrame()
    {
        renderer = renderer.OrNull() ?? GetComponent<Renderer>();
        Tell(renderer is { IsVisible: true });
    }

    // A hidden or removed object is in no camera's view, and the frames that would say so no longer reach it.
    protected sealed override void OnDisabled() => Tell(false);

    private void Tell(bool seen)
    {
        if (visible == seen)
            return;

        visible = seen;
        if (visible)
            OnEnterViewPort();
        else
            OnLeaveViewPort();
        updateVisibleEvent?.Invoke(visible);
    }
}

/// <summary>Holds nothing: each <see cref="ViewCulling"/> watches its own renderer.</summary>
public sealed class ViewCullingManager : Singleton<ViewCullingManager>;
