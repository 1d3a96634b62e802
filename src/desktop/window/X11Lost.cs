using System.Runtime.InteropServices;
using Engine;

namespace Lanes.Desktop;

/// <summary>
/// Ends the game in its own words when its X display goes away under it, as when its server is killed or a remote
/// connection drops, or when another program takes its window away. Xlib would otherwise end the process at once from
/// inside the window library's next call, with a line of its own on the console, nothing in the game's log, and the
/// settings of the last second unsaved.
/// </summary>
internal static unsafe partial class X11Lost
{
    /// <summary>Begins to watch the current window's display. Nothing on other window systems.</summary>
    public static void Watch()
    {
        if (X11Clicks.Display() == 0)
            return;
        XSetIOErrorHandler(&OnLost);
        // The identifiers of what this connection made, the window and the graphics' drawables among them. Without the
        // libraries that tell them, every window's error counts as the game's own, as it did before.
        try
        {
            byte* setup = xcb_get_setup(XGetXCBConnection(X11Clicks.Display()));
            (_ownBase, _ownMask) = (*(uint*)(setup + 12), *(uint*)(setup + 16));
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            (_ownBase, _ownMask) = (0, uint.MaxValue);
        }
        XSetErrorHandler(&OnRefused);
    }

    private static uint _ownBase;
    private static uint _ownMask;

    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    // Xlib's own handler ends the process on any error that a request meets, as when the window was destroyed by
    // another program (a window tool's close, rather than the close button's message): this one ends it too, as the
    // display's loss does. The window library catches the errors that it expects with handlers of its own, which put
    // this one back after.
    // Another program's window that is gone, as a drag's source that closed before the window library answered it, is
    // no end of the game's: the request fails and the game goes on.
    [UnmanagedCallersOnly]
    private static int OnRefused(nint display, XErrorEvent* error)
    {
        if (error->ErrorCode is BadWindow or BadDrawable && ((uint)error->ResourceId & ~_ownMask) != _ownBase)
        {
            Tell(() =>
                Debuger.LogWarning(
                    $"Another program's window {error->ResourceId} closed before the game's request reached it (request {error->RequestCode})."
                )
            );
            return 0;
        }
        string what = error->ErrorCode is BadWindow or BadDrawable
            ? "The window closed under the game, which ends."
            : $"The display refused a request of the game (error {error->ErrorCode}, request {error->RequestCode}.{error->MinorCode}), which ends.";
        Tell(() => Debuger.LogError(what));
        Tell(Preferences.Save);
        Environment.Exit(1);
        return 0;
    }

    // Xlib ends the process when this returns, and every call to the window library or the graphics would come back
    // here: the game saves what the player set and leaves, without closing the window.
    [UnmanagedCallersOnly]
    private static int OnLost(nint display)
    {
        Tell(() => Debuger.LogError("The display closed under the game, which ends."));
        Tell(Preferences.Save);
        Environment.Exit(1);
        return 0;
    }

    // Nothing may pass back into Xlib: what fails here is told on the console, and the game still ends.
    private static void Tell(Action step)
    {
        try
        {
            step();
        }
        catch (Exception failure)
        {
            Console.Error.WriteLine($"As the display closed: {failure.Message}");
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<nint, XErrorEvent*, int> XSetErrorHandler(
        delegate* unmanaged<nint, XErrorEvent*, int> handler
    );

    [LibraryImport("libX11-xcb.so.1")]
    private static partial nint XGetXCBConnection(nint display);

    // The connection's setup as the server sent it: its base and mask of identifiers are at 12 and 16.
    [LibraryImport("libxcb.so.1")]
    private static partial byte* xcb_get_setup(nint connection);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<nint, int> XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);
}
