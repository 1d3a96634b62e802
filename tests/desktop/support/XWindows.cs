using System.Runtime.InteropServices;

namespace Lanes.Desktop.Tests;

/// <summary>The calls of the X library by which the tests' own small programs open windows beside the game's.</summary>
internal static class XWindows
{
    [DllImport("libX11.so.6")]
    internal static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    internal static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    internal static extern nuint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    internal static extern nuint XCreateSimpleWindow(
        nint display,
        nuint parent,
        int x,
        int y,
        uint width,
        uint height,
        uint borderWidth,
        nuint border,
        nuint background
    );

    [DllImport("libX11.so.6")]
    internal static extern int XDestroyWindow(nint display, nuint window);

    [DllImport("libX11.so.6")]
    internal static extern int XSync(nint display, int discard);
}
