/*
 * Turns pointer events on one object into clicks, and hands releases, drags and drops to the
 * callbacks that were set. A press stores its pointer id and position; the release is checked
 * against both before PointClick runs the action, shows this button's mDownImage and hides that of
 * the other buttons under the same grid. Drags go to the callback first and then to the enclosing
 * scroll view.
 */
using System.Numerics;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>
/// A button for lists. It clicks only when the pointer barely moved, lets the scroll view around it scroll, and is
/// the only one in its grid to look selected.
/// </summary>
public sealed class ActivityButton : Component, IPointerDown, IPointerUp, IDragBegin, IDrag, IDragEnd, IDrop
{
    private const int NoPress = -1;
    private const float ReferenceHeight = 720;

    public Action<SceneObject>? action;
    public Action<SceneObject, PointerEvent>? dropAction;
    public Action<SceneObject, PointerEvent>? endDragAction;
    public Action<SceneObject, PointerEvent>? onUpAction;
    public Action<SceneObject, PointerEvent>? beginDragAction;
    public Action<SceneObject, PointerEvent>? dragAction;
    public Image? mDownImage;
    public Text? mText;

    /// <summary>How far a click may move, in pixels of a screen 720 high.</summary>
    public float clickThresholdValue = 4;

    /// <summary>
    /// Read once, when the component is created, so the click threshold keeps to the screen height
    /// of that moment.
    /// </summary>
    private readonly float screenHeight = Screen.Height;
    private Vector2 mItemPressPosRec;
    private int mItemPressId = NoPress;

    public Text? text => mText;

    /// <summary>
    /// On a screen 1440 high this is 2, so the default threshold of 4 lets a click move 8 pixels.
    /// </summary>
    private float mScale => screenHeight / ReferenceHeight;

    /// <summary>
    /// Searched anew for each drag event. Without an action there is no result, and drags then
    /// reach only the callbacks.
    /// </summary>
    private ScrollView? ScrolledView =>
        action is null ? null : SceneObject.EX_GetComponentInParent<ScrollView>(containSelf: true);

    public static ActivityButton Get(SceneObject go) => go.EnsureComponent<ActivityButton>();

    /// <summary>The first direct child of that name.</summary>
    public Transform? GetTransform(string _name)
    {
        foreach (Transform child in Transform.Children)
        {
            if (child.Name == _name)
                return child;
        }
        return null;
    }

    public void PointClick()
    {
        action?.Invoke(SceneObject);
        // The action may have destroyed this button, for instance by closing its panel, and
        // nothing below may touch it then.
        if (IsDestroyed)
            return;

        mDownImage.OrNull()?.SceneObject.SetActive(true);
        Transform? parent = Transform.Parent;
        // The grid may be the parent or one level further up. Without either, the loop below runs
        // over an empty list.
        GridLayout? grid = parent?.GetComponent<GridLayout>() ?? parent?.Parent?.GetComponent<GridLayout>();
        foreach (ActivityButton other in grid?.GetComponentsInChildren<ActivityButton>() ?? [])
        {
            if (other != this)
                other.ClickUp();
        }
    }

    public void ClickUp() => mDownImage.OrNull()?.SceneObject.SetActive(false);

    public void OnPointerDown(PointerEvent pointer) =>
        (mItemPressId, mItemPressPosRec) = (pointer.Id, pointer.Position);

    public void OnPointerUp(PointerEvent pointer)
    {
        // A release by another pointer than the one that pressed last is no click, but it clears
        // the stored press as well.
        float travel = Vector2.Distance(pointer.Position, mItemPressPosRec);
        if (pointer.Id == mItemPressId && !pointer.IsCanceled && travel <= mScale * clickThresholdValue)
            PointClick();
        (mItemPressId, mItemPressPosRec) = (NoPress, Vector2.Zero);
        // Runs at every release, click or not, and after the click's own action.
        onUpAction?.Invoke(SceneObject, pointer);
    }

    public void OnDragBegin(PointerEvent pointer)
    {
        beginDragAction?.Invoke(SceneObject, pointer);
        ScrolledView?.OnDragBegin(pointer);
    }

    public void OnDrag(PointerEvent pointer)
    {
        dragAction?.Invoke(SceneObject, pointer);
        ScrolledView?.OnDrag(pointer);
    }

    public void OnDragEnd(PointerEvent pointer)
    {
        endDragAction?.Invoke(SceneObject, pointer);
        ScrolledView?.OnDragEnd(pointer);
    }

    public void OnDrop(PointerEvent pointer) => dropAction?.Invoke(SceneObject, pointer);
}
