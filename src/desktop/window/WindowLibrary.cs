using Raylib_cs;

namespace Lanes.Desktop;

/// <summary>
/// The window library's native file, which ships beside the program and which an installation that went wrong leaves
/// missing, cut short or replaced. The runtime's own words for a library that does not load name every place that it
/// looked in, on lines that a start's one line leaves out, and a file cut short ends the process with a bus error in the
/// system's loader, before any word.
/// </summary>
internal static class WindowLibrary
{
    // As the runtime names the library on each system, the one that every layout of the game ships.
    private static readonly string FileName = ShippedLibraries.FileOf(ShippedLibraries.Window);

    /// <summary>Why the library cannot be used, or null once it is loaded.</summary>
    public static string? Problem()
    {
        // A pipe would hold the loader, and this check, until something wrote into it, a device is opened only to be
        // read, and a file cut short is mapped past its end: none is looked into, at any name that the loader would try
        // before one loads.
        if (ShippedLibraries.InTheWay(ShippedLibraries.Window) is ({ } inTheWay, { } reason, var cut))
            return cut is ({ } length, { } end)
                ? $"the window library {inTheWay} is cut short: it holds {length} bytes of its {end}"
                : $"the window library {inTheWay} cannot be loaded: {reason.English}";
        string? file = ShippedLibraries.Shipped(ShippedLibraries.Window);
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            return null;
        }
        // Windows tells a library made for another processor by an image format of its own.
        catch (Exception error) when (error is DllNotFoundException or BadImageFormatException)
        {
            // A folder is no library either, whatever the runtime would call it.
            return file is null
                ? $"the window library {FileName} is missing from {Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)}"
                : $"the window library {file} cannot be loaded: {KeptFile.NoFileAt(file) ?? ShippedLibraries.LoaderReason(error.Message, file)}";
        }
        catch (EntryPointNotFoundException)
        {
            return $"the window library {file ?? FileName} is not the window library that the game was made with";
        }
    }
}
