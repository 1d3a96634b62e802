using System.Numerics;
using Lanes.Runtime;

namespace Engine.UIFrame;

/// <summary>An element that <see cref="UICustomEventSystem"/> serves while it is enabled. Positions are screen pixels.</summary>
public abstract class UICustomEvent : UIBase
{
    public abstract void OnPressed(Vector2 position);

    /// <summary>Ends a press that did not become a drag.</summary>
    public abstract void OnPresseUp(Vector2 position);

    /// <summary>A touch began on another object, which may be a child of this one, or on nothing.</summary>
    public abstract void OnPressOther(SceneObject? go);

    /// <summary>The finger was lifted. <see cref="OnPresseUp"/> or <see cref="OnEndDrag"/> follows.</summary>
    public abstract void OnRelease(Vector2 position);

    public abstract void OnBeginDrag(Vector2 position, Vector2 delta);

    public abstract void OnDraging(Vector2 position, Vector2 delta);

    public abstract void OnEndDrag(Vector2 position);

    /// <summary>Comes in place of <see cref="OnRelease"/> when the touch was lost.</summary>
    protected internal virtual void OnCancel() { }

    protected override void OnEnabled() => UICustomEventSystem.AddUIEvent(this);

    protected override void OnDisabled() => UICustomEventSystem.RemoveUIEvent(this);
}
