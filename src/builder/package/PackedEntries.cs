using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;

namespace Lanes.Builder;

/// <summary>
/// The files packed inside a file's bytes, as a player's unpacker would take them out: the entries of a zip, deflated
/// or stored, found by their own headers wherever they lie (so that a zip cut short before its index, or one put after
/// a video's bytes, gives what its entries hold), the text of a gzip, and the members of a tar; and those inside each of
/// them in turn. Nothing is written anywhere, so an entry's path, however it climbs, is only a name.
/// </summary>
/// <remarks>
/// What a file may unpack to is bounded, in depth, in bytes and in entries, for all its levels together: past a bound
/// the rest cannot be looked through, and the caller is told so rather than let it pass.
/// </remarks>
internal static class PackedEntries
{
    public const int MostLevels = 8;

    public const long MostBytes = 256L << 20;

    public const int MostEntries = 65_536;

    private static ReadOnlySpan<byte> ZipEntry => [0x50, 0x4B, 0x03, 0x04];

    private static ReadOnlySpan<byte> Gzip => [0x1F, 0x8B, 0x08];

    private const int ZipHeaderSize = 30;

    private const ushort Stored = 0;

    private const ushort Deflated = 8;

    // The bits of a gzip's flags that no writer sets.
    private const byte GzipReserved = 0xE0;

    private const byte GzipHasName = 0x08;

    private const byte GzipHasExtra = 0x04;

    private const int TarMagicAt = 257;

    /// <summary>Past a bound, what lies further in cannot be looked through.</summary>
    public sealed class BoundException(string entry, string reason) : Exception(reason)
    {
        /// <summary>The entry whose unpacking went past the bound.</summary>
        public string Entry { get; } = entry;
    }

    /// <summary>Each entry by its path of entries from the outermost, joined by " > ", with its bytes.</summary>
    /// <param name="name">The file's own name, which a gzip that keeps none is named after.</param>
    /// <exception cref="BoundException">The file unpacks past a bound.</exception>
    public static IEnumerable<(string Entry, byte[] Bytes)> In(byte[] bytes, string name)
    {
        var budget = new Budget();
        return Within(bytes, name, "", 0, budget);
    }

    private sealed class Budget
    {
        public long Bytes = MostBytes;
        public int Entries = MostEntries;
    }

    private static IEnumerable<(string, byte[])> Within(
        byte[] bytes,
        string name,
        string path,
        int level,
        Budget budget
    )
    {
        foreach ((string entry, byte[] inner) in Members(bytes, name, path, budget))
        {
            if (level >= MostLevels)
                throw new BoundException(path, $"its archives lie more than {MostLevels} deep");
            string at = Joined(path, entry);
            yield return (at, inner);
            foreach (var deeper in Within(inner, entry, at, level + 1, budget))
                yield return deeper;
        }
    }

    private static string Joined(string path, string entry) => path.Length == 0 ? entry : $"{path} > {entry}";

    // The entries of this one level.
    private static IEnumerable<(string, byte[])> Members(byte[] bytes, string name, string path, Budget budget)
    {
        // A tar's members lie in it as they are: those are all that it holds, and they are not looked for twice.
        if ((IsTar(bytes) ? TarMembers(bytes) : null) is { } tar)
        {
            foreach ((string entry, byte[] inner) in tar)
                yield return (entry, Taken(inner, Joined(path, entry), budget));
            yield break;
        }
        for (int at = 0; at < bytes.Length; )
        {
            int next = Next(bytes, at);
            if (next < 0)
                yield break;
            (string Entry, byte[] Bytes, int End)? found =
                bytes[next] == ZipEntry[0]
                    ? ZipMember(bytes, next, path, budget)
                    : GzipMember(bytes, next, name, path, budget);
            if (found is var (entry, inner, end))
            {
                yield return (entry, inner);
                at = Math.Max(end, next + 1);
            }
            else
                at = next + 1;
        }
    }

    private static int Next(byte[] bytes, int from)
    {
        ReadOnlySpan<byte> rest = bytes.AsSpan(from);
        int zip = rest.IndexOf(ZipEntry);
        int gzip = rest.IndexOf(Gzip);
        int first =
            zip < 0 ? gzip
            : gzip < 0 ? zip
            : Math.Min(zip, gzip);
        return first < 0 ? -1 : from + first;
    }

    private static bool IsGzipHeader(byte[] bytes, int at) =>
        at + 10 <= bytes.Length && bytes.AsSpan(at).StartsWith(Gzip) && (bytes[at + 3] & GzipReserved) == 0;

