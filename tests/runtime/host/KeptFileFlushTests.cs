using System.Runtime.InteropServices;

namespace Lanes.Runtime.Tests;

/// <summary>
/// The flush that makes an update's files last before the record that could put back the ones they replaced goes.
/// </summary>
public sealed class KeptFileFlushTests : IDisposable
{
    private const int IoError = 5;
    private const int NoSpace = 28;
    private const int OverQuota = 122;
    private const int Invalid = 22;
    private const int NotImplemented = 38;
    private const int ReadOnlyFileSystem = 30;

    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        KeptFile.FlushFailing = null;
        _folder.Dispose();
    }

    // A disk that fails a flush is told, naming what did not reach it and why, whether it failed the one call for the
    // whole file system or, where that call is not supported there, the flush of a file or of a folder. A file system
    // that does not support the one call has each file and folder flushed instead, and that is no failure.
    [Theory]
    [InlineData("", IoError)]
    [InlineData("", NoSpace)]
    [InlineData("", OverQuota)]
    [InlineData("", Invalid)]
    [InlineData("", NotImplemented)]
    [InlineData("", ReadOnlyFileSystem)]
    [InlineData("Common/a.txt", IoError)]
    [InlineData("Common", NoSpace)]
    [InlineData("Common/a.txt", Invalid)]
    public void AFlushThatTheDiskFailsIsToldAndOneThatIsNotSupportedFallsBack(string failing, int error)
    {
        string top = _folder.PathOf("GameAssets");
        string[] files = [_folder.Write("GameAssets/Common/a.txt", "a"), _folder.Write("GameAssets/b.txt", "b")];
        string failed = Path.TrimEndingDirectorySeparator(Path.Combine(top, failing));
        List<string> asked = [];
        KeptFile.FlushFailing = path =>
        {
            string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
            if (!full.StartsWith(_folder.Root, StringComparison.Ordinal))
                return 0;
            asked.Add(full);
            // The one call for the whole file system is not supported where a file or folder below is to fail.
            return full == failed ? error
                : full == top ? Invalid
                : 0;
        };
        bool isDiskError = error is IoError or NoSpace or OverQuota;

        var thrown = Record.Exception(() => KeptFile.FlushAll(files, top));

        if (isDiskError)
        {
            var told = Assert.IsType<IOException>(thrown);
            Assert.Contains(failed, told.Message);
            Assert.Contains(Marshal.GetPInvokeErrorMessage(error), told.Message);
        }
        else
        {
            Assert.Null(thrown);
            Assert.Equal(top, asked[0]);
            foreach (string file in files)
                Assert.Contains(file, asked);
            Assert.Contains(Path.GetDirectoryName(files[0]), asked);
        }
    }

    // A folder below linked to another file system that does not support the one call has the files there flushed
    // each, and their folder, as the top's would be; a disk that fails one of those flushes is told.
    [Theory]
    [InlineData(0)]
    [InlineData(IoError)]
    public void AFolderLinkedToAFileSystemWithoutTheOneCallHasEachOfItsFilesFlushed(int fileError)
    {
        string elsewhere = Path.Combine("/dev/shm", $"lanes-{Guid.NewGuid():N}");
        Assert.True(Directory.Exists("/dev/shm"), "No file system in memory to link to.");
        try
        {
            Directory.CreateDirectory(elsewhere);
            string top = _folder.PathOf("GameAssets");
            string linked = Path.Combine(top, "Common");
            Directory.CreateDirectory(top);
            Directory.CreateSymbolicLink(linked, elsewhere);
            string[] there =
            [
                _folder.Write("GameAssets/Common/a.txt", "a"),
                _folder.Write("GameAssets/Common/b.txt", "b"),
            ];
            string[] files = [.. there, _folder.Write("GameAssets/c.txt", "c")];
            List<string> asked = [];
            KeptFile.FlushFailing = path =>
            {
                string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
                if (!full.StartsWith(_folder.Root, StringComparison.Ordinal))
                    return 0;
                lock (asked)
                    asked.Add(full);
                return full == linked ? Invalid
                    : full == there[1] ? fileError
                    : 0;
            };

            var thrown = Record.Exception(() => KeptFile.FlushAll(files, top));

            Assert.Contains(linked, asked);
            Assert.Contains(there[0], asked);
            if (fileError == 0)
            {
                Assert.Null(thrown);
                Assert.Contains(there[1], asked);
                Assert.Equal(2, asked.Count(path => path == linked));
            }
            else
                Assert.Contains(there[1], Assert.IsType<IOException>(thrown).Message);
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    // The bytes of a kept file must be on the disk before its name is given to them: a disk that fails the draft's
    // flush fails the write, naming the file and the reason, and leaves the old file and no draft. A flush that the
    // file system does not support is no failure.
    [Theory]
    [InlineData(IoError, true)]
    [InlineData(NoSpace, true)]
    [InlineData(OverQuota, true)]
    [InlineData(Invalid, false)]
    public void AWriteWhoseDraftTheDiskFailsToFlushLeavesTheOldFile(int error, bool fails)
    {
        string path = _folder.Write("preferences.json", "old");
        string fresh = _folder.PathOf("Crashes/new.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(fresh)!);
        KeptFile.FlushFailing = flushed =>
            flushed.StartsWith(_folder.Root, StringComparison.Ordinal) && File.Exists(flushed) ? error : 0;
        Action[] writes =
        [
            () => KeptFile.Write(path, "new"u8),
            () => KeptFile.WriteNew(_folder.PathOf("preferences.json.damaged"), path, "new"u8),
            () => KeptFile.Prepare(path, "new"u8).Place(),
            () => KeptFile.WriteIntoNewFolder(fresh, "new"u8),
        ];

        foreach (Action write in writes)
        {
            var thrown = Record.Exception(write);

            if (!fails)
            {
                Assert.Null(thrown);
                continue;
            }
            var told = Assert.IsType<IOException>(thrown);
            Assert.Contains(Marshal.GetPInvokeErrorMessage(error), told.Message);
            Assert.DoesNotContain(".draft", told.Message);
            Assert.Equal("old", File.ReadAllText(path));
            Assert.Equal([path], Directory.GetFiles(_folder.Root));
        }
    }

    // A flush that a signal interrupts has not been made: it is made again, and only its answer lets the draft take
    // the file's name.
    [Fact]
    public void AFlushThatASignalInterruptsIsMadeAgain()
    {
        const int Interrupted = 4;
        string path = _folder.Write("preferences.json", "old");
        int asked = 0;
        KeptFile.FlushFailing = flushed =>
            flushed.StartsWith(_folder.Root, StringComparison.Ordinal) && File.Exists(flushed) && ++asked <= 2
                ? Interrupted
                : 0;

        KeptFile.Write(path, "new"u8);

        Assert.Equal(3, asked);
        Assert.Equal("new", File.ReadAllText(path));
    }
}
