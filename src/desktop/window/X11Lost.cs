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
        XSetErrorHandler(&OnRefused);
    }

    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    // Xlib's own handler ends the process on any error that a request meets, as when the window was destroyed by
    // another program (a window tool's close, rather than the close button's message): this one ends it too, as the
    // display's loss does. The window library catches the errors that it expects with handlers of its own, which put
    // this one back after.
    [UnmanagedCallersOnly]
    private static int OnRefused(nint display, XErrorEvent* error)
    {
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

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<nint, int> XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);
}
