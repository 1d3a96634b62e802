using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Engine.UIFrame;

/// <summary>
/// Tells a script how a card is clicked, held and dragged. Within a square around the parent's pivot a drag does
/// not yet rule out the click or the long press. A function that throws is logged, and the event goes on as if it had
/// returned: one event may make two calls, and the second, and the handler's state, must not hang on the first.
/// </summary>
public sealed class LuaDragHandler : Component, IPointerDown, IPointerUp, IDragBegin, IDrag, IDragEnd
{
    private const float SquareHalfWidth = 120;

    /// <summary>Seconds until a press is a long one.</summary>
    public float interval = 0.2f;

    private bool hadInvoke;
    private double recordTime;
    private bool isPointerDown;
    private PointerEvent? _press;
    private bool isDragging;
    private RectTransform? canvas;
    private Camera? UICamera;

    /// <summary>Gets the world position that was hit.</summary>
    public LuaFunction? ClickCallback { get; set; }

    /// <summary>The long press: gets the screen position and the world position that was hit.</summary>
    public LuaFunction? PressCallback { get; set; }
    public LuaFunction? ReleaseCallback { get; set; }
    public LuaFunction? StartDragCallback { get; set; }

    /// <summary>Gets the point in the parent's space and the screen position.</summary>
    public LuaFunction? OnDragCallback { get; set; }

    /// <summary>Gets the screen position.</summary>
    public LuaFunction? EndDragCallback { get; set; }

    private static Vector3 MousePosition =>
        (Input.Touches is [var first, ..] ? first.Position : Input.MousePosition).WithZ(0);

    public void OnPointerDown(PointerEvent pointer) =>
        (recordTime, isPointerDown, _press) = (FrameTime.PreciseNow, true, pointer);

    public void OnPointerUp(PointerEvent pointer)
    {
        bool clicks = !isDragging && !hadInvoke && !pointer.IsCanceled;
        Release();

        // The release may have removed the handler, and with it the click.
        if (clicks && !IsDestroyed)
            Tell(ClickCallback, pointer.Hit.WorldPosition);
    }

    public void OnDragBegin(PointerEvent pointer) => Tell(StartDragCallback);

    public void OnDrag(PointerEvent pointer)
    {
        if (!canvas || !canvas.ScreenToLocal(pointer.Position, UICamera, out Vector2 local))
            return;
        if (Math.Abs(local.X) > SquareHalfWidth || Math.Abs(local.Y) > SquareHalfWidth)
        {
            EndLongPress();
            if (IsDestroyed)
                return;
            isDragging = true;
        }
        Tell(OnDragCallback, local, MousePosition);
    }

    public void OnDragEnd(PointerEvent pointer) => EndDrag();

    protected override void OnStart() =>
        (canvas, UICamera) = (Transform.Parent as RectTransform, UIHelper.UIRoot?.camera_normal);

    protected override void OnFrame()
    {
        if (
            hadInvoke
            || isDragging
            || !isPointerDown
            || _press is null
            || FrameTime.PreciseNow - recordTime <= interval + FrameTime.Tolerance
        )
            return;
        hadInvoke = true;
        Tell(PressCallback, _press.Position, _press.Hit.WorldPosition);
    }

    // A hidden card hears no pointer up, and would come back as held.
    protected override void OnDisabled() => isPointerDown = hadInvoke = isDragging = false;

    protected override void OnAppFocus(bool focused)
    {
        if (focused)
            return;
        if (isDragging)
            EndDrag();
        if (!IsDestroyed)
            EndLongPress();
    }

    private void EndDrag()
    {
        isDragging = false;
        Tell(EndDragCallback, MousePosition);
    }

    private void EndLongPress()
    {
        if (hadInvoke && ReleaseCallback is not null)
            Release();
    }

    private void Release()
    {
        isPointerDown = hadInvoke = false;
        Tell(ReleaseCallback);
    }

    private void Tell(LuaFunction? function)
    {
        try
        {
            function?.Invoke();
        }
        catch (LuaException exception)
        {
            EngineLog.Exception(exception, this);
        }
    }

    private void Tell<T>(LuaFunction? function, T a)
    {
        try
        {
            function?.Invoke(a);
        }
        catch (LuaException exception)
        {
            EngineLog.Exception(exception, this);
        }
    }

    private void Tell<T1, T2>(LuaFunction? function, T1 a, T2 b)
    {
        try
        {
            function?.Invoke(a, b);
        }
        catch (LuaException exception)
        {
            EngineLog.Exception(exception, this);
        }
    }
}
