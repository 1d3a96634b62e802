using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Engine.UIFrame;

/// <summary>
/// The game's button: shrinks while held, and tells click, double click, long press and drag apart. A tap gives
/// press, then click, then press-up. All its times are unscaled seconds.
/// </summary>
public partial class UIScaleButton : UICustomEvent
{
    /// <summary>As a press time: no press is waiting to become a click.</summary>
    private const double MaxTimeValue = double.MaxValue;
    private const float clickThreshold = 0.15f;
    private const float longPressThreshold = 1.2f;
    private const float doubleThreshold = 0.1f;

    public VoidDelegate? onClick;
    public VoidDelegate? onLongPress;
    public VoidDelegate? onPress;
    public VoidDelegate? onPressUp;
    public VoidDelegate? onPressOther;

    /// <summary>Never raised: a double click reaches only the function of <see cref="SetDoubleClickEvent"/>.</summary>
    public VoidDelegate? onDoubleClick;

    private LuaFunction? luaClickFunc;
    private LuaFunction? luaDoubleClickFunc;
    private LuaFunction? luaLongPressFunc;
    private LuaFunction? luaOnPressOther;
    private LuaFunction? luaOnPressFunc;
    private LuaFunction? luaOnPressUpFunc;
    private LuaFunction? luaOnDragBegin;
    private LuaFunction? luaOnDraging;
    private LuaFunction? luaOnDragEnd;

    // In double: a float of the seconds since the game began tells no press from its release once it has been open for
    // some days, and every click would be taken for one that never got past its press.
    private double mLastClickTime;
    private double mLastPressTime;
    private bool mDisableEvent;

    // The touch went to another window: where it was last seen is no drop.
    private bool _isLost;

    public RectTransform? mDragToRectangle { get; private set; }

    /// <summary>Whether the script was told of a drag that is under way: one lost to another window is not.</summary>
    public bool IsDragged { get; private set; }

    public void SetClickEvent(LuaFunction? luaFunc) => luaClickFunc = luaFunc;

    public LuaFunction? GetClickEvent() => luaClickFunc;

    public void RemoveClickEvent() => luaClickFunc = null;

    public void SetDoubleClickEvent(LuaFunction? luaFunc) => luaDoubleClickFunc = luaFunc;

    public void SetPressOtherEvent(LuaFunction? luaFunc) => luaOnPressOther = luaFunc;

    public void SetPressEvent(LuaFunction? luaFunc) => luaOnPressFunc = luaFunc;

    public void SetPressUpEvent(LuaFunction? luaFunc) => luaOnPressUpFunc = luaFunc;

    public void SetLongPressEvent(LuaFunction? luaFunc) => luaLongPressFunc = luaFunc;

    public void SetDragEvent(LuaFunction? beginDrag, LuaFunction? draging, LuaFunction? endDrag) =>
        (luaOnDragBegin, luaOnDraging, luaOnDragEnd) = (beginDrag, draging, endDrag);

    /// <summary>Keeps only the rectangle, for the script to test against. Drags go to <see cref="SetDragEvent"/>.</summary>
    public void SetDragToRectangleEvent(
        LuaFunction? beginDrag,
        LuaFunction? draging,
        LuaFunction? endDrag,
        RectTransform? dragToRect
    ) => mDragToRectangle = dragToRect;

    /// <summary>Silences presses and drags. A release still clicks: to stop that too, disable the component.</summary>
    public void SetDisableEvent(bool disableEvent) => mDisableEvent = disableEvent;

    public override void OnPressed(Vector2 position)
    {
        _isLost = false;
        if (mDisableEvent)
            return;

        double now = FrameTime.PreciseUnscaledNow;
        if (mLastPressTime < MaxTimeValue && now <= mLastPressTime + doubleThreshold)
        {
            mLastPressTime = MaxTimeValue;
            luaDoubleClickFunc?.Invoke(SceneObject);
        }
        else
        {
            (mState, mLastPressTime) = (State.Press, now);
            Raise(onPress, luaOnPressFunc, SceneObject);
        }
        PlaySound();
    }

    public override void OnPresseUp(Vector2 position)
    {
        if (!mDisableEvent)
            Raise(onPressUp, luaOnPressUpFunc, SceneObject);
    }

    public override void OnPressOther(SceneObject? go)
    {
        if (!mDisableEvent)
            Raise(onPressOther, luaOnPressOther, go);
    }

    public override void OnRelease(Vector2 position)
    {
        if (mState == State.Press)
            mState = State.Release;

        double now = FrameTime.PreciseUnscaledNow;
        if (now <= mLastClickTime + clickThreshold || now <= mLastPressTime)
            return;
        mLastClickTime = now;
        OnClick();
        Raise(onClick, luaClickFunc, SceneObject);
    }

    public override void OnBeginDrag(Vector2 position, Vector2 delta)
    {
        if (mDisableEvent)
            return;
        GiveUpPress();
        IsDragged = true;
        luaOnDragBegin?.Invoke(position, delta);
    }

    public override void OnDraging(Vector2 position, Vector2 delta)
    {
        if (!mDisableEvent)
            luaOnDraging?.Invoke(position, delta);
    }

    /// <summary>A drag lost to another window ends without telling the script, which would take it for a drop.</summary>
    public override void OnEndDrag(Vector2 position)
    {
        GiveUpPress();
        IsDragged = false;
        if (!_isLost)
            luaOnDragEnd?.Invoke(position);
        _isLost = false;
    }

    protected internal override void OnCancel()
    {
        GiveUpPress();
        IsDragged = false;
        _isLost = true;
    }

    /// <summary>Never called, like <see cref="onDoubleClick"/>.</summary>
    protected virtual void OnDoubleClick() { }

    protected virtual void OnClick() { }

    protected virtual void OnLongPress() { }

    private static void Raise(VoidDelegate? callback, LuaFunction? function, SceneObject? go)
    {
        callback?.Invoke(go);
        function?.Invoke(go);
    }

    private void GiveUpPress() => (mState, mLastPressTime) = (State.Release, MaxTimeValue);

    private void CheckLongPress()
    {
        if (FrameTime.PreciseUnscaledNow <= mLastPressTime + longPressThreshold)
            return;
        mLastPressTime = MaxTimeValue;
        Raise(onLongPress, luaLongPressFunc, SceneObject);
        OnLongPress();
    }
}
