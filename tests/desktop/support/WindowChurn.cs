using System.Runtime.InteropServices;
using static Lanes.Desktop.Tests.XWindows;

namespace Lanes.Desktop.Tests;

/// <summary>
/// Another program on a display that opens windows and closes them again as fast as it can, each one below all the
/// others, as a desktop's panels, tooltips and notifications come and go while the game starts.
/// </summary>
internal sealed class WindowChurn : IDisposable
{
    private const int WindowsAtOnce = 300;

    private readonly Thread churning;
    private volatile bool stopped;

    public WindowChurn(string display)
    {
        nint connection = XOpenDisplay(display);
        if (connection == 0)
            throw new InvalidOperationException($"Display {display} did not open.");
        churning = new Thread(() => Churn(connection)) { IsBackground = true };
        churning.Start();
    }

    public void Dispose()
    {
        stopped = true;
        churning.Join();
    }

    private void Churn(nint display)
    {
        var windows = new nuint[WindowsAtOnce];
        nuint root = XDefaultRootWindow(display);
        while (!stopped)
        {
            for (int i = 0; i < windows.Length; i++)
            {
                windows[i] = XCreateSimpleWindow(display, root, 0, 0, 10, 10, 0, 0, 0);
                XLowerWindow(display, windows[i]);
            }
            XSync(display, 0);
            foreach (nuint window in windows)
                XDestroyWindow(display, window);
            XSync(display, 0);
        }
        XCloseDisplay(display);
    }

    [DllImport("libX11.so.6")]
    private static extern int XLowerWindow(nint display, nuint window);
}
