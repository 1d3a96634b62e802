using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>Finds the UI root for code that is not under it.</summary>
public static class UIHelper
{
    private static UIRoot? mUIRoot;
    private static RectTransform? rect_canvas_3d;

    /// <summary>Null while the scene has none.</summary>
    public static UIRoot? UIRoot => mUIRoot = mUIRoot.OrNull() ?? SceneObject.Find("UIRoot")?.GetComponent<UIRoot>();

    /// <summary>The parent of the interface that follows units. The root must exist.</summary>
    public static RectTransform RectCanvas3D =>
        rect_canvas_3d =
            rect_canvas_3d.OrNull()
            ?? UIRoot?.canvas_3d?.RectTransform
            ?? throw new InvalidOperationException("There is no UI root with a 3D canvas.");

    /// <summary>The nearest root above the transform; one on the transform itself does not count.</summary>
    public static UIRoot? FindFirstUIRoot(Transform? transform) =>
        transform.OrNull()?.Parent?.GetComponentInParent<UIRoot>(includeInactive: true);
}
