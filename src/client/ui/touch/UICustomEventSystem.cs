using System.Numerics;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>
/// Follows one finger, or the left mouse button, for the game's own buttons. Unlike the toolkit's pointer events,
/// it also tells every element when something else is pressed.
/// </summary>
public sealed class UICustomEventSystem : Component
{
    private const float DragStartSquared = 250;
    private const float DragStepSquared = 1;

    private static readonly List<UICustomEvent> mCustomEventLst = [];
    private static UICustomEventSystem? s_current;

    private readonly List<PointerHit> raycastResults = [];
    private readonly List<UICustomEvent> _snapshot = [];
    private TouchState mTouchState;
    private UICustomEvent? mCurrentEvent;
    private Vector2 mLastPressPoint;
    private Vector2 mCurrentPoint;

    static UICustomEventSystem() => World.Resetting += mCustomEventLst.Clear;

    private enum TouchState
    {
        Normal,
        Press,
        Draging,
    }

    public static UICustomEventSystem? current => s_current.OrNull();

    public UIRoot? UIRoot { get; private set; }

    public static void AddUIEvent(UICustomEvent e) => mCustomEventLst.Add(e);

    public static void RemoveUIEvent(UICustomEvent e) => mCustomEventLst.Remove(e);

    /// <summary>Whether the only touch has just begun.</summary>
    public bool IsTouchdown(out Vector3 position) => OnlyTouchIs(TouchPhase.Began, out position);

    /// <summary>Whether the only touch has just ended.</summary>
    public bool IsTouchup(out Vector3 position) => OnlyTouchIs(TouchPhase.Ended, out position);

    /// <summary>The element that a touch at the position presses, and the topmost object there.</summary>
    public UICustomEvent? RaycastUIObject(Vector2 position, out SceneObject? go)
    {
        go = null;
        if (mCustomEventLst.Count == 0)
            return null;
        Raycaster.RaycastAll(position, raycastResults);
        go = raycastResults is [var top, ..] ? top.Object : null;
        return CheckContainsToEventObject(go);
    }

    /// <summary>The registered element on the object, or on its nearest ancestor that has one.</summary>
    public UICustomEvent? CheckContainsToEventObject(SceneObject? go)
    {
        if (!go)
            return null;
        foreach (UICustomEvent element in mCustomEventLst)
        {
            if (element.SceneObject == go)
                return element;
        }
        SceneObject? parent = go.Transform.Parent?.SceneObject;
        return parent == SceneObject ? null : CheckContainsToEventObject(parent);
    }

    protected override void OnWake() => (s_current, UIRoot) = (this, GetComponent<UIRoot>());

    protected override void OnFrame()
    {
        if (Input.Touches is [var only])
            mCurrentPoint = only.Position;
        if (mTouchState == TouchState.Normal && IsTouchdown(out _))
            Press();
        if (mTouchState == TouchState.Normal)
            return;

        if (IsTouchup(out _))
            EndPress(lifted: true);
        else if (Input.Touches is [] or [{ Phase: TouchPhase.Canceled }])
            EndPress(lifted: false);
        else if (mCurrentEvent)
            Drag(mCurrentEvent);
    }

    // In both cases the release may never be seen.
    protected override void OnDisabled() => EndPress(lifted: false);

    protected override void OnAppFocus(bool focused)
    {
        if (!focused)
            EndPress(lifted: false);
    }

    private static bool OnlyTouchIs(TouchPhase phase, out Vector3 position)
    {
        position = Input.Touches is [var only] ? only.Position.WithZ(0) : Vector3.Zero;
        return Input.Touches is [var touch] && touch.Phase == phase;
    }

    private void Press()
    {
        UICustomEvent? pressed = RaycastUIObject(mCurrentPoint, out SceneObject? hit);

        // The callbacks open and close things, which changes the list.
        _snapshot.Clear();
        _snapshot.AddRange(mCustomEventLst);
        foreach (UICustomEvent element in _snapshot)
        {
            if (element && element.SceneObject != hit)
                element.OnPressOther(hit);
        }

        if (!pressed)
            return;
        (mCurrentEvent, mTouchState, mLastPressPoint) = (pressed, TouchState.Press, mCurrentPoint);
        pressed.OnPressed(mCurrentPoint);
    }

    private void Drag(UICustomEvent element)
    {
        Vector2 delta = mCurrentPoint - mLastPressPoint;
        bool begins = mTouchState == TouchState.Press;
        if (delta.LengthSquared() <= (begins ? DragStartSquared : DragStepSquared))
            return;

        (mTouchState, mLastPressPoint) = (TouchState.Draging, mCurrentPoint);
        if (begins)
            element.OnBeginDrag(mCurrentPoint, delta);
        else
            element.OnDraging(mCurrentPoint, delta);
    }

    private void EndPress(bool lifted)
    {
        // The press is over before any script runs: one that fails must not leave it hanging.
        (UICustomEvent? element, TouchState state) = (mCurrentEvent, mTouchState);
        (mCurrentEvent, mTouchState) = (null, TouchState.Normal);

        if (lifted)
            element.OrNull()?.OnRelease(mCurrentPoint);
        else
            element.OrNull()?.OnCancel();

        if (state == TouchState.Draging)
            element.OrNull()?.OnEndDrag(mCurrentPoint);
        else
            element.OrNull()?.OnPresseUp(mCurrentPoint);
    }
}
