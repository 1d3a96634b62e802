/*
 * Forwards pointer and keyboard input to the page if there is one; input never starts a browser.
 * Pointer callbacks convert the screen point with PageSpot and pass it on, while hovering, typing
 * and key strokes are polled in OnSelectedFrame.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

// The pointer while it is over the view or pressed on it, and the keyboard while the view is selected.
public sealed partial class WebView : IPointerDown, IPointerUp, IDragReady, IDrag, IWheel, ISelect, ISelectedFrame
{
    private const float PixelsPerNotch = 100;

    public void OnPointerDown(PointerEvent pointer) => Point(pointer, PagePointer.Press);

    public void OnPointerUp(PointerEvent pointer) => Point(pointer, PagePointer.Release);

    public void OnDragReady(PointerEvent pointer) => pointer.DragsAtOnce = true;

    public void OnDrag(PointerEvent pointer) => Point(pointer, PagePointer.Drag);

    public void OnWheel(PointerEvent pointer) =>
        page?.Scroll(PageSpot(pointer.Position), -pointer.Wheel * PixelsPerNotch);

    /// <summary>Listening is what lets a press select the view.</summary>
    public void OnSelect(PointerEvent pointer) { }

    public void OnSelectedFrame(PointerEvent pointer)
    {
        if (page is null)
            return;

        // Moves of a pressed pointer go through OnDrag, so a hover needs a raised pointer that is
        // over this object, and a mouse that moved.
        if (Input.MouseDelta != Vector2.Zero && !pointer.IsDown && pointer.Hit.Object == SceneObject)
            Point(pointer, PagePointer.Hover);
        // While Control counts as held, typed text is not sent, and V types the clipboard instead.
        if (PageKey.IsCommandHeld && Input.WentDown(Key.V))
            page.Type(Input.Clipboard);
        else if (!PageKey.IsCommandHeld && Input.TypedText != "")
            page.Type(Input.TypedText);

        foreach (PageKey key in PageKey.All)
        {
            // A plain A already arrives as typed text, so it is struck only with Control.
            if (Input.WentDown(key.Key) && (key.Key != Key.A || PageKey.IsCommandHeld))
                page.Strike(key, PageKey.HeldModifiers);
        }
    }

    private void Point(PointerEvent pointer, PagePointer action)
    {
        if (pointer.IsPrimary)
            page?.Point(action, PageSpot(pointer.Position));
    }

    /// <summary>In the picture's pixels, from its top left corner.</summary>
    private Vector2 PageSpot(Vector2 screenPoint)
    {
        RectTransform.ScreenToLocal(screenPoint, OwningCanvas?.ViewCamera, out Vector2 local);
        Vector2 share = (local - RectTransform.Rect.Min) / RectTransform.Size;
        // The share is measured from the bottom and the picture from the top, hence the flip:
        // (0.25, 0.75) of 800 by 600 pixels gives (200, 150).
        return new Vector2(share.X, 1 - share.Y) * pixels;
    }
}
