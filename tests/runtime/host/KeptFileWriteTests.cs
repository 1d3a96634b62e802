using System.Diagnostics;

namespace Lanes.Runtime.Tests;

/// <summary>
/// A kept file's write in its steps: the draft reaches the disk before its rename, and the rename before the write is
/// done; nothing is put over a name that something has when it is asked not to be; and a draft is taken away only once
/// its writer has ended.
/// </summary>
public sealed class KeptFileWriteTests : IDisposable
{
    private const string Mark = "0123456789abcdef0123456789abcdef";

    private readonly TempFolder _folder = new();
    private readonly List<string> _steps = [];

    public KeptFileWriteTests() => KeptFile.Stepped = _steps.Add;

    public void Dispose()
    {
        KeptFile.Stepped = null;
        _folder.Dispose();
    }

    // A kill after any step leaves the old file or the new, and a power cut after the last loses neither the bytes nor
    // the name: the folder is flushed after the rename, not before it.
    [Theory]
    [InlineData("write")]
    [InlineData("write new")]
    [InlineData("draft placed")]
    public void TheDraftIsFlushedThenRenamedThenItsFolderFlushed(string how)
    {
        string path = _folder.PathOf("preferences.json");
        if (how != "write new")
            File.WriteAllText(path, "old");

        switch (how)
        {
            case "write":
                KeptFile.Write(path, "new"u8);
                break;
            case "write new":
                Assert.True(KeptFile.WriteNew(path, path, "new"u8));
                break;
            default:
                using (KeptFile.Draft draft = KeptFile.Prepare(path, "new"u8))
                    draft.Place();
                break;
        }

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["flush", $"rename {path}", $"flush {_folder.Root}"], Shown(_steps));
    }

    // What is at the name stays as it was, and no draft is left beside it.
    [Theory]
    [InlineData("a file")]
    [InlineData("a folder")]
    [InlineData("a link to nothing")]
    public void NothingIsPutOverANameThatSomethingHas(string what)
    {
        string taken = _folder.PathOf("preferences.json.damaged");
        switch (what)
        {
            case "a file":
                File.WriteAllText(taken, "an earlier copy");
                break;
            case "a folder":
                Directory.CreateDirectory(taken);
                break;
            default:
                File.CreateSymbolicLink(taken, _folder.PathOf("nowhere"));
                break;
        }
        string source = _folder.Write("preferences.json", "damaged");
        string other = _folder.Write("other", "moved");

        Assert.False(KeptFile.WriteNew(taken, source, "copy"u8));
        Assert.False(KeptFile.MoveNew(other, taken));
        Assert.NotEqual(true, KeptFile.LinkNew(source, taken));

        if (what == "a file")
            Assert.Equal("an earlier copy", File.ReadAllText(taken));
        Assert.Equal(what == "a folder", Directory.Exists(taken));
        Assert.Equal(what == "a link to nothing", new FileInfo(taken).LinkTarget is not null);
        Assert.Equal(("damaged", "moved"), (File.ReadAllText(source), File.ReadAllText(other)));
        Assert.False(File.Exists(_folder.PathOf("nowhere")));
        Assert.DoesNotContain(
            Directory.GetFiles(_folder.Root),
            file => file.EndsWith(".draft", StringComparison.Ordinal)
        );
    }

    // Another copy of the game, or another thread of this one, may be writing the same file: its draft stays. Only that
    // of a writer that has ended goes, and only that of this file.
    [Fact]
    public void AWriteTakesAwayTheDraftsOfWritersThatEndedAndNoOthers()
    {
        string path = _folder.PathOf("preferences.json");
        using Process running = Process.Start("sleep", "60");
        try
        {
            string gone = _folder.Write($"preferences.json.{GoneProcess()}-{Mark}.draft", "left by a kill");
            string[] kept =
            [
                _folder.Write($"preferences.json.{Environment.ProcessId}-{Mark}.draft", "this process's"),
                _folder.Write($"preferences.json.{running.Id}-{Mark}.draft", "another copy's"),
                _folder.Write($"other.json.{GoneProcess()}-{Mark}.draft", "another file's"),
            ];

            KeptFile.Write(path, "new"u8);

            Assert.False(File.Exists(gone));
            Assert.All(kept, draft => Assert.True(File.Exists(draft), draft));
        }
        finally
        {
            running.Kill();
            running.WaitForExit();
        }
    }

    // Accounts are kept in such a file: its draft is its owner's alone from the start, and so the file is.
    [Theory]
    [InlineData("write")]
    [InlineData("write new")]
    [InlineData("draft placed")]
    public void AFileForItsOwnerOnlyIsReadableByNobodyElse(string how)
    {
        string path = _folder.PathOf("preferences.json");
        switch (how)
        {
            case "write":
                KeptFile.Write(path, "new"u8, ownerOnly: true);
                break;
            case "write new":
                Assert.True(KeptFile.WriteNew(path, path, "new"u8, ownerOnly: true));
                break;
            default:
                using (KeptFile.Draft draft = KeptFile.Prepare(path, "new"u8, ownerOnly: true))
                    draft.Place();
                break;
        }

        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    // The draft's own name varies from write to write: a flush of one is shown without it.
    private static string[] Shown(List<string> steps) =>
        [.. steps.Select(step => step.EndsWith(".draft", StringComparison.Ordinal) ? "flush" : step)];

    // The number of a process that has ended, so that no writer of that number runs now.
    private static int GoneProcess()
    {
        using Process done = Process.Start("true");
        done.WaitForExit();
        return done.Id;
    }
}
