/*
 * Builds packages from content that holds one archive and checks whether the build is refused, and
 * in which words. One test hides the signing key in archives that the builder can unpack, whose
 * bytes Holding makes from a case's description, since the key is new in every run. The other
 * gives archives that it cannot unpack, mostly from fixed bytes, where no key needs to be inside
 * for the build to stop. Both lay out the least content with WriteContent, add the archive and
 * call AppPackage.Write; a case with no expected words must build without an exception. The
 * helpers at the end make zips, gzips and tars in memory, some of them deliberately cut short or
 * laid out by hand.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Lanes.Runtime;

namespace Lanes.Builder.Tests;

/// <summary>
/// An archive among the content is copied or packed as its bytes, and every player who has the game can unpack it: the
/// signing key inside a zip, a gzip or a tar, at any depth, is as much in the package as one lying loose.
/// </summary>
public sealed class ArchivedKeyTests : IDisposable
{
    /// <summary>
    /// Holds the content, the package and, beside them, the key's own file, so that one listing of
    /// its root shows whatever a build wrote anywhere among them.
    /// </summary>
    private readonly TempFolder folder = new();

    // Each case is the content file, what it holds, and the words of its refusal beside the file's name; an empty one
    // for a build that goes through.
    public static TheoryData<string, string, string> Archives =>
        new()
        {
            { "videos/keys.zip", "the key deflated", "as its entry publisher.pem" },
            { "videos/keys.zip", "the key as base64 on one line, stored", "as its entry secret.txt" },
            { "lua/keys.tar.gz", "the key in a tar, gzipped", "as its entry keys.tar > secrets/publisher.pem" },
            { "videos/publisher.pem.gz", "the key gzipped", "as its entry publisher.pem" },
            {
                "videos/nested.zip",
                "the key five zips deep, at a path that climbs out",
                "as its entry 1.zip > 2.zip > 3.zip > 4.zip > ../../publisher.pem"
            },
            {
                "videos/damaged.zip",
                "the key deflated in a zip cut short before its index",
                "as its entry publisher.pem"
            },
            { "videos/appended.mp4", "a zip of the key after a video's bytes", "as its entry publisher.pem" },
            { "videos/deep.zip", "a zip nine zips deep", "archives lie more than 8 deep" },
            { "videos/bomb.zip", "an entry that unpacks to 300 MiB", "unpacks to more than 256 MiB" },
            { "videos/other.zip", "another key deflated", "" },
            { "art/sources.zip", "a dozen folders, each with an empty file", "" },
            {
                "videos/streamed.zip",
                "the key stored after a dozen entries whose sizes follow their data",
                "as its entry publisher.pem"
            },
            {
                "videos/large.zip",
                "the key stored after a dozen entries whose sizes lie in a zip64 field",
                "as its entry publisher.pem"
            },
            {
                "videos/lying.zip",
                "the key stored after an entry whose zip64 field gives a size past any end",
                "as its entry notes/0.txt"
            },
            { "lua/log.txt.gz", "a text gzipped in 300 members", "" },
            { "videos/members.gz", "the key split between two gzip members", "as its entry members" },
            { "videos/two.gz", "a gzip, a few bytes of no archive, then the key gzipped", "as its entry two" },
        };

    /// <summary>
    /// The description of a case must match an arm of Holding word for word, because it is what
    /// picks the archive's bytes; the expected words are looked for as a part of the message and
    /// need not be the whole of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Archives))]
    public void TheSigningKeyInsideAnArchiveAmongTheContentStopsTheBuildNamingTheFileAndTheEntry(
        string place,
        string what,
        string said
    )
    {
        WriteContent();
        // The key's file lies beside the content folder and not in it, so a refusal can come from
        // nothing but the archive.
        string outside = folder.PathOf("publisher.pem");
        using (PublisherKey made = PublisherKey.Create())
            made.Save(outside);
        using PublisherKey key = PublisherKey.Read(outside);
        byte[] pem = File.ReadAllBytes(outside);
        folder.Write($"content/{place}", Holding(what, pem));
        // Taken after the archive is in place and before the build starts, so that an equal
        // listing afterwards means that not even the package folder was made.
        string[] before = Directory.GetFileSystemEntries(folder.Root, "*", SearchOption.AllDirectories);

        Exception? refused = Record.Exception(() => AppPackage.Write(Content, Package, key));

        if (said.Length == 0)
        {
            Assert.Null(refused);
            // The signature stands for a finished build here: a case that goes through must end in
            // a signed package and not merely raise no exception.
            Assert.True(File.Exists(Path.Combine(Package, "hotfix_ver.txt.sig")));
            return;
        }
        string message = Assert.IsType<ContentException>(refused).Message;
        Assert.StartsWith($"{place}: ", message);
        Assert.Contains(said, message);
        Assert.Contains("move it out of the content", message);
        // The second line of the PEM, at index 1, is the first one of the key's own base64, after
        // the BEGIN line. The message may name where the key lies but must not repeat any of that
        // line.
        Assert.DoesNotContain(Encoding.ASCII.GetString(pem).Split('\n')[1], message);
        // Nothing was unpacked onto the disk, neither where an entry's path points nor anywhere else.
        Assert.Equal(before, Directory.GetFileSystemEntries(folder.Root, "*", SearchOption.AllDirectories));
    }

    // Archives of "notes\n" as the kinds' own tools write them, which the builder cannot unpack: what they hold, a key
    // as well as notes, would go to every player unseen.
    private const string Bzip2 = "QlpoOTFBWSZTWZYd4xAAAAFBgAAQAgGMACAAMMAIY0FYXC7kinChISw7xiA=";
    private const string Xz =
        "/Td6WFoAAATm1rRGAgAhARYAAAB0L+WjAQAFbm90ZXMKAAAAXHkqt5wRtN4AAR4GwS+kHR+2830BAAAAAARZWg==";
    private const string Zstd = "KLUv/SQGMQAAbm90ZXMKMlytCQ==";
    private const string SevenZip =
        "N3q8ryccAAR21nLoCgAAAAAAAABaAAAAAAAAAIvtmGwBAAVub3RlcwoAAQQGAAEJCgAHCwEAASEhAQAMBgAICgE+0tjWAAAFARkMAAAAAAAAAAAAAAAAERUAbgBvAHQAZQBzAC4AdAB4AHQAAAAUCgEAxfEBo9aa3QEVBgEAIICkgQAA";
    private const string Lz4 = "BCJNGGRApwYAAIBub3RlcwoAAAAAmyJBlw==";
    private const string Lz4Legacy = "AiFMGAcAAABgbm90ZXMK";
    private const string Lzma = "XQAAgAD//////////wA3G8ru5lpA/hB///5t+AA=";

    // Zips of "notes\n" stored, and of forty lines of notes deflated, each with a password (zip -P), and of the notes
    // stored with AES (7-Zip's -mem=AES256).
    private const string ZipEncrypted =
        "UEsDBAoACQAAADeIIl4+0tjWEgAAAAYAAAAJABwAbm90ZXMudHh0VVQJAAN6LTlrei05a3V4CwABBAAAAAAEAAAAADlE+K1a/dy2HFL8zYR5Dstf+lBLBwg+0tjWEgAAAAYAAABQSwECHgMKAAkAAAA3iCJePtLY1hIAAAAGAAAACQAYAAAAAAABAAAApIEAAAAAbm90ZXMudHh0VVQFAAN6LTlrdXgLAAEEAAAAAAQAAAAAUEsFBgAAAAABAAEATwAAAGUAAAAAAA==";
    private const string ZipEncryptedDeflated =
        "UEsDBBQACQAIADmIIl5yhssmKAAAAPgCAAAIABwAbG9uZy50eHRVVAkAA34tOWt+LTlrdXgLAAEEAAAAAAQAAAAAyTTpsVJ4Q1GB4RlcZHpdhNcWEAPNnxO4fNPTwZRYHEaCtvLGu2u5fVBLBwhyhssmKAAAAPgCAABQSwECHgMUAAkACAA5iCJecobLJigAAAD4AgAACAAYAAAAAAABAAAApIEAAAAAbG9uZy50eHRVVAUAA34tOWt1eAsAAQQAAAAABAAAAABQSwUGAAAAAAEAAQBOAAAAegAAAAAA";
    private const string ZipAes =
        "UEsDBDMAAQBjADiIIl4AAAAAIgAAAAYAAAAJAAsAbm90ZXMudHh0AZkHAAIAQUUDAAAgAGIcSbpt3do3KORLQpVoqP3+p4rsVA8mPWfity5at+p5UEsBAj8DMwABAGMAOIgiXgAAAAAiAAAABgAAAAkALwAAAAAAAAAggKSBAAAAAG5vdGVzLnR4dAoAIAAAAAAAAQAYAM+R9vLamt0BAAAAAAAAAAAAAAAAAAAAAAGZBwACAEFFAwAAUEsFBgAAAAABAAEAZgAAAFQAAAAAAA==";
    /// <summary>
    /// The zip itself can be opened and its index read; it is the packing method of its one entry
    /// that the builder cannot undo, so the refusal names the entry and not the file as a whole.
    /// </summary>
    private const string ZipOfBzip2 =
        "UEsDBC4AAAAMANqDIl4+0tjWLAAAAAYAAAAJAAAAbm90ZXMudHh0QlpoOTFBWSZTWZYd4xAAAAFBgAAQAgGMACAAMMAIY0FYXC7kinChISw7xiBQSwECLgMuAAAADADagyJePtLY1iwAAAAGAAAACQAAAAAAAAAAAAAApIEAAAAAbm90ZXMudHh0UEsFBgAAAAABAAEANwAAAFMAAAAAAA==";

    // Each case is the content file, its bytes, and the words of its refusal beside the file's name; an empty one for a
    // build that goes through.
    public static TheoryData<string, byte[], string> Sealed =>
        new()
        {
            { "videos/notes.txt.bz2", Convert.FromBase64String(Bzip2), "is a bzip2 archive" },
            { "videos/notes.txt.xz", Convert.FromBase64String(Xz), "is an xz archive" },
            { "lua/notes.txt.zst", Convert.FromBase64String(Zstd), "is a zstd archive" },
            { "videos/notes.7z", Convert.FromBase64String(SevenZip), "is a 7z archive" },
            { "videos/notes.txt.lz4", Convert.FromBase64String(Lz4), "is an lz4 archive" },
            { "lua/notes.txt.lz4", Convert.FromBase64String(Lz4Legacy), "is an lz4 archive" },
            { "videos/notes.txt.lzma", Convert.FromBase64String(Lzma), "is an lzma archive" },
            { "videos/intro.mp4", Convert.FromBase64String(Xz), "is an xz archive" },
            {
                "videos/skipped.zst",
                [0x5E, 0x2A, 0x4D, 0x18, 4, 0, 0, 0, .. "skip"u8, .. Convert.FromBase64String(Zstd)],
                "is a zstd archive"
            },
            {
                "videos/sources.zip",
                Zip(("readme.txt", "sources"u8.ToArray()), ("art/notes.tar.zst", Convert.FromBase64String(Zstd))),
                "its entry art/notes.tar.zst is a zstd archive"
            },
            {
                "lua/notes.tar.gz",
                Gzip(Tar(("notes.7z", Convert.FromBase64String(SevenZip)))),
                "its entry notes.tar > notes.7z is a 7z archive"
            },
            { "videos/notes.zip", Convert.FromBase64String(ZipOfBzip2), "its entry notes.txt is packed by bzip2" },
            { "videos/secret.zip", Convert.FromBase64String(ZipEncrypted), "its entry notes.txt is encrypted" },
            { "lua/secret.zip", Convert.FromBase64String(ZipEncryptedDeflated), "its entry long.txt is encrypted" },
            { "videos/aes.zip", Convert.FromBase64String(ZipAes), "its entry notes.txt is encrypted" },
            {
                "videos/sources.tar.gz",
                Gzip(Tar(("sources.zip", Convert.FromBase64String(ZipAes)))),
                "its entry sources.tar > sources.zip > notes.txt is encrypted"
            },
            // Cut short, as a copy or a download stopped part way: tar takes out the members before the cut.
            {
                "videos/notes.tar",
                Tar(("notes.txt.xz", Convert.FromBase64String(Xz)), ("filler.bin", new byte[20_000]))[..^11_024],
                "its entry notes.txt.xz is an xz archive"
            },
            {
                "lua/notes.tgz",
                Gzip(Tar(("notes.7z", Convert.FromBase64String(SevenZip)))[..^800]),
                "its entry notes.tar > notes.7z is a 7z archive"
            },
            { "videos/notes.xz", "notes, not an archive"u8.ToArray(), "" },
            // An lzma file has no mark of its own, only a header of settings that its tools would write.
            { "videos/blank.bin", new byte[64], "" },
            // A video's bytes that happen to read as a zip's header with its flag of encryption, but of no method.
            { "videos/clip.bin", [.. "PK\u0003\u0004"u8, 20, 0, 1, 0, 0x2A, 0x7F, .. new byte[40]], "" },
            { "lua/BZh9.txt", "BZh9 is how a bzip2 begins, 7z\u00bc\u00af too"u8.ToArray(), "" },
        };

    /// <summary>
    /// Some cases guard against a look at the file's name or first bytes alone: an xz archive is
    /// called intro.mp4, plain text is called notes.xz, and skipped.zst begins with a skippable
    /// frame of four bytes before the zstd data proper. Text that merely begins like a bzip2 must
    /// pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sealed))]
    public void AnArchiveThatTheBuilderCannotUnpackStopsTheBuildNamingTheFileAndWhy(
        string place,
        byte[] bytes,
        string said
    )
    {
        WriteContent();
        // The key made next is not in these bytes. The build is to stop because it cannot look
        // inside, whether or not there is anything to find.
        folder.Write($"content/{place}", bytes);
        using PublisherKey key = PublisherKey.Create();

        Exception? refused = Record.Exception(() => AppPackage.Write(Content, Package, key));

        if (said.Length == 0)
        {
            Assert.Null(refused);
            return;
        }
        string message = Assert.IsType<ContentException>(refused).Message;
        // Compares the whole message, so a change to the builder's wording has to be made here
        // too. The varying part, such as "is a 7z archive" or "its entry notes.txt is encrypted",
        // comes from the case.
        Assert.Equal(
            $"{place}: {said}, which the builder cannot unpack, so it cannot be looked through for the private key "
                + "that signs this build, which the package would carry to every player unseen: put in what it holds "
                + "as it is, or packed as zip (stored or deflated), gzip or tar",
            message
        );
        // The refusal comes before the package folder is even created, so nothing half-built is
        // left behind.
        Assert.False(Directory.Exists(Package));
    }

    /// <summary>
    /// Gives the archive for a case of Archives. A description that matches no arm falls to the
    /// last one, a zip of another key, which is how "another key deflated" gets its bytes; a
    /// misspelt description would therefore hold no signing key, and its refusal would not come.
    /// </summary>
    private static byte[] Holding(string what, byte[] pem)
    {
        using var same = ECDsa.Create();
        same.ImportFromPem(Encoding.ASCII.GetString(pem));
        // The zip cut short loses 200 bytes. Its index takes 137 of them: 46 and a name for each
        // entry, 13 and 10 letters long, and 22 for the end record. The other 63 come off the
        // filler, whose random bytes deflate cannot shrink, so the key's entry before it stays
        // whole. The video's case is the reverse: a sound zip that begins only after other bytes,
        // where a check of the file's start would not see it.
        return what switch
        {
            "the key deflated" => Zip(("publisher.pem", pem)),
            "the key as base64 on one line, stored" => Zip(
                CompressionLevel.NoCompression,
                ("secret.txt", Encoding.ASCII.GetBytes($"key={Convert.ToBase64String(same.ExportPkcs8PrivateKey())}"))
            ),
            "the key in a tar, gzipped" => Gzip(Tar(("secrets/publisher.pem", pem))),
            "the key gzipped" => Gzip(pem),
            "the key five zips deep, at a path that climbs out" => Nested(
                Zip(("../../publisher.pem", pem)),
                [.. Enumerable.Range(1, 4).Select(level => $"{level}.zip")]
            ),
            "the key deflated in a zip cut short before its index" =>
            [
                .. Zip(("publisher.pem", pem), ("filler.bin", RandomNumberGenerator.GetBytes(4096)))[..^200],
            ],
            "a zip of the key after a video's bytes" =>
            [
                .. Encoding.ASCII.GetBytes("\0\0\0 ftypisom"),
                .. new byte[5000],
                .. Zip(("publisher.pem", pem)),
            ],
            "a zip nine zips deep" => Nested(
                Zip(("readme.txt", "nothing here"u8.ToArray())),
                [.. Enumerable.Range(1, 9).Select(level => $"{level}.zip")]
            ),
            "an entry that unpacks to 300 MiB" => Bomb(300L << 20),
            "a dozen folders, each with an empty file" => Zip([
                .. Enumerable
                    .Range(0, 12)
                    .SelectMany(folder => new[] { ($"{folder}/", Array.Empty<byte>()), ($"{folder}/.keep", []) }),
                ("readme.txt", "sources"u8.ToArray()),
            ]),
            "the key stored after a dozen entries whose sizes follow their data" => Stored(Sizes.AfterData, pem),
            "the key stored after a dozen entries whose sizes lie in a zip64 field" => Stored(Sizes.Zip64, pem),
            "the key stored after an entry whose zip64 field gives a size past any end" => Stored(Sizes.Endless, pem),
            "a text gzipped in 300 members" =>
            [
                .. Enumerable
                    .Range(0, 300)
                    .SelectMany(member =>
                        Gzip(Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat($"line {member}\n", 3000))))
                    ),
            ],
            "the key split between two gzip members" => [.. Gzip(pem[..40]), .. Gzip(pem[40..])],
            "a gzip, a few bytes of no archive, then the key gzipped" =>
            [
                .. Gzip(RandomNumberGenerator.GetBytes(100_000)),
                .. "no archive"u8,
                .. Gzip(pem),
            ],
            _ => OtherKey(),
        };
    }

    // A key of someone else's is the content's own business.
    private static byte[] OtherKey()
    {
        // Uses the curve that the publisher's keys are on, so that the key's own value, and not
        // its kind, is what tells the two apart.
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return Zip(("other.pem", Encoding.ASCII.GetBytes(other.ExportPkcs8PrivateKeyPem())));
    }

    // Each name wraps the one inside it, the first name the outermost.
    private static byte[] Nested(byte[] innermost, string[] names)
    {
        byte[] zip = innermost;
        // Works from the inside out, hence the reversed order. For "1.zip" to "4.zip" the
        // innermost zip is wrapped as 4.zip first and 1.zip last, which gives the path 1.zip >
        // 2.zip > 3.zip > 4.zip that the refusal lists. Nine names go past the limit of 8 that the
        // builder states, four stay within it.
        foreach (string name in names.Reverse())
            zip = Zip((name, zip));
        return zip;
    }

    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries) => Zip(CompressionLevel.Optimal, entries);

    /// <summary>
    /// The level decides how the key lies in the file: with NoCompression its bytes can be read
    /// straight from the zip, while with Optimal they show only once the entry is unpacked.
    /// </summary>
    private static byte[] Zip(CompressionLevel level, params (string Name, byte[] Bytes)[] entries)
    {
        using var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create))
        {
            // A zip being created takes one open entry at a time, so the stream has to close at
            // the end of each round, before the next entry is made.
            foreach ((string name, byte[] bytes) in entries)
            {
                using Stream data = archive.CreateEntry(name, level).Open();
                data.Write(bytes);
            }
        }
        // The bytes are taken after the inner block has closed the archive, because that is when
        // the zip's index is written. ToArray still works on a MemoryStream that has been closed
        // with it.
        return zip.ToArray();
    }

    /// <summary>
    /// Says where an entry made by Stored keeps its sizes, and so how a reader can tell where the
    /// entry's data ends and the next header begins.
    /// </summary>
    private enum Sizes
    {
        /// <summary>
        /// The header gives zero for both sizes, and the true ones come after the data, where a
        /// reader cannot look before it has found the data's end.
        /// </summary>
        AfterData,
        /// <summary>
        /// The header's 32-bit sizes are all ones, which sends the reader to the 64-bit ones in the
        /// extra field.
        /// </summary>
        Zip64,

        // The first entry's zip64 field gives all ones as its packed size, the others' the truth.
        Endless,
    }

    // Stored entries as a writer that streams lays them, each local header followed by its data: with its sizes in a
    // descriptor after the data, or in the zip64 field of the header. Twelve dull entries come before the key.
    private static byte[] Stored(Sizes sizes, byte[] pem)
    {
        // Local headers and data are all that goes in: no index is written at the end, so a reader
        // that starts from the index finds nothing, and the key can be reached only by going from
        // header to header.
        using var zip = new MemoryStream();
        var entries = Enumerable
            .Range(0, 12)
            .Select(entry => ($"notes/{entry}.txt", Encoding.ASCII.GetBytes($"note {entry}")))
            .Append(("publisher.pem", pem));
        foreach ((string name, byte[] data) in entries)
        {
            byte[] named = Encoding.ASCII.GetBytes(name);
            bool after = sizes == Sizes.AfterData;
            uint headerSize = after ? 0 : uint.MaxValue;
            // For the first entry of Endless this is 18,446,744,073,709,551,615, which overflows
            // when added to a position. The refusal expected for that case names notes/0.txt,
            // since data without an end takes in all that follows, the key included.
            ulong packed = sizes == Sizes.Endless && name == "notes/0.txt" ? ulong.MaxValue : (ulong)data.Length;
            // The zip64 field is 20 bytes: its id 1, its length 16, then the unpacked and the
            // packed size of 8 bytes each. The unpacked size is true even in the Endless case.
            byte[] extra = after
                ? []
                : [0x01, 0x00, 16, 0x00, .. LittleEndian((ulong)data.Length, 1), .. LittleEndian(packed, 1)];
            // The fixed part of a local header takes 30 bytes, written in three steps: 14 up to
            // the date, 12 for the checksum and the two sizes, and 4 for the lengths of the name
            // and the extra field. Bit 0x08 of the flags announces sizes after the data; method 0
            // means stored.
            zip.Write([0x50, 0x4B, 0x03, 0x04, 45, 0, (byte)(after ? 0x08 : 0), 0, 0, 0, 0, 0, 0, 0]);
            zip.Write([0, 0, 0, 0, .. LittleEndian(headerSize, 2)]);
            // Each length is written as one byte and a zero, so names and extra fields must stay
            // below 256 bytes; the longest name here has 13.
            zip.Write([(byte)named.Length, 0, (byte)extra.Length, 0, .. named, .. extra, .. data]);
            // The descriptor is its mark, a checksum left at zero and the packed and unpacked
            // sizes. As stored data is as long packed as unpacked, the same number is written
            // twice.
            if (after)
                zip.Write([0x50, 0x4B, 0x07, 0x08, 0, 0, 0, 0, .. LittleEndian((uint)data.Length, 2)]);
        }
        return zip.ToArray();
    }

    /// <summary>
    /// Writes the value as 8 bytes, as often as asked. The argument's type picks between this and
    /// the 4-byte form below, so the casts in Stored decide the width of a field. The byte order is
    /// the machine's own, so the name holds on little-endian machines.
    /// </summary>
    private static byte[] LittleEndian(ulong value, int times) =>
        [.. Enumerable.Repeat(BitConverter.GetBytes(value), times).SelectMany(bytes => bytes)];

    /// <summary>
    /// Gives 4 bytes for each repeat: 6 written twice becomes 06 00 00 00 06 00 00 00, the two
    /// equal size fields of a stored entry.
    /// </summary>
    private static byte[] LittleEndian(uint value, int times) =>
        [.. Enumerable.Repeat(BitConverter.GetBytes(value), times).SelectMany(bytes => bytes)];

    private static byte[] Bomb(long size)
    {
        using var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create))
        {
            using Stream data = archive.CreateEntry("zeros.bin", CompressionLevel.Fastest).Open();
            byte[] zeros = new byte[1 << 20];
            // Writes whole blocks of 1 MiB, so a size between two blocks is rounded up. 300L << 20
            // takes 300 rounds and passes the builder's limit of 256 MiB, while the zeros deflate
            // to a small part of that and are never in memory all at once.
            for (long written = 0; written < size; written += zeros.Length)
                data.Write(zeros);
        }
        return zip.ToArray();
    }

    /// <summary>
    /// Writes one gzip member, with no file name in its header, so the name in a refusal has to
    /// come from the content file: keys.tar.gz gives keys.tar, and notes.tgz gives notes.tar.
    /// Members laid end to end unpack as one run of bytes, so a key split after its 40th byte is
    /// whole only when both are read through.
    /// </summary>
    private static byte[] Gzip(byte[] bytes)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal))
            gzip.Write(bytes);
        return packed.ToArray();
    }

    private static byte[] Tar(params (string Name, byte[] Bytes)[] entries)
    {
        using var tar = new MemoryStream();
        // Closing the writer adds two empty blocks of 512 bytes as the end mark. The case that
        // drops 800 bytes therefore loses just a part of that mark; the one that drops 11,024
        // loses the mark, the padding and nearly half of the 20,000-byte filler. The archive ahead
        // of the cut is complete in both.
        using (var writer = new TarWriter(tar, TarEntryFormat.Pax))
        {
            foreach ((string name, byte[] bytes) in entries)
                writer.WriteEntry(
                    new PaxTarEntry(TarEntryType.RegularFile, name) { DataStream = new MemoryStream(bytes) }
                );
        }
        return tar.ToArray();
    }

    private string Content => folder.PathOf("content");

    private string Package => folder.PathOf("package");

    /// <summary>
    /// Lays out content that builds without complaint by itself, so that the archive added by a
    /// test is the one thing that can stop the build.
    /// </summary>
    private void WriteContent()
    {
        folder.Write("content/bundles.json", """{ "Common": { "texts": ["hello.txt"] } }""");
        folder.Write("content/hello.txt", "hello");
        // The build refuses a configuration whose data version is missing or no whole number, so
        // without this line the cases that should go through would fail.
        folder.Write("content/game_config.txt", "data_ver=1");
        folder.Write("content/sheets/names.csv", "ID:string\na\n");
        folder.Write("content/lua/Main.lua", "return 1");
    }

    public void Dispose() => folder.Dispose();
}
