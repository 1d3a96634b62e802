namespace Lanes.Runtime.UI;

/// <summary>A component that works with its object's rectangle, and gives the object one if it has none.</summary>
public abstract class UIComponent : Component
{
    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas, on this object or above it.</summary>
    public Canvas? OwningCanvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>An override calls this first.</summary>
    protected override void OnWake() => _ = RectTransform;
}
