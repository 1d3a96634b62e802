using static Lanes.Runtime.UI.PointerDispatch;

namespace Lanes.Runtime.UI;

/// <summary>Turns the mouse and touches into pointer events. Of several, the one enabled first does the work.</summary>
public sealed partial class PointerSystem : Component
{
    private static readonly List<PointerSystem> Live = [];

    private readonly List<PointerHit> _hits = [];
    private readonly List<PointerEvent> _fingers = [];
    private readonly PointerEvent[] _mouse =
    [
        new() { Id = -1, Button = MouseButton.Left },
        new() { Id = -2, Button = MouseButton.Right },
        new() { Id = -3, Button = MouseButton.Middle },
    ];

    static PointerSystem() => World.AddSystem(FrameStage.Events, static () => Current?.HandOutEvents());

    public static PointerSystem? Current => Live.Count > 0 ? Live[0] : null;

    /// <summary>The pixels that a pressed pointer must move to start a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The object that has the keyboard.</summary>
    public SceneObject? Selected
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>
    /// The object that had the keyboard as this frame's events began. A key that ends an edit, as Escape or Enter does, is
    /// the field's, though the field no longer has the keyboard by the time that the game reads the key.
    /// </summary>
    public SceneObject? SelectedAsFrameBegan
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>The topmost thing under the mouse at the start of this frame.</summary>
    public PointerHit MouseHit => _mouse[0].Hit;

    public void Select(SceneObject? target) => Select(target, _mouse[0]);

    protected override void OnEnabled() => Live.Add(this);

    protected override void OnDisabled()
    {
        Live.Remove(this);
        CancelPresses();
    }

    // The release may never arrive once another window has the mouse.
    protected override void OnAppFocus(bool focused)
    {
        if (!focused)
            CancelPresses();
    }

    private void HandOutEvents()
    {
        SelectedAsFrameBegan = Selected;
        Send<ISelectedFrame>(Selected, _mouse[0], static (to, e) => to.OnSelectedFrame(e));
        ReadMouse();

        // The left button is reported as touch 0 as well.
        bool mouseTouches = Input.IsDown(MouseButton.Left) || Input.WentUp(MouseButton.Left);
        foreach (Touch touch in Input.Touches)
        {
            if (touch.Id != 0 || !mouseTouches)
                ReadFinger(touch);
        }
    }

    private void ReadMouse()
    {
        PointerHit hit = TopHit(Input.MousePosition);
        foreach (PointerEvent pointer in _mouse)
        {
            (pointer.Delta, pointer.Position) = (Input.MousePosition - pointer.Position, Input.MousePosition);
            (pointer.Hit, pointer.Wheel) = (hit, Input.ScrollDelta);
            if (pointer.Button == MouseButton.Left)
                Hover(pointer, hit.Object);
            Advance(pointer, Input.WentDown(pointer.Button), Input.IsDown(pointer.Button));
        }
        if (Input.ScrollDelta != Vector2.Zero)
            SendUpwards<IWheel>(hit.Object, _mouse[0], static (to, e) => to.OnWheel(e));
    }

    private void ReadFinger(Touch touch)
    {
        PointerEvent pointer = FingerOf(touch.Id);
        (pointer.Position, pointer.Delta, pointer.Hit) = (touch.Position, touch.Delta, TopHit(touch.Position));
        pointer.IsCanceled = touch.Phase == TouchPhase.Canceled;
        Hover(pointer, pointer.Hit.Object);
        Advance(pointer, touch.Phase == TouchPhase.Began, held: !touch.IsLifted);
        if (!touch.IsLifted)
            return;
        Hover(pointer, null);
        _fingers.Remove(pointer);
    }

    private PointerEvent FingerOf(int id)
    {
        foreach (PointerEvent finger in _fingers)
        {
            if (finger.Id == id)
                return finger;
        }
        _fingers.Add(new PointerEvent { Id = id });
        return _fingers[^1];
    }

    private PointerHit TopHit(Vector2 position)
    {
        Raycaster.RaycastAll(position, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    private void Select(SceneObject? target, PointerEvent pointer)
    {
        SceneObject? before = Selected;
        if (before == target)
            return;
        Selected = target;
        Send<IDeselect>(before, pointer, static (to, e) => to.OnDeselect(e));

        // A listener may have moved the selection on.
        if (Selected == target)
            Send<ISelect>(target, pointer, static (to, e) => to.OnSelect(e));
    }

    private void CancelPresses()
    {
        foreach (PointerEvent pointer in (PointerEvent[])[.. _mouse, .. _fingers])
        {
            pointer.IsCanceled = true;
            if (pointer.IsDown)
                Release(pointer);
        }
    }
}
