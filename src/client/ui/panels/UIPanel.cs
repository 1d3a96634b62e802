using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>
/// The root of a screen. Its object also needs a canvas, a canvas group, a graphic raycaster and an image: the
/// board, which keeps touches from the panels below.
/// </summary>
public class UIPanel : UIEventCatcher
{
    /// <summary>Like <see cref="raycastBlock"/>, only kept for the scripts.</summary>
    public float renderAlpha = 1;
    public bool raycastBlock = true;

    /// <summary>The node that holds the layout.</summary>
    public Transform? transNode;

    private UIDepth[]? mChildDepths;

    public Canvas canvas => field ??= RequireComponent<Canvas>();
    public CanvasGroup canvasGroup => field ??= RequireComponent<CanvasGroup>();
    public GraphicRaycaster raycaster => field ??= RequireComponent<GraphicRaycaster>();
    public Image board => field ??= RequireComponent<Image>();
    public UIPanelAnchors? anchors => transNode.OrNull()?.GetComponent<UIPanelAnchors>();
    public RectTransform? rectTransform => transNode as RectTransform;

    public int depth
    {
        get => canvas.SortingOrder;
        set => canvas.SortingOrder = value;
    }

    /// <summary>Moves the panel with its layers, and gives the highest order that it now uses.</summary>
    /// <param name="force">Looks for the layers again: needed after some were added.</param>
    public int SetPanelDepth(int depth, bool force = false)
    {
        int shift = depth - this.depth;
        int highest = this.depth = depth;
        if (force || mChildDepths is null)
            mChildDepths = GetComponentsInChildren<UIDepth>(includeInactive: true);
        foreach (UIDepth layer in mChildDepths.Where(layer => layer))
            highest = Math.Max(highest, layer.depth += shift);
        return highest;
    }

    /// <summary>The order of the layer that the node is in, or else the panel's.</summary>
    public int GetParentSortingOrder(Transform? node) =>
        node.OrNull()?.GetComponentInParent<UIDepth>(includeInactive: true)?.depth ?? depth;

    /// <param name="onfinish">Called when the last node has arrived; at once when there is nothing to move.</param>
    public void PlayTweenIn(Action? onfinish = null) => After(anchors?.PlayTweenIn(), onfinish);

    /// <inheritdoc cref="PlayTweenIn"/>
    public void PlayTweenOut(Action? onfinish = null) => After(anchors?.PlayTweenOut(), onfinish);

    protected override void OnWake()
    {
        canvas.OverrideSorting = true;
        (canvasGroup.Alpha, canvasGroup.IgnoreParentGroups) = (1, false);
        renderAlpha = 1;
        _ = raycaster;
        board.RaycastTarget = true;
    }

    private static void After(Tween? tween, Action? action)
    {
        if (tween is null)
            action?.Invoke();
        else if (action is not null)
            tween.OnComplete(action);
    }
}
