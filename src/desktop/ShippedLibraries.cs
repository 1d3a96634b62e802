using Lanes.Client;

namespace Lanes.Desktop;

/// <summary>
/// The native libraries that ship in the program's folders, as an installation that went wrong leaves them. The system's
/// loader opens whatever stands at a library's name: a pipe holds it, and the start with it, until something writes into
/// it, past any signal but a kill, and a device is read as what it drives. So what is no file is refused here, unopened,
/// before the first use of its library. A library that is missing, or a file that is not one, is the loader's to tell.
/// </summary>
internal static class ShippedLibraries
{
    /// <summary>The text library, which draws every word that a window shows, a refused start's included.</summary>
    public static readonly string Text = FileOf("libSkiaSharp");

    // What every start loads, with a window or without: the scripts' interpreter and the text library. The window
    // library is the window's to look at, since a start without one never loads it.
    private static readonly string[] EveryStart = [FileOf("lua54"), Text];

    /// <summary>The file name under which the runtime looks for the library of that name on this system.</summary>
    public static string FileOf(string name)
    {
        if (OperatingSystem.IsWindows())
            return name + ".dll";
        string file = name.StartsWith("lib", StringComparison.Ordinal) ? name : "lib" + name;
        return file + (OperatingSystem.IsMacOS() ? ".dylib" : ".so");
    }

    /// <summary>
    /// The file that the runtime loads first, from the folders that it looks in for the program's native libraries, or
    /// whatever stands at its name there; null where nothing does.
    /// </summary>
    public static string? Shipped(string fileName)
    {
        if (AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES") is not string folders)
            return null;
        return folders
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, fileName))
            .FirstOrDefault(path => File.Exists(path) || Directory.Exists(path));
    }

    /// <summary>
    /// What stands at the library's name instead of a file, its links followed, in the words of a refused read ("Is a
    /// pipe, not a file"), with the path; null for a file or for nothing.
    /// </summary>
    public static (string File, string Reason)? NotAFile(string fileName) =>
        Shipped(fileName) is { } file && KeptFile.NoFileAt(file) is { } reason ? (file, reason) : null;

    /// <summary>Why a start cannot load a library that every start needs, or null where each may be loaded.</summary>
    public static Wording? Problem()
    {
        foreach (string library in EveryStart)
        {
            if (NotAFile(library) is ({ } file, { } reason))
                return StartWords.LibraryUnusable(file, ReasonOf(file, reason));
        }
        return null;
    }

    // The game's own words are said in the player's language; the system's stay as it gives them.
    private static Wording ReasonOf(string file, string reason) =>
        KeptFile.IsPipe(file) ? StartWords.LockIsAPipe
        : KeptFile.IsDevice(file) ? StartWords.LockIsADevice
        : Wording.Plain(reason);
}
