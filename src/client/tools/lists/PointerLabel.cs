using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>
/// A caption that follows the pointer, so the next press lands on it. The release drops it on what lies below; a press
/// that the window lost drops nothing.
/// </summary>
public abstract class PointerLabel : UIComponent, IPointerDown, IPointerUp
{
    public void SetName(string newName) => GetComponentInChildren<Text>()?.Content = newName;

    // Only what hears the press hears the release.
    public void OnPointerDown(PointerEvent pointer) { }

    // A press lost to another window was never let go here: the label follows on, for the next press.
    public void OnPointerUp(PointerEvent pointer)
    {
        if (pointer.IsCanceled)
            return;
        List<PointerHit> hits = [];
        Raycaster.RaycastAll(pointer.Position, hits);
        Drop(hits);
    }

    /// <param name="hits">Topmost first, so the label itself leads.</param>
    protected abstract void Drop(IReadOnlyList<PointerHit> hits);

    protected override void OnEnabled() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        Camera? camera = GetComponentInParent<Canvas>()?.ViewCamera;
        if (
            Transform.Parent is RectTransform area
            && area.ScreenToLocal(Input.MousePosition, camera, out Vector2 point)
        )
            Transform.LocalPosition = new Vector3(point, 0);
    }
}
