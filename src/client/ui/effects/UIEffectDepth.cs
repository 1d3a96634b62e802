using Engine;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Game.Component;

/// <summary>Sorts the <see cref="UIEffectOrder"/>s below it among the panels, counting from <see cref="Value"/>.</summary>
public sealed class UIEffectDepth : Lanes.Runtime.Component
{
    public int Value;

    private int lastValue = -1;

    public static UIEffectDepth Get(SceneObject go) => go.GetOrAddComponent<UIEffectDepth>();

    public void SetValue(int value)
    {
        Value = value;
        ResetRender();
    }

    /// <summary>Sorts an object and its active descendants, such as an effect that was added later.</summary>
    public void SetOneOrder(SceneObject obj)
    {
        foreach (UIEffectOrder order in obj.GetComponentsInChildren<UIEffectOrder>())
            Apply(order);
    }

    protected override void OnWake() => ResetRender();

    private void ResetRender()
    {
        if (Value == lastValue)
            return;

        lastValue = Value;
        try
        {
            // The search below leaves this object out while it is inactive.
            if (TryGetComponent(out UIEffectOrder? own))
                Apply(own);
            SetOneOrder(SceneObject);
        }
        catch (Exception exception)
        {
            Debuger.LogError($"设置特效层级出错：{exception}");
        }
    }

    private void Apply(UIEffectOrder order)
    {
        int sortingOrder = order.Order + Value;
        if (order.TryGetComponent(out Renderer? renderer))
        {
            renderer.SortingOrder = sortingOrder;
            return;
        }

        Canvas canvas = order.SceneObject.GetOrAddComponent<Canvas>();
        (canvas.OverrideSorting, canvas.SortingOrder) = (true, sortingOrder);
        if (order.RaycastTarget)
            order.SceneObject.GetOrAddComponent<GraphicRaycaster>();
    }
}
