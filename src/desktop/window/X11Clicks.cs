using System.Runtime.InteropServices;

namespace Lanes.Desktop;

/// <summary>
/// Every press and release of a mouse button on X11. The window library keeps only each button's latest state, so it
/// loses a click that is shorter than a frame, as a touchpad's is. We look on while Xlib decodes the events, which may be
/// a poll before the library takes them in: a click waits there for the keys decoded before it. The wheel's notches
/// come as presses of buttons of their own, of which the library keeps only the poll's last: they are counted here as
/// the library takes each in, so that they come with the pointer where the library has it.
/// </summary>
internal static unsafe partial class X11Clicks
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int MotionNotify = 6;
    private const int EnterNotify = 7;

    // Each with the count of keys decoded before it.
    private static readonly Queue<((Vector2, MouseButton, bool) Click, long KeysBefore)> Clicks = [];
    private static delegate* unmanaged<nint, nint, WireEvent*, int> _decode;
    private static delegate* unmanaged<nint, nint, WireEvent*, int> _decodeMove;
    private static delegate* unmanaged<nint, nint, WireEvent*, int> _decodeEntry;
    private static Vector2 _notches;
    private static nint _display;
    private static nuint _notchesOf;

    /// <summary>Begins to watch the current window. False on other window systems.</summary>
    public static bool Watch()
    {
        Clicks.Clear();
        (_notches, _notchesOf) = (default, 0);
        nint display = _display = Display();
        if (display == 0)
            return false;
        // Xlib has one decoder for all the core events.
        _decode = XESetWireToEvent(display, ButtonPress, &OnEvent);
        XESetWireToEvent(display, ButtonRelease, &OnEvent);
        _decodeMove = XESetWireToEvent(display, MotionNotify, &OnMove);
        _decodeEntry = XESetWireToEvent(display, EnterNotify, &OnEntry);
        return true;
    }

    /// <summary>The current window's X display, or none.</summary>
    public static nint Display() => OperatingSystem.IsLinux() ? glXGetCurrentDisplay() : 0;

    /// <summary>
    /// The next click, if the library has taken in the given count of keys, or more, of those decoded before it. The
    /// position is from the window's top-left corner.
    /// </summary>
    public static bool TryTake(long keysTaken, out (Vector2 Position, MouseButton Button, bool Down) click)
    {
        click = default;
        if (!Clicks.TryPeek(out var next) || next.KeysBefore > keysTaken)
            return false;
        click = Clicks.Dequeue().Click;
        return true;
    }

    /// <summary>Whether the notches of the window are counted, as they are from the poll after it was followed.</summary>
    public static bool CountsNotches => _notchesOf != 0;

    /// <summary>Counts the notches of the given window. Call it between two polls of the window's events.</summary>
    public static void FollowNotches(nuint window)
    {
        if (window == _notchesOf || _display == 0)
            return;
        if (_notchesOf != 0)
            _XUnregisterFilter(_display, _notchesOf, &OnButtonTaken, 0);
        _notchesOf = window;
        if (window != 0)
            _XRegisterFilterByType(_display, window, ButtonPress, ButtonRelease, &OnButtonTaken, 0);
    }

    /// <summary>
    /// The wheel's notches that the library took in since this was last asked: upwards away from the player, sideways as
    /// the library reports them.
    /// </summary>
    public static Vector2 TakeNotches()
    {
        Vector2 notches = _notches;
        _notches = default;
        return notches;
    }

    /// <summary>The clicks that wait for keys before them.</summary>
    public static int Waiting => Clicks.Count;

    /// <summary>Whether the display has the button down now, whichever window its press went to.</summary>
    public static bool IsDown(MouseButton button)
    {
        nint display = Display();
        if (display == 0)
            return false;
        uint mask = button switch
        {
            MouseButton.Left => 1 << 8,
            MouseButton.Middle => 1 << 9,
            _ => 1 << 10,
        };
        XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out _, out _, out _, out _, out uint buttons);
        return (buttons & mask) != 0;
    }

    [UnmanagedCallersOnly]
    private static int OnEvent(nint display, nint decoded, WireEvent* wire)
    {
        const int typeBits = 0x7F;
        MouseButton? button = wire->Button switch
        {
            1 => MouseButton.Left,
            2 => MouseButton.Middle,
            3 => MouseButton.Right,
            _ => null,
        };
        if (button is not null)
            Clicks.Enqueue(
                (
                    (new Vector2(wire->X, wire->Y), button.Value, (wire->Type & typeBits) == ButtonPress),
                    X11Keys.KeysDecoded
                )
            );
        return _decode(display, decoded, wire);
    }

    // The pointer comes onto the window before the wheel can turn on it: where the search did not find the window, as
    // when a window manager has put it deeper in frames of its own, the pointer shows it before the first notch.
    [UnmanagedCallersOnly]
    private static int OnMove(nint display, nint decoded, WireEvent* wire)
    {
        X11Keys.See(wire->Window);
        return _decodeMove(display, decoded, wire);
    }

    [UnmanagedCallersOnly]
    private static int OnEntry(nint display, nint decoded, WireEvent* wire)
    {
        X11Keys.See(wire->Window);
        return _decodeEntry(display, decoded, wire);
    }

    // Xlib calls it as the library takes each of the window's presses and releases in turn. Xlib may decode a notch a
    // poll before the library takes in the pointer's moves that came before it: counted then, it would turn what was
    // under the pointer before. Xlib runs only the newest filter of a window: ours steps aside for the event to reach
    // the others.
    [UnmanagedCallersOnly]
    private static int OnButtonTaken(nint display, nuint window, nint xEvent, nint data)
    {
        var taken = (ButtonEvent*)xEvent;
        // A notch is a press, and its release says nothing more.
        if (taken->Type == ButtonPress)
            _notches += taken->Button switch
            {
                4 => Vector2.UnitY,
                5 => -Vector2.UnitY,
                6 => Vector2.UnitX,
                7 => -Vector2.UnitX,
                _ => default,
            };
        _XUnregisterFilter(display, window, &OnButtonTaken, 0);
        int filtered = XFilterEvent(xEvent, window);
        _XRegisterFilterByType(display, window, ButtonPress, ButtonRelease, &OnButtonTaken, 0);
        return filtered;
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<nint, nint, WireEvent*, int> XESetWireToEvent(
        nint display,
        int eventType,
        delegate* unmanaged<nint, nint, WireEvent*, int> decoder
    );

    [LibraryImport("libX11.so.6")]
    private static partial void _XRegisterFilterByType(
        nint display,
        nuint window,
        int startType,
        int endType,
        delegate* unmanaged<nint, nuint, nint, nint, int> filter,
        nint data
    );

    [LibraryImport("libX11.so.6")]
    private static partial void _XUnregisterFilter(
        nint display,
        nuint window,
        delegate* unmanaged<nint, nuint, nint, nint, int> filter,
        nint data
    );

    [LibraryImport("libX11.so.6")]
    private static partial int XFilterEvent(nint xEvent, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(
        nint display,
        nuint window,
        out nuint root,
        out nuint child,
        out int rootX,
        out int rootY,
        out int windowX,
        out int windowY,
        out uint buttons
    );

    [StructLayout(LayoutKind.Explicit)]
    private struct WireEvent
    {
        [FieldOffset(0)]
        public byte Type;

        [FieldOffset(1)]
        public byte Button;

        // A 32-bit identifier on the wire.
        [FieldOffset(12)]
        public uint Window;

        [FieldOffset(24)]
        public short X;

        [FieldOffset(26)]
        public short Y;
    }

    // A decoded press or release, as Xlib lays it out on 64-bit systems.
    [StructLayout(LayoutKind.Explicit)]
    private struct ButtonEvent
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(84)]
        public uint Button;
    }
}
