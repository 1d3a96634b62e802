/*
 * Checks the file helpers and the version list against real files in a temporary folder. Failures
 * are heard in two places: those of AssetFileIO in the captured log, those of AssetVersionFile
 * among the errors of the headless world. Work that comes as an enumerator goes through Run, which
 * steps that world until the routine is done and accepts no world errors, so a test that expects a
 * failed copy counts it in the log.
 */
using System.Collections;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class AssetFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so folder, world and log are never shared
    /// between cases. Dispose lets them go in the reverse of this order.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly HeadlessWorld world = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void SafeOperationsPassOverProtectionAndAbsenceAndLogRealFailures()
    {
        string file = folder.PathOf("new/a");
        string missing = folder.PathOf("missing");
        Assert.True(AssetFileIO.SafeWriteAllText(file, "one"));
        // The second write must get past the read-only mark that this sets.
        File.SetAttributes(file, FileAttributes.ReadOnly);
        Assert.True(AssetFileIO.SafeWriteAllText(file, "two"));
        Assert.True(AssetFileIO.SafeCopyFile(file, folder.PathOf("other/b")));
        Assert.Equal("two", AssetFileIO.SafeReadAllText(folder.PathOf("other/b")));
        // Absence has an answer for each call: null for a read, false for a copy, true for a
        // rename, empty text for a digest. None of them is logged.
        Assert.Null(AssetFileIO.SafeReadAllBytes(missing));
        Assert.False(AssetFileIO.SafeCopyFile(missing, file));
        Assert.True(AssetFileIO.SafeRenameFile(missing, file));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", AssetFileIO.GetMD5(folder.Write("abc", "abc")));
        Assert.Equal("", AssetFileIO.GetMD5(missing));
        Assert.Empty(log.Heard);

        // A path that runs through a file can be written by no user, whatever their rights, so
        // this failure is certain.
        Assert.False(AssetFileIO.SafeWriteAllBytes(file + "/below a file", []));
        Assert.StartsWith(
            $"[LOG][E]:SafeWriteAllBytes failed! path = {file}/below a file with err = ",
            Assert.Single(log.Heard)
        );
    }

    [Fact]
    public void DeletingAFolderDoesNotFollowLinks()
    {
        string kept = folder.Write("elsewhere/kept", "");
        folder.Write("doomed/sub/file", "");
        // The link leads out of the doomed folder. A deletion that walked through it would take
        // the kept file along.
        Directory.CreateSymbolicLink(folder.PathOf("doomed/link"), folder.PathOf("elsewhere"));

        Assert.True(AssetFileIO.SafeDeleteDir(folder.PathOf("doomed")));

        Assert.False(Directory.Exists(folder.PathOf("doomed")));
        Assert.True(File.Exists(kept));
    }

    // Scripts take the digest of files that a hand may have replaced: a pipe with no writer must not hold the game for
    // ever, nor a device that never ends keep it hashing. Either gives the empty text of a failure, and is logged.
    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to a device that never ends")]
    public async Task TheDigestOfWhatIsNoFileIsAFailureAtOnce(string what)
    {
        string path = folder.PathOf("thing");
        // C# has no octal literals, so the mode is parsed: 600 is 384, read and write for the
        // owner. mkfifo returns 0 on success.
        if (what == "a pipe")
            Assert.Equal(0, MakePipe(path, Convert.ToInt32("600", 8)));
        else
            File.CreateSymbolicLink(path, "/dev/zero");

        // Run on another thread, since opening a pipe without a writer can block for good and
        // would take the test with it. WhenAny then tells whether the digest or the 20 seconds
        // came first.
        var digest = Task.Run(() => AssetFileIO.GetMD5(path));
        bool answered = await Task.WhenAny(digest, Task.Delay(TimeSpan.FromSeconds(20))) == digest;
        if (!answered && what == "a pipe")
            // Lets the reader go, so that the test's process can end.
            new FileStream(path, FileMode.Open, FileAccess.Write).Dispose();

        Assert.True(answered, $"The digest of {what} did not end.");
        Assert.Equal("", await digest);
        Assert.StartsWith("[LOG][E]:GameUtility.GetMD5(): ", Assert.Single(log.Heard));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, int mode);

    [Fact]
    public void SizesAndQueriesReadAsStated()
    {
        using var culture = new CommaCulture();
        // Values at the edges of the units. 1048575 is one byte short of a megabyte: the unit is
        // chosen before rounding, so it reads 1024.0KB, while the form without a point cuts it to
        // 1023KB, as it cuts 1536 to 1KB.
        long[] sizes = [1023, 1536, 1048575, 1048576];
        Assert.Equal(["1023B", "1.5KB", "1024.0KB", "1.0MB"], sizes.Select(AssetFileIO.GetByteString));
        Assert.Equal(["1023B", "1KB", "1023KB", "1MB"], sizes.Select(AssetFileIO.GetByteStringNoPoint));
        // A piece without "=" is dropped, the first of two equal keys wins, and a value ends at
        // its second "=".
        Assert.Equal(
            new Dictionary<string, string> { ["a"] = "1", ["c"] = "3" },
            AssetFileIO.HttpGetInfo("a=1&b&a=2&c=3=4")
        );
    }

    [Fact]
    public void AVersionListIsWrittenInBothFormsAndReadBack()
    {
        var written = new AssetVersionFile("list.txt");
        // Five thousand million does not fit in 32 bits, so a size held in an int anywhere on the
        // way would show.
        written.AddAssetData("root\\b", "m1", 5_000_000_000);
        written.AddAssetData("a", "m2", 0);
        written.WriteToFile(folder.Root, "12");
        // Taken from the list once it is written, as the test cannot know the time beforehand.
        string date = written.dateTime;
        Assert.Equal(
            $"dataTime={date},version=12,svn=0\nroot\\b|m1@=5000000000\na|m2@=0\n",
            File.ReadAllText(folder.PathOf("list.txt"))
        );

        AssetVersionFile fromFile = new("list.txt"),
            fromUrl = new("list.txt");
        fromFile.ReadFromFileIO(folder.Root);
        Run(fromUrl.ReadFromFileByWWW(new Uri(folder.Root).AbsoluteUri));

        Assert.All(
            [fromFile, fromUrl],
            read =>
            {
                Assert.Equal((date, "12"), (read.dateTime, read.version));
                Assert.Equivalent(written.ToArray(), read.ToArray());
            }
        );
        // The filter takes the leading "root\" off the name, so "root\b" becomes "b"; "a" has none
        // and stays.
        string lua = written.SerializeLua(filtRoot: true);
        Assert.Equal(
            $"ver =\r\n{{\r\n\tdataTime = \"{written.dateTime}\",\r\n\tversion = 12,\r\n\tsvn = 0,\r\n}}\r\n\r\nres =\r\n{{\r\n"
                + "\t[\"b\"] = {md5=\"m1\", bytes=5000000000},\r\n\t[\"a\"] = {md5=\"m2\", bytes=0},\r\n}\r\n",
            lua
        );
    }

    // A digest in another encoding may hold "=" or end in "@", and a size may be given as -1 for one not known.
    [Theory]
    [InlineData("a", "1B2M2Y8AsgTpgAmY7PhCfg==", 5)]
    [InlineData("a", "m@", 5)]
    [InlineData("a", "m", -1)]
    [InlineData("", "m", 5)]
    public void EachRecordOfAVersionListIsReadBackAsItWasWritten(string name, string md5, long size)
    {
        // The digest ends at the pair "@=", not at either sign alone: "m@" with size 5 is written
        // as a|m@@=5 and must come back whole. The second record shows that reading the first did
        // not eat into the next line.
        var written = new AssetVersionFile("list.txt");
        written.AddAssetData(name, md5, size);
        written.AddAssetData("after", "m2", 1);
        written.WriteToFile(folder.Root, "3");

        var read = new AssetVersionFile("list.txt");
        read.ReadFromFileIO(folder.Root);

        Assert.Equal(
            [(name, md5, size), ("after", "m2", 1L)],
            read.Select(entry => (entry.Key, entry.Value.md5, entry.Value.size))
        );
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("dataTime=x", 0)]
    [InlineData("dataTime=x,version=1\na|m@=1\nb|m@=big", 1)]
    [InlineData("dataTime=x,version=1\na|m@=1\na|m@=1", 1)]
    [InlineData("dataTime=x,version=1\na|m@=1\n \nb|m@=1", 1)]
    public void ABadVersionListFailsAndKeepsTheRecordsBeforeTheFault(string? text, int kept)
    {
        // Reading stops at the first bad line, with one error. Bad are a size that is no number, a
        // name given twice and a blank line between records; in the last case "b" is sound but
        // comes after the fault, so only "a" is kept.
        var list = new AssetVersionFile("list.txt");
        Assert.False(list.Deserialize(text));
        Assert.Equal(kept, list.Count);
        Assert.StartsWith("Deserialize(), Error = ", Assert.Single(world.Errors));
    }

    [Fact]
    public void AListDrivenCopyStaysInsideItsTargetAndSurvivesAMissingFile()
    {
        // The secret really exists beside the source folder, so only the check on the name can
        // keep it from being copied.
        folder.Write("package/secret", "outside");
        folder.Write("package/files/sub/a", "inside");
        string list = folder.Write("list", "header\n../secret|m@=1\nmissing|m@=1\nsub/a|m@=1\n");

        Run(AssetFileIO.SafeCopyDirectory(folder.PathOf("package/files"), folder.PathOf("data/files"), list));

        // Lists the parent of the target, where "../secret" would have landed.
        Assert.Equal([folder.PathOf("data/files/sub/a")], AssetFileIO.GetAllFilesAtDirectory(folder.PathOf("data")));
        Assert.Equal("inside", File.ReadAllText(folder.PathOf("data/files/sub/a")));
        // One entry for the name that leads out and one for the missing file; neither keeps the
        // copy from reaching sub/a.
        Assert.Equal(2, log.Heard.Count);
    }

    [Fact]
    public void AListDrivenCopyReadsOnlyTheNameBeforeEachLinesFirstBar()
    {
        folder.Write("package/b", "b");
        folder.Write("package/c", "c");
        // The first line is a header and names no file. A line without a bar is a name as a whole.
        string list = folder.Write("list", "header\nb|not a check field\r\nc\n");

        Run(AssetFileIO.SafeCopyDirectory(folder.PathOf("package"), folder.PathOf("data"), list));

        Assert.Equal(["b", "c"], new[] { "b", "c" }.Select(name => File.ReadAllText(folder.PathOf($"data/{name}"))));
    }

    // From a URL, a name is a path, not a piece of URL: an escape, "#" or "?" in it must not read another file.
    [Fact]
    public void AListDrivenCopyFromAUrlReadsEachFileByItsOwnName()
    {
        folder.Write("package/secret", "outside");
        // A decoy: if "a#b" were cut at the "#", this file would be read and "a" would stand where
        // "hash" is expected.
        folder.Write("package/files/a", "a");
        folder.Write("package/files/a#b", "hash");
        folder.Write("package/files/c d%20e", "space");
        string list = folder.Write("list", "header\n%2e%2e/secret|m@=1\na#b|m@=1\nc d%20e|m@=1\n");

        Run(
            AssetFileIO.SafeCopyDirectory(
                new Uri(folder.PathOf("package/files")).AbsoluteUri,
                folder.PathOf("data"),
                list
            )
        );

        Assert.Equal(
            [("a#b", "hash"), ("c d%20e", "space")],
            AssetFileIO
                .GetAllFilesAtDirectory(folder.PathOf("data"))
                .Select(file => (Path.GetFileName(file), File.ReadAllText(file)))
                .Order()
        );
        // The one failure is "%2e%2e/secret": taken literally there is no such file, and decoded
        // it would have reached the secret.
        Assert.Single(log.Heard);
    }

    /// <summary>
    /// Only a component can start a routine, hence the throwaway object. Log entries are left for
    /// the caller to judge.
    /// </summary>
    private void Run(IEnumerator steps)
    {
        Routine routine = new SceneObject("runner").AddComponent<Runner>().StartRoutine(steps);
        world.StepUntil(() => routine.IsDone);
        Assert.Empty(world.Errors);
    }

    private sealed class Runner : Component;
}
