using System.Runtime.InteropServices;
using static Lanes.Desktop.Tests.XWindows;

namespace Lanes.Desktop.Tests;

/// <summary>
/// A window manager that puts each window that is mapped inside two of its own, a frame and a wrapper within it, as some
/// desktops do: the game's window is then three levels below the root.
/// </summary>
internal sealed class WrappingManager : IDisposable
{
    private const int MapRequest = 20;
    private const long SubstructureRedirectMask = 1L << 20;

    private readonly nint connection;
    private readonly Thread managing;
    private volatile bool stopped;

    /// <summary>Manages the default display from now on, its frames at the given place on the root.</summary>
    public WrappingManager(int x, int y)
    {
        connection = XOpenDisplay(null!);
        if (connection == 0)
            throw new InvalidOperationException("The display did not open.");
        XSelectInput(connection, XDefaultRootWindow(connection), SubstructureRedirectMask);
        XSync(connection, 0);
        managing = new Thread(() => Manage(x, y)) { IsBackground = true };
        managing.Start();
    }

    public void Dispose()
    {
        stopped = true;
        managing.Join();
        XCloseDisplay(connection);
    }

    private void Manage(int x, int y)
    {
        nuint root = XDefaultRootWindow(connection);
        // An XEvent is 24 longs.
        var xEvent = new long[24];
        while (!stopped)
        {
            if (XPending(connection) == 0)
            {
                Thread.Sleep(1);
                continue;
            }
            XNextEvent(connection, xEvent);
            if ((int)xEvent[0] != MapRequest)
                continue;
            var window = (nuint)xEvent[5];
            XGetGeometry(connection, window, out _, out _, out _, out uint width, out uint height, out _, out _);
            nuint frame = XCreateSimpleWindow(connection, root, x, y, width, height, 0, 0, 0);
            nuint wrapper = XCreateSimpleWindow(connection, frame, 0, 0, width, height, 0, 0, 0);
            // The window stays where it is put: its requests to move or resize are turned down.
            XSelectInput(connection, wrapper, SubstructureRedirectMask);
            XReparentWindow(connection, window, wrapper, 0, 0);
            XMapWindow(connection, wrapper);
            XMapWindow(connection, frame);
            XMapWindow(connection, window);
            XSync(connection, 0);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern int XSelectInput(nint display, nuint window, long mask);

    [DllImport("libX11.so.6")]
    private static extern int XPending(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(nint display, [Out] long[] xEvent);

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(
        nint display,
        nuint drawable,
        out nuint root,
        out int x,
        out int y,
        out uint width,
        out uint height,
        out uint border,
        out uint depth
    );

    [DllImport("libX11.so.6")]
    private static extern int XReparentWindow(nint display, nuint window, nuint parent, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XMapWindow(nint display, nuint window);
}
