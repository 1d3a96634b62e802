using System.Buffers.Binary;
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

    // Where a 64-bit, little-endian ELF file keeps the place and size of its program headers, and where each of those
    // keeps the place and size in the file of a part that the loader maps.
    private const int HeaderSize = 64;
    private const int ProgramTableAt = 0x20;
    private const int ProgramEntrySizeAt = 0x36;
    private const int ProgramCountAt = 0x38;
    private const int PartAt = 0x08;
    private const int PartSizeAt = 0x20;

    /// <summary>Why the library cannot be used, or null once it is loaded.</summary>
    public static string? Problem()
    {
        // A pipe would hold the loader, and this check, until something wrote into it, and a device is opened only to
        // be read: neither is looked into, at any name that the loader would try. A folder is no library either,
        // whatever the runtime would call it.
        if (ShippedLibraries.InTheWay(ShippedLibraries.Window) is ({ } inTheWay, { } reason))
            return $"the window library {inTheWay} cannot be loaded: {reason.English}";
        string? file = ShippedLibraries.Shipped(ShippedLibraries.Window);
        if (file is not null && KeptFile.NoFileAt(file) is { } notAFile)
            return $"the window library {file} cannot be loaded: {notAFile}";
        if (file is not null && CutShort(file) is { } cut)
            return $"the window library {file} is cut short: it holds {cut.Length} bytes of its {cut.End}";
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            return null;
        }
        // Windows tells a library made for another processor by an image format of its own.
        catch (Exception error) when (error is DllNotFoundException or BadImageFormatException)
        {
            return file is null
                ? $"the window library {FileName} is missing from {Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)}"
                : $"the window library {file} cannot be loaded: {ShippedLibraries.LoaderReason(error.Message, file)}";
        }
        catch (EntryPointNotFoundException)
        {
            return $"the window library {file ?? FileName} is not the window library that the game was made with";
        }
    }

    /// <summary>
    /// Where an ELF file ends by its program headers and the parts that they place, when that is past its length. The
    /// loader reads nothing else: the symbols and the section table after the last part are for tools, and a file
    /// that lost only those loads and runs as the whole one does. Any other file, or one that cannot be read, is the
    /// loader's to judge.
    /// </summary>
    private static (long Length, long End)? CutShort(string file)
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
