using System.Runtime.InteropServices;

namespace Lanes.Desktop;

/// <summary>
/// Calls back before the window library takes in each key's event on X11. The library reads all the events of a poll
/// before it is asked anything: it keeps only the latest state of each key, and only 16 characters and 16 presses, so
/// that what it is asked after the poll has lost the order of keys and letters, and some of them.
/// </summary>
internal static unsafe partial class X11Keys
{
    private const int KeyPress = 2;
    private const int KeyRelease = 3;

    private static Action _beforeKey = static () => { };
    private static delegate* unmanaged<nint, nint, WireEvent*, int> _decodeKey;
    private static nint _display;
    private static nuint _seen;
    private static nuint _watched;

    /// <summary>The keys' events that Xlib has decoded while the filter was on the window.</summary>
    public static long KeysDecoded { get; private set; }

    /// <summary>The keys' events that the library has taken in, each once what came before it was recorded.</summary>
    public static long KeysTaken { get; private set; }

    /// <summary>The window that the filter is on, once it is known.</summary>
    public static nuint Window => _watched;

    /// <summary>Begins to watch the current window's keys. False on other window systems.</summary>
    public static bool Watch(Action beforeKey)
    {
        _beforeKey = beforeKey;
        (_seen, _watched, KeysDecoded, KeysTaken) = (0, 0, 0, 0);
        _display = X11Clicks.Display();
        if (_display == 0)
            return false;
        _decodeKey = XESetWireToEvent(_display, KeyPress, &OnKeyWire);
        XESetWireToEvent(_display, KeyRelease, &OnKeyWire);
        nuint processAtom = XInternAtom(_display, "_NET_WM_PID", 0);
        // The search reads other programs' windows, which may close between the list and the read: that error is
        // theirs, not the game's. What the game's own requests met before is left to the handler that was in place.
        XSync(_display, 0);
        var others = XSetErrorHandler(&OnOthersError);
        try
        {
            _seen = OwnWindow(XDefaultRootWindow(_display), processAtom, depth: 2);
            XSync(_display, 0);
        }
        finally
        {
            XSetErrorHandler(others);
        }
        return true;
    }

    [UnmanagedCallersOnly]
    private static int OnOthersError(nint display, nint error) => 0;

    /// <summary>Puts the filter on the window once it is known. Call it between two polls of the window's events.</summary>
    public static void Follow()
    {
        if (_seen == _watched || _display == 0)
            return;
        // Xlib holds its lock while it decodes, so the filter is put on the window here.
        if (_watched != 0)
            _XUnregisterFilter(_display, _watched, &OnKey, 0);
        _watched = _seen;
        _XRegisterFilterByType(_display, _watched, KeyPress, KeyRelease, &OnKey, 0);
    }

    /// <summary>The window that an event of the pointer went to, which tells the window where the search did not.</summary>
    public static void See(nuint window)
    {
        if (_watched == 0)
            _seen = window;
    }

    // The window that this process made: under the root, or under a window manager's frame there.
    private static nuint OwnWindow(nuint parent, nuint processAtom, int depth)
    {
        nuint found = 0;
        if (depth == 0 || XQueryTree(_display, parent, out _, out _, out nuint* children, out uint count) == 0)
            return found;
        for (uint i = 0; i < count && found == 0; i++)
            found =
                ProcessOf(children[i], processAtom) == Environment.ProcessId
                    ? children[i]
                    : OwnWindow(children[i], processAtom, depth - 1);
        if (children != null)
            XFree(children);
        return found;
    }

    private static long ProcessOf(nuint window, nuint processAtom)
    {
        const nuint Cardinal = 6;
        int got = XGetWindowProperty(
            _display,
            window,
            processAtom,
            0,
            1,
            0,
            Cardinal,
            out _,
            out int format,
            out nuint items,
            out _,
            out byte* data
        );
        long process = got == 0 && format == 32 && items == 1 ? *(long*)data : 0;
        if (data != null)
            XFree(data);
        return process;
    }

    // Xlib decodes a whole read of events before the library handles any of them. Where the window was not found, it
    // is learnt from its first key, or from the pointer's first event on it. A key is counted only while the filter is
    // on, which counts it again when it is taken in: the clicks decoded after it wait for that.
    [UnmanagedCallersOnly]
    private static int OnKeyWire(nint display, nint decoded, WireEvent* wire)
    {
        if (_watched == 0)
            _seen = wire->KeyWindow;
        else
            KeysDecoded++;
        return _decodeKey(display, decoded, wire);
    }

    // Xlib calls it as the library takes each key's event in turn. Xlib runs only the newest filter of a window: ours
    // steps aside for the event to reach the others, the input method's, which composes letters, among them.
    [UnmanagedCallersOnly]
    private static int OnKey(nint display, nuint window, nint xEvent, nint data)
    {
        _beforeKey();
        KeysTaken++;
        _XUnregisterFilter(display, window, &OnKey, 0);
        int filtered = XFilterEvent(xEvent, window);
        _XRegisterFilterByType(display, window, KeyPress, KeyRelease, &OnKey, 0);
        return filtered;
    }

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
    private static partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(
        delegate* unmanaged<nint, nint, int> handler
    );

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFilterEvent(nint xEvent, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(
        nint display,
        nuint window,
        out nuint root,
        out nuint parent,
        out nuint* children,
        out uint count
    );

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(
        nint display,
        nuint window,
        nuint property,
        nint offset,
        nint length,
        int delete,
        nuint type,
        out nuint actualType,
        out int format,
        out nuint items,
        out nuint bytesAfter,
        out byte* data
    );

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    // The window is a 32-bit identifier on the wire.
    [StructLayout(LayoutKind.Explicit)]
    private struct WireEvent
    {
        [FieldOffset(12)]
        public uint KeyWindow;
    }
}
