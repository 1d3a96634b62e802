using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Numerics;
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
/// the rest cannot be looked through, and the caller is told so rather than let it pass. So is a file or an entry that
/// is an archive of a kind that the builder cannot unpack (bzip2, xz, zstd, 7z, lz4 or lzma, known by their leading
/// bytes, whatever the name), a zip's entry packed by a method of theirs, and one that is encrypted.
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

    // A local header's flag for sizes that it leaves to a descriptor after the data.
    private const ushort SizesAfterData = 0x0008;

    private const ushort Zip64Field = 0x0001;

    // A local header's flag for data encrypted, by a password of the older kind or, with the method of AES, by AES.
    private const ushort Encrypted = 0x0001;

    private const ushort Aes = 99;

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

    /// <summary>An archive that the builder cannot unpack, so that what it holds cannot be looked through.</summary>
    public sealed class SealedException(string entry, string kind)
        : Exception($"{kind}, which the builder cannot unpack")
    {
        /// <summary>The entry that is, or holds, the archive; empty for the file itself.</summary>
        public string Entry { get; } = entry;

        /// <summary>What it is, as "an xz archive", "packed by bzip2" or "encrypted".</summary>
        public string Kind { get; } = kind;
    }

    /// <summary>Each entry by its path of entries from the outermost, joined by " > ", with its bytes.</summary>
    /// <param name="name">The file's own name, which a gzip that keeps none is named after.</param>
    /// <exception cref="BoundException">The file unpacks past a bound.</exception>
    /// <exception cref="SealedException">The file, or an entry, is an archive that cannot be unpacked.</exception>
    public static IEnumerable<(string Entry, byte[] Bytes)> In(byte[] bytes, string name)
    {
        var budget = new Budget();
        return Within(bytes, name, "", 0, budget);
    }

    // The leading bytes of each kind that its own tools write; a stream of bzip2 then starts a block, or ends at once.
    // A zstd file may begin with a skippable frame (of magic 0x184D2A50 to 0x184D2A5F), which its tools pass over.
    private static string? SealedKind(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith("BZh"u8)
        && bytes.Length >= 10
        && bytes[3] is >= (byte)'1' and <= (byte)'9'
        && (bytes[4..10].SequenceEqual(Bzip2Block) || bytes[4..10].SequenceEqual(Bzip2End))
            ? "a bzip2 archive"
        : bytes.StartsWith(Xz) ? "an xz archive"
        : bytes.StartsWith(Zstd)
        || (bytes.Length >= 4 && (bytes[0] & 0xF0) == 0x50 && bytes[1..4].SequenceEqual(ZstdSkipped))
            ? "a zstd archive"
        : bytes.StartsWith(SevenZip) ? "a 7z archive"
        : bytes.StartsWith(Lz4) || bytes.StartsWith(Lz4Legacy) ? "an lz4 archive"
        : IsLzma(bytes) ? "an lzma archive"
        : null;

    // An lzma file begins with its settings alone, so it is known by those that its tools write, as they themselves
    // tell one: the literal settings within their range, a dictionary of 4 KiB at least that is a power of two or one
    // and a half of it, a size unknown (all ones) or under 256 GiB, and a stream whose first byte is zero.
    private static bool IsLzma(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 14 || bytes[0] >= 9 * 5 * 5 || bytes[13] != 0)
            return false;
        uint dictionary = BinaryPrimitives.ReadUInt32LittleEndian(bytes[1..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(bytes[5..]);
        uint top = dictionary == 0 ? 0 : 1u << (31 - BitOperations.LeadingZeroCount(dictionary));
        return dictionary >= 4096
            && (dictionary == top || dictionary == top + (top >> 1) || dictionary == uint.MaxValue)
            && (size == ulong.MaxValue || size < 1UL << 38);
    }

    private static ReadOnlySpan<byte> Bzip2Block => [0x31, 0x41, 0x59, 0x26, 0x53, 0x59];

    private static ReadOnlySpan<byte> Bzip2End => [0x17, 0x72, 0x45, 0x38, 0x50, 0x90];

    private static ReadOnlySpan<byte> Xz => [0xFD, 0x37, 0x7A, 0x58, 0x5A, 0x00];

    private static ReadOnlySpan<byte> Zstd => [0x28, 0xB5, 0x2F, 0xFD];

    private static ReadOnlySpan<byte> ZstdSkipped => [0x2A, 0x4D, 0x18];

    private static ReadOnlySpan<byte> SevenZip => [0x37, 0x7A, 0xBC, 0xAF, 0x27, 0x1C];

    private static ReadOnlySpan<byte> Lz4 => [0x04, 0x22, 0x4D, 0x18];

    // What lz4 writes when asked for its older form.
    private static ReadOnlySpan<byte> Lz4Legacy => [0x02, 0x21, 0x4C, 0x18];

    // The methods of a zip's entry that its writers offer beside stored and deflated, none of which the builder unpacks.
    private static string? SealedMethod(ushort method) =>
        method switch
        {
            9 => "Deflate64",
            12 => "bzip2",
            14 => "LZMA",
            93 => "zstd",
            95 => "xz",
            98 => "PPMd",
            _ => null,
        };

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
        if (SealedKind(bytes) is { } kind)
            throw new SealedException(path, kind);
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
        // A tar's members lie in it as they are: those are all that it holds, and they are not looked for twice. Past
        // damage, what is left is looked through as bytes.
        int from = 0;
        if (IsTar(bytes))
        {
            (List<(string, byte[])> tar, from) = TarMembers(bytes);
            foreach ((string entry, byte[] inner) in tar)
                yield return (entry, Taken(inner, Joined(path, entry), budget));
        }
        var signatures = new Signatures(bytes);
        for (int at = from; at < bytes.Length; )
        {
            int next = signatures.Next(at);
            if (next < 0)
                yield break;
            (string Entry, byte[] Bytes, int End)? found =
                bytes[next] == ZipEntry[0]
                    ? ZipMember(bytes, next, path, budget)
                    : GzipMember(bytes, next, name, path, budget, signatures);
            if (found is var (entry, inner, end))
            {
                yield return (entry, inner);
                at = Math.Max(end, next + 1);
            }
            else
                at = next + 1;
        }
    }

    // Where the next zip or gzip header may start. Each signature is looked for again only once the scan has passed
    // where it was last found, so that a zip of thousands of entries is looked through once, not once an entry.
    private sealed class Signatures(byte[] bytes)
    {
        private const int NotYetLooked = -2;

        private int zip = NotYetLooked;

        private int gzip = NotYetLooked;

        // Before this, a gzip header lies within members already unpacked as one text.
        public int GzipsFrom { get; set; }

        public int Next(int from)
        {
            zip = Found(ZipEntry, zip, from);
            gzip = Found(Gzip, gzip, Math.Max(from, GzipsFrom));
            return zip < 0 ? gzip
                : gzip < 0 ? zip
                : Math.Min(zip, gzip);
        }

        // None (-1) stays none: nothing lies further on.
        private int Found(ReadOnlySpan<byte> signature, int found, int from)
        {
            if (found == -1 || found >= from)
                return found;
            int index = bytes.AsSpan(Math.Min(from, bytes.Length)).IndexOf(signature);
            return index < 0 ? -1 : from + index;
        }
    }

    private static bool IsGzipHeader(byte[] bytes, int at) =>
        at + 10 <= bytes.Length && bytes.AsSpan(at).StartsWith(Gzip) && (bytes[at + 3] & GzipReserved) == 0;

    // A local header: its method, its sizes, its name and its extra field, then the data. A stored entry is taken to the
    // size its header gives, or its zip64 field where the header's is all ones; one whose sizes follow its data, as a
    // writer that streams lays it, is taken to its descriptor, else to the next header. Empty files and folders are
    // entries of none.
    private static (string, byte[], int)? ZipMember(byte[] bytes, int at, string path, Budget budget)
    {
        if (at + ZipHeaderSize > bytes.Length)
            return null;
        ReadOnlySpan<byte> header = bytes.AsSpan(at, ZipHeaderSize);
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(header[6..]);
        ushort method = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
        uint packedSize = BinaryPrimitives.ReadUInt32LittleEndian(header[18..]);
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[26..]);
        int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        long data = (long)at + ZipHeaderSize + nameLength + extraLength;
        if (data > bytes.Length)
            return null;
        string entry = Named(bytes.AsSpan(at + ZipHeaderSize, nameLength));
        // Only of a method that a writer uses: the flag alone, which random bytes that read as a header set as often as
        // not, is no sign of an entry.
        if ((flags & Encrypted) != 0 && (method is Stored or Deflated or Aes || SealedMethod(method) is not null))
            throw new SealedException(Joined(path, entry), "encrypted");
        if (SealedMethod(method) is { } sealedBy)
            throw new SealedException(Joined(path, entry), $"packed by {sealedBy}");
        if (method is not (Stored or Deflated))
            return null;
        if (method == Stored)
        {
            ulong? size =
                (flags & SizesAfterData) != 0 ? null
                : packedSize == uint.MaxValue
                    ? Zip64PackedSize(bytes.AsSpan(at + ZipHeaderSize + nameLength, extraLength))
                : packedSize;
            // A size past the end, however large, is taken to the end.
            int end =
                size is not { } given ? StreamedEnd(bytes, (int)data)
                : given >= (ulong)(bytes.Length - data) ? bytes.Length
                : (int)(data + (long)given);
            return (entry, Taken(bytes[(int)data..end], Joined(path, entry), budget), end);
        }
        using var inflated = new DeflateStream(
            new MemoryStream(bytes, (int)data, bytes.Length - (int)data, writable: false),
            CompressionMode.Decompress
        );
        return (entry, Unpacked(inflated, Joined(path, entry), budget), (int)data);
    }

    // A local header's zip64 field holds the entry's size and then its packed size.
    private static ulong? Zip64PackedSize(ReadOnlySpan<byte> extra)
    {
        while (extra.Length >= 4)
        {
            ushort id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
            int length = Math.Min(BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]), extra.Length - 4);
            if (id == Zip64Field && length >= 16)
                return BinaryPrimitives.ReadUInt64LittleEndian(extra[12..]);
            extra = extra[(4 + length)..];
        }
        return null;
    }

    // The descriptor that gives the length of the data before it, or the next local or central header, or the end.
    private static int StreamedEnd(byte[] bytes, int data)
    {
        for (int at = data; at + 4 <= bytes.Length; at++)
        {
            int found = bytes.AsSpan(at).IndexOf("PK"u8);
            if (found < 0 || (at += found) + 4 > bytes.Length)
                break;
            switch ((bytes[at + 2], bytes[at + 3]))
            {
                case (3, 4) or (1, 2):
                    return at;
                case (7, 8) when IsDescriptorOf(bytes, at, at - data):
                    return at;
            }
        }
        return bytes.Length;
    }

    // Its signature, the data's check and its packed size, of 4 bytes or of 8 in a zip64 one.
    private static bool IsDescriptorOf(byte[] bytes, int at, long length) =>
        (at + 12 <= bytes.Length && BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 8)) == length)
        || (at + 16 <= bytes.Length && BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(at + 8)) == (ulong)length);

    // Named by the name that it keeps, else as gunzip names what it unpacks. The members that follow it are unpacked with
    // it, as gunzip joins them, and are not unpacked again each on its own: the headers found among the bytes that they
    // took are passed over, but for the last reads, which may reach past them.
    private static (string, byte[], int)? GzipMember(
        byte[] bytes,
        int at,
        string name,
        string path,
        Budget budget,
        Signatures signatures
    )
    {
        if (!IsGzipHeader(bytes, at))
            return null;
        string entry = KeptName(bytes, at) ?? Unzipped(name);
        var packed = new MemoryStream(bytes, at, bytes.Length - at, writable: false);
        byte[] unpacked;
        using (var unpacking = new GZipStream(new ReadInSteps(packed), CompressionMode.Decompress))
            unpacked = Unpacked(unpacking, Joined(path, entry), budget);
        signatures.GzipsFrom = (int)Math.Max(signatures.GzipsFrom, at + packed.Position - 2 * ReadInSteps.Step);
        return (entry, unpacked, at + 1);
    }

    // Hands a stream's bytes over a few at a time, so that what a reader took shows, by the stream's position, to within
    // a step of what it needed.
    private sealed class ReadInSteps(Stream stream) : Stream
    {
        public const int Step = 4096;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) =>
            stream.Read(buffer, offset, Math.Min(count, Step));

        public override int Read(Span<byte> buffer) => stream.Read(buffer[..Math.Min(buffer.Length, Step)]);

        public override void Flush() { }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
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

    // A tar cut short or damaged gives the members before the damage, as tar takes them out (the last one as far as it
    // goes), and where the damage begins: the end for a whole one.
    private static (List<(string, byte[])> Members, int Damaged) TarMembers(byte[] bytes)
    {
        List<(string, byte[])> members = [];
        var archive = new MemoryStream(bytes, writable: false);
        int read = 0;
        try
        {
            using var reader = new TarReader(archive, leaveOpen: true);
            while (reader.GetNextEntry(copyData: false) is { } member)
            {
                if (member.DataStream is { } data)
                {
                    using var held = new MemoryStream();
                    data.CopyTo(held);
                    members.Add((Named(Encoding.UTF8.GetBytes(member.Name)), held.ToArray()));
                }
                read = (int)archive.Position;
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
            return (members, read);
        }
        return (members, bytes.Length);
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
