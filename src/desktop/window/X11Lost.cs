using System.Runtime.InteropServices;
using Engine;

namespace Lanes.Desktop;

/// <summary>
/// Ends the game in its own words when its X display goes away under it, as when its server is killed or a remote
/// connection drops. Xlib would otherwise end the process at once from inside the window library's next call, with a line
/// of its own on the console, nothing in the game's log, and the settings of the last second unsaved.
/// </summary>
internal static unsafe partial class X11Lost
{
    /// <summary>Begins to watch the current window's display. Nothing on other window systems.</summary>
    public static void Watch()
    {
        if (X11Clicks.Display() != 0)
            XSetIOErrorHandler(&OnLost);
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

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<nint, int> XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);
}
