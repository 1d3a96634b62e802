using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanes.Desktop.Tests;

/// <summary>
/// An X server restarts when its last client leaves, and turns the next test's window away meanwhile. This client stays.
/// </summary>
internal static class HeldDisplay
{
    [ModuleInitializer]
    internal static void Hold()
    {
        if (OperatingSystem.IsLinux())
            XOpenDisplay(0);
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);
}