    // A local header: its method, its sizes, its name and its extra field, then the data. A stored entry whose size the
    // header leaves to a descriptor after it is taken to the end of the bytes.
    private static (string, byte[], int)? ZipMember(byte[] bytes, int at, string path, Budget budget)
    {
        if (at + ZipHeaderSize > bytes.Length)
            return null;
        ReadOnlySpan<byte> header = bytes.AsSpan(at, ZipHeaderSize);
        ushort method = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
        uint packedSize = BinaryPrimitives.ReadUInt32LittleEndian(header[18..]);
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[26..]);
        int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        long data = (long)at + ZipHeaderSize + nameLength + extraLength;
        if (method is not (Stored or Deflated) || data > bytes.Length)
            return null;
        string entry = Named(bytes.AsSpan(at + ZipHeaderSize, nameLength));
        if (method == Stored)
        {
            long end = packedSize == 0 ? bytes.Length : Math.Min(bytes.Length, data + packedSize);
            return (entry, Taken(bytes[(int)data..(int)end], Joined(path, entry), budget), (int)end);
        }
        using var inflated = new DeflateStream(
            new MemoryStream(bytes, (int)data, bytes.Length - (int)data, writable: false),
            CompressionMode.Decompress
        );
        return (entry, Unpacked(inflated, Joined(path, entry), budget), (int)data);
    }

    // Named by the name that it keeps, else as gunzip names what it unpacks.
    private static (string, byte[], int)? GzipMember(byte[] bytes, int at, string name, string path, Budget budget)
    {
        if (!IsGzipHeader(bytes, at))
            return null;
        string entry = KeptName(bytes, at) ?? Unzipped(name);
        using var unpacking = new GZipStream(
            new MemoryStream(bytes, at, bytes.Length - at, writable: false),
            CompressionMode.Decompress
        );
        return (entry, Unpacked(unpacking, Joined(path, entry), budget), at + 1);
    }

    private static string? KeptName(byte[] bytes, int at)
    {
        byte flags = bytes[at + 3];
        if ((flags & GzipHasName) == 0)
            return null;
        int from = at + 10;
        if ((flags & GzipHasExtra) != 0)
        {
            if (from + 2 > bytes.Length)
                return null;
            from += 2 + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(from));
        }
        if (from >= bytes.Length)
            return null;
        int length = bytes.AsSpan(from).IndexOf((byte)0);
        return length < 0 ? null : Named(bytes.AsSpan(from, length));
    }

    private static string Unzipped(string name) =>
        name.EndsWith(".tgz", StringComparison.OrdinalIgnoreCase) ? name[..^4] + ".tar"
        : name.EndsWith(".gz", StringComparison.OrdinalIgnoreCase) ? name[..^3]
        : name;

    private static bool IsTar(byte[] bytes) =>
        bytes.Length >= TarMagicAt + 5 && bytes.AsSpan(TarMagicAt, 5).SequenceEqual("ustar"u8);

    // A tar cut short or damaged gives the members before the damage, and is then looked through as bytes.
    private static List<(string, byte[])>? TarMembers(byte[] bytes)
    {
        List<(string, byte[])> members = [];
        try
        {
            using var reader = new TarReader(new MemoryStream(bytes, writable: false));
            while (reader.GetNextEntry(copyData: false) is { } member)
            {
                if (member.DataStream is not { } data)
                    continue;
                using var read = new MemoryStream();
                data.CopyTo(read);
                members.Add((Named(Encoding.UTF8.GetBytes(member.Name)), read.ToArray()));
            }
        }
        catch (Exception error)
            when (error
                    is IOException
                        or InvalidDataException
                        or FormatException
                        or ArgumentException
                        or OverflowException
            )
        {
            return null;
        }
        return members;
    }

    private static byte[] Taken(byte[] bytes, string entry, Budget budget)
    {
        Count(budget, entry);
        Spend(budget, entry, bytes.Length);
        return bytes;
    }

    // What a stream unpacks to, as far as it goes: damaged data gives what came before the damage.
    private static byte[] Unpacked(Stream unpacking, string entry, Budget budget)
    {
        Count(budget, entry);
        using var unpacked = new MemoryStream();
        byte[] block = new byte[81_920];
        try
        {
            while (unpacking.Read(block) is var read and > 0)
            {
                Spend(budget, entry, read);
                unpacked.Write(block, 0, read);
            }
        }
        catch (InvalidDataException) { }
        return unpacked.ToArray();
    }

    private static void Count(Budget budget, string entry)
    {
        if (--budget.Entries < 0)
            throw new BoundException(entry, $"it holds more than {MostEntries} packed entries");
    }

    private static void Spend(Budget budget, string entry, long bytes)
    {
        budget.Bytes -= bytes;
        if (budget.Bytes < 0)
            throw new BoundException(entry, $"it unpacks to more than {MostBytes >> 20} MiB");
    }

    // An entry's name is told as it is, but for the characters that would move or colour the line that tells it.
    private static string Named(ReadOnlySpan<byte> name)
    {
        string text = Encoding.UTF8.GetString(name);
        return string.Create(
            text.Length,
            text,
            (chars, from) =>
            {
                for (int i = 0; i < chars.Length; i++)
                    chars[i] = char.IsControl(from[i]) ? '?' : from[i];
            }
        );
    }
}
