using System.IO.Compression;
using Engine.Asset.Compress;

namespace Lanes.Base.Tests;

public sealed class CompressionTests : IDisposable
{
    private const string Content = "the content of an entry";

    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        DiskFlush.Failing = null;
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void TasksRunInOrderAndAFailureDoesNotStopTheNext()
    {
        string text = new('x', 100_000);
        folder.Write("in/big", text);
        folder.Write("in/sub/小", "small");

        CompressionTask missing = Compression.StartDecompress(folder.PathOf("none.zip"), folder.PathOf("out"));
        CompressionTask pack = Compression.StartCompress(folder.PathOf("in"), folder.PathOf("a.zip"));
        CompressionTask unpack = Await(Compression.StartDecompress(folder.PathOf("a.zip"), folder.PathOf("out")));

        Assert.Equal(CompressionTaskState.Error, missing.State);
        Assert.Equal((CompressionTaskState.End, 2, false), (pack.State, pack.m_CompleteCount, pack.MoveNext()));
        Assert.Equal(CompressionTaskState.End, unpack.State);
        Assert.Equal(text, File.ReadAllText(folder.PathOf("out/big")));
        Assert.Equal("small", File.ReadAllText(folder.PathOf("out/sub/小")));
    }

    [Theory]
    [InlineData("in", CompressionWay.SevenZip)]
    [InlineData("missing", CompressionWay.Zip)]
    public void AFailedPackingLeavesTheOldArchive(string source, CompressionWay way)
    {
        folder.Write("in/a", "a");
        string archive = folder.Write("old", "precious");

        CompressionTask task = Await(Compression.StartCompress(folder.PathOf(source), archive, way));

        Assert.Equal(CompressionTaskState.Error, task.State);
        Assert.NotNull(task.Error);
        Assert.Equal("precious", File.ReadAllText(archive));
    }

    // An archive packed into the folder that it packs holds neither itself nor the unfinished copy that a killed
    // packing left beside it, which would be read as the new archive is written into it, whether the files are listed
    // by the task or by the caller.
    [Fact]
    public void AnArchiveInsideItsFolderPacksNothingOfItself()
    {
        folder.Write("in/a", "a");
        string archive = folder.Write("in/a.zip", "an older archive");
        string[] left = [archive, folder.Write("in/a.zip.unfinished", new string('z', 100_000))];

        CompressionTask task = Await(Compression.StartCompress(folder.PathOf("in"), archive));
        Assert.Equal((CompressionTaskState.End, 1), (task.State, task.m_TotalCount));
        Assert.Equal(["a"], Entries());

        File.WriteAllText(left[1], "left by a kill");
        Compression.DoZipCompress(folder.PathOf("in"), [folder.PathOf("in/a"), .. left], archive);
        Assert.Equal(["a"], Entries());
        Assert.Equal(["a", "a.zip"], Directory.GetFiles(folder.PathOf("in")).Select(Path.GetFileName).Order());

        IEnumerable<string> Entries()
        {
            using ZipArchive packed = ZipFile.OpenRead(archive);
            return [.. packed.Entries.Select(entry => entry.FullName)];
        }
    }

    // The same when the folder is named through a link to it, or a file in it is a link to the unfinished copy: the
    // copy is known by where it lies, not by how it is named.
    [Fact]
    public void AnArchiveInsideItsFolderKnowsItselfThroughLinks()
    {
        folder.Write("in/a", "a");
        string left = folder.Write("in/a.zip.unfinished", new string('z', 100_000));
        File.CreateSymbolicLink(folder.PathOf("in/b"), left);
        Directory.CreateSymbolicLink(folder.PathOf("link"), folder.PathOf("in"));

        CompressionTask task = Await(Compression.StartCompress(folder.PathOf("link"), folder.PathOf("in/a.zip")));

        Assert.Equal((CompressionTaskState.End, 1), (task.State, task.m_TotalCount));
        using ZipArchive packed = ZipFile.OpenRead(folder.PathOf("in/a.zip"));
        Assert.Equal(["a"], packed.Entries.Select(entry => entry.FullName));
    }

