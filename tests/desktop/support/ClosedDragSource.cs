using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using static Lanes.Desktop.Tests.XWindows;

namespace Lanes.Desktop.Tests;

/// <summary>
/// Another program that begins to drag something over the game's window and closes before the game answers it, as one
/// that crashes or is closed mid-drag does: the game's answers go to a window that is gone.
/// </summary>
internal static class ClosedDragSource
{
    private const int ClientMessage = 33;
    private const int EventSize = 192;

    public static void Over(string display)
    {
        nuint target = GameWindow(display);
        nint connection = XOpenDisplay(display);
        try
        {
            nuint source = XCreateSimpleWindow(connection, XDefaultRootWindow(connection), 0, 0, 10, 10, 0, 0, 0);
            XSync(connection, 0);
            XDestroyWindow(connection, source);
            XSync(connection, 0);
            // The newest version of the protocol, with a single type of data, and a pointer at (100, 100).
            Send(connection, target, "XdndEnter", (nint)source, 5 << 24, (nint)Atom(connection, "text/uri-list"), 0, 0);
            Send(
                connection,
                target,
                "XdndPosition",
                (nint)source,
                0,
                100 << 16 | 100,
                0,
                (nint)Atom(connection, "XdndActionCopy")
            );
            XSync(connection, 0);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    private static nuint GameWindow(string display)
    {
        var search = new ProcessStartInfo("xdotool", "search --name ^Lanes$") { RedirectStandardOutput = true };
        search.Environment["DISPLAY"] = display;
        using Process found = Process.Start(search)!;
        string first = found.StandardOutput.ReadLine() ?? throw new InvalidOperationException("No window of the game.");
        found.WaitForExit();
        return nuint.Parse(first, CultureInfo.InvariantCulture);
    }

    private static nuint Atom(nint display, string name) => XInternAtom(display, name, 0);

    private static void Send(nint display, nuint target, string type, params nint[] data)
    {
        // An XClientMessageEvent, as 64-bit Linux lays it out.
        nint message = Marshal.AllocHGlobal(EventSize);
        try
        {
            Marshal.Copy(new byte[EventSize], 0, message, EventSize);
            Marshal.WriteInt32(message, 0, ClientMessage);
            Marshal.WriteIntPtr(message, 32, (nint)target);
            Marshal.WriteIntPtr(message, 40, (nint)Atom(display, type));
            Marshal.WriteInt32(message, 48, 32);
            for (int i = 0; i < data.Length; i++)
                Marshal.WriteIntPtr(message, 56 + 8 * i, data[i]);
            XSendEvent(display, target, 0, 0, message);
        }
        finally
        {
            Marshal.FreeHGlobal(message);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, nuint window, int propagate, nint mask, nint xEvent);
}
