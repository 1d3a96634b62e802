using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>
/// A full-size layer of a panel with a sorting order of its own, which moves with the panel's.
/// Its object also needs a canvas, a canvas group, a graphic raycaster and an image.
/// </summary>
public class UIDepth : UIComponent
{
    public float renderAlpha = 1;

    /// <summary>Whether the image is there, to catch the touches that miss the layer's content.</summary>
    public bool raycastBlock;

    // Found on first use: a panel also shifts the layers that have never been shown.
    public Canvas canvas => field ??= RequireComponent<Canvas>();
    public CanvasGroup canvasGroup => field ??= RequireComponent<CanvasGroup>();
    public GraphicRaycaster raycaster => field ??= RequireComponent<GraphicRaycaster>();
    public Image fullBlockImage => field ??= RequireComponent<Image>();

    public int depth
    {
        get => canvas.SortingOrder;
        set => canvas.SortingOrder = value;
    }

    /// <summary>Carries out changes of <see cref="renderAlpha"/> and <see cref="raycastBlock"/>.</summary>
    public virtual void ApplySettings()
    {
        canvas.Enabled = raycaster.Enabled = true;
        fullBlockImage.Enabled = raycastBlock;
        canvasGroup.Alpha = renderAlpha;
    }

    protected override void OnWake()
    {
        canvas.OverrideSorting = true;
        renderAlpha = 1;
        fullBlockImage.RaycastTarget = true;
        RectTransform.Stretch();
        ApplySettings();
    }
}
