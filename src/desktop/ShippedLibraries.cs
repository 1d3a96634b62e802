using System.Runtime.InteropServices;
using Lanes.Client;

namespace Lanes.Desktop;

/// <summary>
/// The native libraries that ship in the program's folders, as an installation that went wrong leaves them. The
/// runtime looks for a library under several names in each of those folders, and hands the system's loader whatever
/// stands at each name until one loads: a pipe there holds it, and the start with it, until something writes into it,
/// past any signal but a kill, and a device is read as what it drives. So what is no file at any of those names is
/// refused here, unopened, before the first use of its library.
/// </summary>
internal static class ShippedLibraries
{
    // The names under which the program's code imports each library.
    public const string Scripts = "lua54";
    public const string Text = "libSkiaSharp";
    public const string Window = "raylib";

    // What every start loads, with a window or without. The window library is the window's to look at, since a start
    // without one never loads it.
    private static readonly string[] EveryStart = [Scripts, Text];

    /// <summary>The file name under which the library of that name ships on this system.</summary>
    public static string FileOf(string name)
    {
        if (OperatingSystem.IsWindows())
            return name + ".dll";
        string file = name.StartsWith("lib", StringComparison.Ordinal) ? name : "lib" + name;
        return file + Suffix;
    }

    private static string Suffix => OperatingSystem.IsMacOS() ? ".dylib" : ".so";

    /// <summary>
    /// Every path at which the runtime looks for the library imported under that name, in its order: each of its names,
    /// the name with the system's suffix first, in each of the folders that it holds the program's native libraries in,
    /// and then in the program's own folder.
    /// </summary>
    public static IEnumerable<string> Looked(string name)
    {
        string[] names = OperatingSystem.IsWindows()
            ? [name + ".dll", name]
            : [name + Suffix, "lib" + name + Suffix, name, "lib" + name];
        string[] folders =
        [
            .. (AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES") as string ?? "").Split(
                Path.PathSeparator,
                StringSplitOptions.RemoveEmptyEntries
            ),
            AppContext.BaseDirectory,
        ];
        return names.SelectMany(file => folders.Select(folder => Path.Combine(folder, file)));
    }

    /// <summary>
    /// The file that the runtime meets first where it looks for the library of that name, or whatever stands at its
    /// name there, links that lead nowhere included; null where nothing does.
    /// </summary>
    public static string? Shipped(string name) => Looked(name).FirstOrDefault(Stands);

    /// <summary>
    /// The first pipe or device, its links followed, at a name where the runtime looks for the library, with its
    /// reason in the game's words ("Is a pipe, not a file"); null where none stands.
    /// </summary>
    public static (string File, Wording Reason)? InTheWay(string name)
    {
        foreach (string path in Looked(name))
        {
            if (KeptFile.IsPipe(path))
                return (path, StartWords.LockIsAPipe);
            if (KeptFile.IsDevice(path))
                return (path, StartWords.LockIsADevice);
        }
        return null;
    }

    /// <summary>Why a start cannot load a library that every start needs, or null where each loads.</summary>
    public static Wording? Problem() => EveryStart.Select(Problem).FirstOrDefault(problem => problem is not null);

    /// <summary>
    /// Why the library imported under that name cannot be loaded, naming the file and the system's reason, or the
    /// folder that it is missing from; null once it is loaded, as its first use would load it.
    /// </summary>
    public static Wording? Problem(string name)
    {
        if (InTheWay(name) is ({ } file, { } reason))
            return StartWords.LibraryUnusable(file, reason);
        if (NativeLibrary.TryLoad(name, typeof(ShippedLibraries).Assembly, null, out _))
            return null;
        if (Shipped(name) is not { } found)
        {
            string folder = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
            return StartWords.LibraryMissing(FileOf(name), folder);
        }
        return StartWords.LibraryUnusable(found, Wording.Plain(LoadingFailure(found)));
    }

    /// <summary>The loader's words for a file that stands at a library's name and does not load.</summary>
    public static string LoadingFailure(string file)
    {
        if (KeptFile.NoFileAt(file) is { } notAFile)
            return notAFile;
        try
        {
            NativeLibrary.Free(NativeLibrary.Load(file));
            return "it does not load";
        }
        catch (Exception error) when (error is DllNotFoundException or BadImageFormatException)
        {
            return LoaderReason(error.Message, file);
        }
    }

    /// <summary>
    /// The loader's words for the file itself, as it writes them on a line of their own ("PATH: REASON"), or the words
    /// of another file that it needed.
    /// </summary>
    public static string LoaderReason(string message, string file)
    {
        string[] lines = message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string? own = lines.FirstOrDefault(line => line.StartsWith(file + ": ", StringComparison.Ordinal));
        return own is not null ? own[(file.Length + 2)..]
            : lines.Length > 1 ? lines[^1]
            : lines.FirstOrDefault() ?? message;
    }

    // Something at the name, even a link that leads nowhere or round in a loop, which the loader tries and fails on.
    private static bool Stands(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;
}