    // A folder that a hand or another program left at the name where an unpacked file is written first: an empty one
    // gives way, and one that holds anything stays, with the old file, and the failure says what is in the way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderAtTheNameOfAnUnfinishedFileGivesWayOnlyWhenEmpty(bool holdsAFile)
    {
        string archive = folder.Write("a.zip", Zip("a"));
        string target = folder.Write("out/a", "old");
        Directory.CreateDirectory(target + ".unfinished");
        if (holdsAFile)
            folder.Write("out/a.unfinished/mine", "mine");

        Exception? thrown = Record.Exception(() => ZipFiles.Unpack(archive, folder.PathOf("out")));

        if (!holdsAFile)
        {
            Assert.Null(thrown);
            Assert.Equal((Content, false), (File.ReadAllText(target), Directory.Exists(target + ".unfinished")));
            return;
        }
        Assert.Contains("is a folder", Assert.IsType<IOException>(thrown).Message);
        Assert.Equal(("old", "mine"), (File.ReadAllText(target), File.ReadAllText(target + ".unfinished/mine")));
    }

    // An unfinished file that a kill left, which the disk will not let go (made immutable, or another user's after a
    // start as administrator), is the writer's own leftover and nobody reads it: the file is written beside it under a
    // name of its own, whether unpacked with others or alone, and the leftover stays as it is. A copy beside it that a
    // kill left in turn goes, as the leftover itself does once it can, so that no start adds to what is left.
    [AdministratorFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AnUnfinishedFileThatAKillLeftAndThatCannotGoIsWrittenBeside()
    {
        string archive = folder.Write("a.zip", Zip("a"));
        string[] targets = [folder.Write("out/a", "old"), folder.Write("alone/a", "old")];
        Action[] unpackings =
        [
            () => ZipFiles.Unpack(archive, folder.PathOf("out")),
            () =>
            {
                using var zip = ZipFile.OpenRead(archive);
                ZipFiles.Extract(zip.GetEntry("a")!, targets[1]);
            },
        ];

        foreach ((string target, Action unpacking) in targets.Zip(unpackings))
        {
            string left = folder.Write(Path.GetRelativePath(folder.Root, target) + ".unfinished", "the con");
            string KilledBeside() =>
                folder.Write($"{Path.GetRelativePath(folder.Root, left)}-{Guid.NewGuid():N}", "the co");
            string[] Files() =>
                [.. Directory.GetFiles(Path.GetDirectoryName(target)!).Select(file => Path.GetFileName(file)).Order()];
            KilledBeside();
            using (new Immutable(left))
                unpacking();

            Assert.Equal(Content, File.ReadAllText(target));
            Assert.Equal("the con", File.ReadAllText(left));
            Assert.Equal(["a", "a.unfinished"], Files());

            KilledBeside();
            unpacking();
            Assert.Equal(Content, File.ReadAllText(target));
            Assert.Equal(["a"], Files());
        }

        // So is an archive packed into its own folder, which packs neither leftover nor a copy written beside one.
        folder.Write("in/a", "a");
        string packed = folder.PathOf("in/a.zip");
        string[] leftovers =
        [
            folder.Write("in/a.zip.unfinished", "z"),
            folder.Write($"in/a.zip.unfinished-{Guid.NewGuid():N}", "z"),
        ];
        using (new Immutable(leftovers[0]))
            Compression.DoZipCompress(folder.PathOf("in"), [folder.PathOf("in/a"), .. leftovers], packed);
        using ZipArchive packing = ZipFile.OpenRead(packed);
        Assert.Equal(["a"], packing.Entries.Select(entry => entry.FullName));
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private sealed class Immutable : IDisposable
    {
        private readonly string path;

        public Immutable(string path)
        {
            this.path = path;
            Attributes("+i");
        }

        public void Dispose() => Attributes("-i");

        private void Attributes(string change)
        {
            using var run = System.Diagnostics.Process.Start("chattr", [change, path])!;
            run.WaitForExit();
            Assert.Equal(0, run.ExitCode);
        }
    }

    [Fact]
    public void NoEntryIsWrittenOutsideTheTarget()
    {
        string archive = folder.Write(
            "a.zip",
            Zip("../up", "..\\back", "a/../../deep", "../out2/beside", folder.PathOf("rooted"), "empty/", "./fine")
        );

        Compression.DoZipDecompress(archive, folder.PathOf("out"));

        var written = Directory.GetFileSystemEntries(folder.Root, "*", SearchOption.AllDirectories);
        Assert.Equal(
            ["a.zip", "out", "out/empty", "out/fine"],
            written.Select(path => path[(folder.Root.Length + 1)..]).Order()
        );
        Assert.True(Directory.Exists(folder.PathOf("out/empty")));
    }

    // With no folder to unpack into there is nothing to do, so the archive is never opened: not even a missing or
    // damaged one fails.
    [Theory]
    [InlineData("none.zip")]
    [InlineData("damaged.zip")]
    public void UnpackingIntoNoFolderDoesNothingAndEnds(string name)
    {
        string archive = name == "damaged.zip" ? folder.Write(name, "no archive") : folder.PathOf(name);

        CompressionTask task = Await(Compression.StartDecompress(archive, ""));
        Exception? direct = Record.Exception(() => Compression.DoZipDecompress(archive, ""));

        Assert.Equal((CompressionTaskState.End, null, 0f), (task.State, task.Error, task.Progress));
        Assert.Null(direct);
        Assert.Equal(name == "damaged.zip" ? 1 : 0, Directory.GetFileSystemEntries(folder.Root).Length);
    }

    [Fact]
    public void ADamagedArchiveEndsInAnErrorAndNeverInWrongData()
    {
        byte[] whole = Zip("file");
        string target = folder.Write("out/file", "old");
        var noise = new byte[4096];
        new Random(1).NextBytes(noise);

        foreach (byte[] bytes in Enumerable.Range(0, whole.Length).Select(length => whole[..length]).Append(noise))
            Assert.Equal(CompressionTaskState.Error, Unpack(bytes).State);
        Assert.Equal(CompressionTaskState.Error, Unpack(Bomb()).State);
        Assert.Equal("old", File.ReadAllText(target));

        for (int i = 0; i < whole.Length; i++)
        {
            byte[] damaged = [.. whole];
            damaged[i] ^= 0x7F;
            Unpack(damaged);
            Assert.Contains(File.ReadAllText(target), (string[])["old", Content]);
        }
        Assert.Empty(Directory.GetFiles(folder.PathOf("out"), "*.unfinished"));
    }

    [Fact]
    public void ANegativeDeclaredSizeMakesNoRoomForTheOthers()
    {
        const long MoreThanAnyDisk = 1L << 60;
        string target = folder.PathOf("out");
        Directory.CreateDirectory(target);
        // A folder, or a name that is skipped, is never extracted, so nothing else would stop it.
        foreach (long forged in (long[])[long.MinValue, -MoreThanAnyDisk, -1])
        {
            using var archive = new ZipArchive(
                new MemoryStream(Declaring(("folder/", forged), ("big", MoreThanAnyDisk)))
            );
            Assert.Equal(forged, archive.Entries[0].Length);
            Assert.Throws<InvalidDataException>(() => ZipFiles.EnsureRoom(archive.Entries, target));
        }
        Assert.Empty(Directory.GetFileSystemEntries(target));
    }

    private CompressionTask Unpack(byte[] archive) =>
        Await(Compression.StartDecompress(folder.Write("a.zip", archive), folder.PathOf("out")));

    private static CompressionTask Await(CompressionTask task)
    {
        Eventually.Holds(() => !task.MoveNext());
        return task;
    }

    // A megabyte of zeros in an entry "file" that claims to hold ten bytes.
    private static byte[] Bomb()
    {
        const int LocalSizeOffset = 22;
        const int CentralSizeOffset = 24;
        var bytes = new MemoryStream();
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create))
        {
            using Stream entry = archive.CreateEntry("file").Open();
            entry.Write(new byte[1 << 20]);
        }
        byte[] zip = bytes.ToArray();
        int central = zip.AsSpan().LastIndexOf("PK\u0001\u0002"u8);
        BitConverter.TryWriteBytes(zip.AsSpan(LocalSizeOffset), 10);
        BitConverter.TryWriteBytes(zip.AsSpan(central + CentralSizeOffset), 10);
        return zip;
    }

