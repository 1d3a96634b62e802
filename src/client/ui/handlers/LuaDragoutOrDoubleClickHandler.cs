using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Engine.UIFrame;

/// <summary>
/// Lets the player take an element out of its place by dragging or by a double click. The function gets true
/// when it was dropped in the target. A dragged element stays in the container until the script moves it.
/// </summary>
public sealed class LuaDragoutOrDoubleClickHandler : UIBase, IDragBegin, IDrag, IDragEnd, IPointerClick
{
    private const float DoubleClickSeconds = 1;

    private RectTransform? dragInRect;
    private RectTransform? dragContainer;
    private LuaFunction? mLuaCallback;
    private bool drag;
    private bool doubleClick;
    private Vector2 mDragOffset;
    private bool mIsClicked;
    private double mClickedTime;

    public void RegistEvent(
        RectTransform? dragContainer,
        RectTransform? dragInRect,
        LuaFunction? luaCallback,
        bool drag,
        bool doubleClick
    )
    {
        (this.dragContainer, this.dragInRect, mLuaCallback) = (dragContainer, dragInRect, luaCallback);
        (this.drag, this.doubleClick) = (drag, doubleClick);
    }

    public void OnDragBegin(PointerEvent pointer)
    {
        if (!drag)
            return;
        RectTransform container = dragContainer.Required();
        Transform.SetParent(container);
        container.MoveToLast();
        mDragOffset = rectTrans.Required().AnchoredPosition - InContainer(pointer);
        mIsClicked = false;
    }

    public void OnDrag(PointerEvent pointer)
    {
        // A point that misses the container's plane would throw the element to the offset alone.
        if (!drag || !CheckInRectangle(dragContainer, pointer.Position, out Vector2 local))
            return;
        rectTrans.Required().AnchoredPosition = mDragOffset + local;
        mIsClicked = false;
    }

    public void OnDragEnd(PointerEvent pointer)
    {
        if (drag)
            mLuaCallback?.Invoke(CheckInRectangle(dragInRect, pointer.Position));
    }

    public void OnPointerClick(PointerEvent pointer)
    {
        if (!doubleClick)
            return;
        bool isSecond = mIsClicked && FrameTime.PreciseNow - mClickedTime <= DoubleClickSeconds + FrameTime.Tolerance;
        (mIsClicked, mClickedTime) = (!isSecond, FrameTime.PreciseNow);
        if (isSecond)
            mLuaCallback?.Invoke(false);
    }

    private Vector2 InContainer(PointerEvent pointer)
    {
        CheckInRectangle(dragContainer, pointer.Position, out Vector2 local);
        return local;
    }
}
