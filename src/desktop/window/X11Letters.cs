using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanes.Desktop;

/// <summary>
/// Every character typed, and every key pressed, on X11. The window library keeps the characters and the presses of one
/// poll of the window's events in queues of 16 and drops the rest, so that letters typed or pasted by a tool quicker than
/// that, or keys pressed during a long frame, are lost. Before the library reads each key's event, we move the
/// characters and presses it has so far into queues of our own.
/// </summary>
internal static unsafe partial class X11Letters
{
    private const int KeyPress = 2;

    private static readonly Queue<int> Letters = [];
    private static readonly Queue<int> Presses = [];
    private static delegate* unmanaged<nint, nint, WireEvent*, int> _decodeKey;
    private static nint _display;
    private static nuint _seen;
    private static nuint _watched;

    /// <summary>Begins to watch the current window's keys. False on other window systems.</summary>
    public static bool Watch()
    {
        Letters.Clear();
        Presses.Clear();
        (_seen, _watched) = (0, 0);
        _display = X11Clicks.Display();
        if (_display == 0)
            return false;
        _decodeKey = XESetWireToEvent(_display, KeyPress, &OnKeyWire);
        _seen = OwnWindow(XDefaultRootWindow(_display), XInternAtom(_display, "_NET_WM_PID", 0), depth: 2);
        return true;
    }

    /// <summary>Types into the queue the characters typed since it was last asked, in order.</summary>
    public static void TypeInto(InputQueue queue)
    {
        Keep();
        if (_seen != _watched && _display != 0)
        {
            // Xlib holds its lock while it decodes, so the filter is put on the window here.
            if (_watched != 0)
                _XUnregisterFilter(_display, _watched, &OnKey, 0);
            _watched = _seen;
            _XRegisterFilterByType(_display, _watched, KeyPress, KeyPress, &OnKey, 0);
        }
        while (Letters.TryDequeue(out int letter))
            queue.Type(char.ConvertFromUtf32(letter));
    }

    /// <summary>The next of the keys pressed since they were last taken, as the library numbers them; 0 when none is left.</summary>
    public static int TakePress()
    {
        Keep();
        return Presses.TryDequeue(out int key) ? key : 0;
    }

    private static void Keep()
    {
        for (int letter; (letter = Raylib.GetCharPressed()) != 0; )
            Letters.Enqueue(letter);
        for (int key; (key = Raylib.GetKeyPressed()) != 0; )
            Presses.Enqueue(key);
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
    // is learnt from its first key.
    [UnmanagedCallersOnly]
    private static int OnKeyWire(nint display, nint decoded, WireEvent* wire)
    {
        if (_watched == 0)
            _seen = wire->KeyWindow;
        return _decodeKey(display, decoded, wire);
    }

    // Xlib calls it as the library takes each key's event in turn. Xlib runs only the newest filter of a window: ours
    // steps aside for the event to reach the others, the input method's, which composes letters, among them.
    [UnmanagedCallersOnly]
    private static int OnKey(nint display, nuint window, nint xEvent, nint data)
    {
        Keep();
        _XUnregisterFilter(display, window, &OnKey, 0);
        int filtered = XFilterEvent(xEvent, window);
        _XRegisterFilterByType(display, window, KeyPress, KeyPress, &OnKey, 0);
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