    // Stored entries of no data whose central records give the sizes in the 64-bit extra field, as a forger may.
    private static byte[] Declaring(params (string Name, long Size)[] entries)
    {
        var local = new BinaryWriter(new MemoryStream());
        var central = new BinaryWriter(new MemoryStream());
        foreach ((string name, long size) in entries)
        {
            byte[] nameBytes = System.Text.Encoding.UTF8.GetBytes(name);
            uint offset = (uint)local.BaseStream.Position;
            local.Write(0x04034b50u);
            local.Write((ushort)45);
            local.Write(new byte[8]); // flags, method, time, date
            local.Write(new byte[12]); // checksum and both sizes
            local.Write((ushort)nameBytes.Length);
            local.Write((ushort)0);
            local.Write(nameBytes);

            central.Write(0x02014b50u);
            central.Write((ushort)45);
            central.Write((ushort)45);
            central.Write(new byte[12]); // flags, method, time, date, checksum
            central.Write(0u); // compressed size
            central.Write(uint.MaxValue); // the size, in the extra field
            central.Write((ushort)nameBytes.Length);
            central.Write((ushort)12);
            central.Write(new byte[10]); // comment, disk, attributes
            central.Write(offset);
            central.Write(nameBytes);
            central.Write((ushort)1);
            central.Write((ushort)8);
            central.Write(size);
        }
        long centralStart = local.BaseStream.Position;
        central.Flush();
        ((MemoryStream)central.BaseStream).WriteTo(local.BaseStream);
        local.Write(0x06054b50u);
        local.Write(0u);
        local.Write((ushort)entries.Length);
        local.Write((ushort)entries.Length);
        local.Write((uint)central.BaseStream.Length);
        local.Write((uint)centralStart);
        local.Write((ushort)0);
        return ((MemoryStream)local.BaseStream).ToArray();
    }

