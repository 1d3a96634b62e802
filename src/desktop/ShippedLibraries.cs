using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Lanes.Client;

namespace Lanes.Desktop;

/// <summary>
/// The native libraries that ship in the program's folders, as an installation that went wrong leaves them. The
/// runtime looks for a library under several names in each of those folders, and hands the system's loader whatever
/// stands at each name until one loads: a pipe there holds it, and the start with it, until something writes into it,
/// past any signal but a kill, a device is read as what it drives, and a file cut short is mapped past its end, which
/// kills the process at the first touch. So each of those that stands at a name that the runtime reaches before a file
/// loads is refused here, unopened, before the first use of its library.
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

    // Where a 64-bit, little-endian ELF file keeps the place and size of its program headers, and where each of those
    // keeps the place and size in the file of a part that the loader maps.
    private const int HeaderSize = 64;
    private const int ProgramTableAt = 0x20;
    private const int ProgramEntrySizeAt = 0x36;
    private const int ProgramCountAt = 0x38;
    private const int PartAt = 0x08;
    private const int PartSizeAt = 0x20;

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
    /// What stops the runtime where it looks for the library, before a file there loads: a pipe or a device, its links
    /// followed, which would hold it or be read as what it drives, with its reason in the game's words ("Is a pipe, not a
    /// file"), or a file cut short, which the system's loader would map past its end; null where none does. The runtime
    /// opens nothing after the first file that loads, and passes by what the loader turns down, a folder or an empty
    /// file: none of those is in its way.
    /// </summary>
    public static (string File, Wording Reason, (long Length, long End)? Cut)? InTheWay(string name)
    {
        foreach (string path in Looked(name))
        {
            if (KeptFile.IsPipe(path))
                return (path, StartWords.LockIsAPipe, null);
            if (KeptFile.IsDevice(path))
                return (path, StartWords.LockIsADevice, null);
            if (KeptFile.NoFileAt(path) is not null || !File.Exists(path))
                continue;
            if (CutShort(path) is { } cut)
                return (path, StartWords.LibraryCutShort(path, cut.Length, cut.End), cut);
            // Loaded from where the runtime would load it, this is the library that its first use gets.
            if (NativeLibrary.TryLoad(path, out _))
                return null;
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
        // A file cut short is told whole, the others by what they are.
        if (InTheWay(name) is ({ } file, { } reason, var cut))
            return cut is null ? StartWords.LibraryUnusable(file, reason) : reason;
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

    /// <summary>
    /// Where an ELF file ends by its program headers and the parts that they place, when that is past its length. The
    /// loader reads nothing else: the symbols and the section table after the last part are for tools, and a file
    /// that lost only those loads and runs as the whole one does. Any other file, or one that cannot be read, is the
    /// loader's to judge.
    /// </summary>
    public static (long Length, long End)? CutShort(string file)
    {
        try
        {
            using FileStream stream = File.OpenRead(file);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (
                stream.Read(header) < HeaderSize
                || !header[..4].SequenceEqual("\u007fELF"u8)
                || header[4..6] is not [2, 1]
            )
                return null;
            long programs = Offset(header, ProgramTableAt);
            int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header[ProgramEntrySizeAt..]);
            int count = BinaryPrimitives.ReadUInt16LittleEndian(header[ProgramCountAt..]);
            long end = programs + (long)entrySize * count;
            if (end <= stream.Length && entrySize >= PartSizeAt + 8)
            {
                Span<byte> entry = stackalloc byte[entrySize];
                for (int i = 0; i < count; i++)
                {
                    stream.Position = programs + (long)i * entrySize;
                    stream.ReadExactly(entry);
                    end = Math.Max(end, Offset(entry, PartAt) + Offset(entry, PartSizeAt));
                }
            }
            return end > stream.Length ? (stream.Length, end) : null;
        }
        catch (Exception unread) when (unread is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Offsets past what a long holds are no file's: they are taken as the farthest end there is.
    private static long Offset(ReadOnlySpan<byte> bytes, int at) =>
        (long)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(bytes[at..]), long.MaxValue / 4);
}