    // A disk that fails to take an unpacked file's bytes fails the unpacking, naming the file and the reason, whether
    // the files are flushed together at the end or each before it takes its name; one written alone leaves what it
    // was to replace, and no unfinished file. A flush that the file system does not support is no failure.
    [Theory]
    [InlineData(5, true)]
    [InlineData(28, true)]
    [InlineData(22, false)]
    public void AnUnpackedFileThatTheDiskFailsToFlushFailsTheUnpacking(int error, bool fails)
    {
        string archive = folder.Write("a.zip", Zip("a", "sub/b"));
        string failing = folder.PathOf("out/sub/b");
        string alone = folder.Write("alone/b", "old");
        DiskFlush.Failing = name => name == failing || name == alone ? error : 0;
        Action[] unpackings =
        [
            () => ZipFiles.Unpack(archive, folder.PathOf("out")),
            () =>
            {
                using var zip = ZipFile.OpenRead(archive);
                ZipFiles.Extract(zip.GetEntry("sub/b")!, alone);
            },
        ];

        foreach (Action unpacking in unpackings)
        {
            var thrown = Record.Exception(unpacking);

            if (!fails)
            {
                Assert.Null(thrown);
                continue;
            }
            string told = Assert.IsType<IOException>(thrown).Message;
            Assert.Contains(System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error), told);
            Assert.DoesNotContain(".unfinished", told);
        }
        Assert.Equal(fails ? "old" : Content, File.ReadAllText(alone));
        Assert.Equal(["b"], Directory.GetFiles(folder.PathOf("alone")).Select(Path.GetFileName));
    }

    // A flush that a signal interrupts has not been made: it is made again before the file counts as unpacked.
    [Fact]
    public void AnUnpackedFileWhoseFlushASignalInterruptsIsFlushedAgain()
    {
        const int Interrupted = 4;
        string archive = folder.Write("a.zip", Zip("a"));
        string file = folder.PathOf("out/a");
        int asked = 0;
        DiskFlush.Failing = name => name == file && ++asked <= 2 ? Interrupted : 0;

        ZipFiles.Unpack(archive, folder.PathOf("out"));

        Assert.Equal(3, asked);
        Assert.Equal(Content, File.ReadAllText(file));
    }

    private static byte[] Zip(params string[] names)
    {
        var bytes = new MemoryStream();
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create))
        {
            foreach (string name in names)
            {
                using var entry = new StreamWriter(archive.CreateEntry(name).Open());
                entry.Write(name.EndsWith('/') ? "" : Content);
            }
        }
        return bytes.ToArray();
    }
}
