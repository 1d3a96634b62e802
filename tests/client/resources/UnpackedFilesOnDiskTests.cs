using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Game.Launcher;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// What the launcher unpacks is on the disk before anything counts on it: a power cut may lose whatever was only in
/// the system's memory, and a name that a start reads must never lead to less than a whole file.
/// </summary>
public sealed class UnpackedFilesOnDiskTests : IDisposable
{
    private readonly TempFolder data = new();

    // The flushes and renames of the unpacking and of the launcher's kept files, in the order in which they were made.
    private readonly List<string> steps = [];

    public UnpackedFilesOnDiskTests()
    {
        ZipFiles.Stepped = Note;
        KeptFile.Stepped = step =>
        {
            // The record that the package is unpacked goes to the disk with the preferences.
            if (
                step.StartsWith("rename ", StringComparison.Ordinal)
                && step.EndsWith("preferences.json", StringComparison.Ordinal)
                && Done()
            )
                Note("unpacking recorded");
            Note(step);
        };
    }

    private static bool Done() => Preferences.Has(Uncompress.GAME_VER_KEY);

    private void Note(string step)
    {
        lock (steps)
            steps.Add(step);
    }

    private string[] Steps()
    {
        lock (steps)
            return [.. steps];
    }

    private TestClient Client() => new(new TestContent().WithMain(), data.Root);

    private static string[] Unpacked()
    {
        using ZipArchive archive = ZipFile.OpenRead(Uncompress.ArchivePath);
        return
        [
            .. archive
                .Entries.Where(entry => !entry.FullName.EndsWith('/'))
                .Select(entry => Path.GetFullPath(AppConst.HotfixDir + entry.FullName)),
        ];
    }

    // Every file, and every folder that names one, is flushed before the record that vouches for them is stored.
    [Fact]
    public void TheFirstUnpackingIsOnTheDiskBeforeItIsRecordedAsDone()
    {
        using TestClient client = Client().Boot();

        string[] seen = Steps();
        int recorded = Array.IndexOf(seen, "unpacking recorded");
        Assert.True(recorded >= 0, "The unpacking was never recorded:\n" + string.Join("\n", seen));
        HashSet<string> flushed =
        [
            .. seen[..recorded]
                .Where(step => step.StartsWith("flush ", StringComparison.Ordinal))
                .Select(step => Path.TrimEndingDirectorySeparator(Path.GetFullPath(step["flush ".Length..]))),
        ];
        string[] files = Unpacked();
        Assert.NotEmpty(files);
        // Flushed as it is, or as the draft that was then renamed to it.
        Assert.All(files, file => Assert.True(flushed.Contains(file) || flushed.Contains(file + ".unfinished"), file));
        string top = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppConst.HotfixDir)))!;
        foreach (string file in files)
        {
            for (
                string? folder = Path.GetDirectoryName(file);
                folder!.Length >= top.Length;
                folder = Path.GetDirectoryName(folder)
            )
                Assert.Contains(folder, flushed);
        }
    }

    // Another program or a hand may put something else at a name the moment the unpacking gives it a file: the flush
    // that follows reaches the file that was written, and never opens what the name now holds, which as a pipe would
    // hold the start and as a link would lead out of the folder.
    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to a pipe outside")]
    public async Task TheFlushOfAnUnpackedFileNeverOpensWhatTookItsName(string what)
    {
        using var outside = new TempFolder();
        string? taken = null;
        using var passed = new ManualResetEventSlim();
        Task<bool>? held = null;
        ZipFiles.Stepped = step =>
        {
            Note(step);
            if (taken is null && step.StartsWith("rename ", StringComparison.Ordinal))
            {
                taken = step["rename ".Length..];
                held = PipeAt(taken, what == "a pipe" ? taken : outside.PathOf("pipe"), passed);
            }
            // The file that was written comes back to its name once it is flushed, so the start goes on with it.
            else if (taken is not null && step == $"flush {taken}")
            {
                passed.Set();
                File.Move(taken + ".aside", taken, overwrite: true);
            }
        };

        using (Client().Boot()) { }

        Assert.NotNull(held);
        Assert.False(await held, $"The flush of {taken} waited on {what}.");
        Assert.Contains($"flush {taken}", Steps());
        Assert.Null(new FileInfo(taken!).LinkTarget);
    }

    // So it is with a folder of unpacked files, whose flush makes their names last: a pipe that took its name before its
    // turn is neither waited on nor flushed.
    [Fact]
    public async Task TheFlushOfAnUnpackedFolderNeverWaitsOnWhatTookItsName()
    {
        string? taken = null;
        using var passed = new ManualResetEventSlim();
        Task<bool>? held = null;
        string assets = Path.Combine(data.Root, "GameAssets");
        KeptFile.Stepped = step =>
        {
            Note(step);
            bool ofAFolder =
                step.StartsWith("flush ", StringComparison.Ordinal) && Directory.Exists(step["flush ".Length..]);
            if (taken is not null)
            {
                // The folder comes back once the folders' flushes are over, so the start goes on with it.
                if (!ofAFolder && !passed.IsSet)
                {
                    passed.Set();
                    File.Delete(taken);
                    Directory.Move(taken + ".aside", taken);
                }
                return;
            }
            if (!ofAFolder || !step.StartsWith($"flush {assets}", StringComparison.Ordinal))
                return;
            string[] flushed =
            [
                .. Steps()
                    .Where(seen => seen.StartsWith("flush ", StringComparison.Ordinal))
                    .Select(seen => seen["flush ".Length..])
                    .Where(Directory.Exists),
            ];
            // The folders are flushed from each file's up, each once: one that holds files, and neither is flushed yet
            // nor holds one that is, is still to come.
            taken = Unpacked()
                .Select(file => Path.GetDirectoryName(file)!)
                .LastOrDefault(folder =>
                    !flushed.Any(done => done == folder || done.StartsWith(folder + "/", StringComparison.Ordinal))
                );
            if (taken is not null)
                held = PipeAt(taken, taken, passed);
        };

        using (Client().Boot()) { }

        Assert.NotNull(held);
        Assert.False(await held, $"The flush of {taken} waited on a pipe.");
        Assert.DoesNotContain($"flush {taken}", Steps());
    }

    // Moves what is at the name aside and puts a pipe there, or a link to one elsewhere. With nobody at its other end,
    // opening the pipe waits for good: one who opens it and has not gone on by the time that the work has passed is let
    // go, so that the test ends, and the task then tells so.
    private static Task<bool> PipeAt(string name, string end, ManualResetEventSlim passed)
    {
        if (Directory.Exists(name))
            Directory.Move(name, name + ".aside");
        else
            File.Move(name, name + ".aside");
        Assert.Equal(0, MakePipe(end, Convert.ToInt32("600", 8)));
        if (end != name)
            File.CreateSymbolicLink(name, end);
        return Task.Run(() =>
        {
            if (passed.Wait(TimeSpan.FromSeconds(10)))
                return false;
            Close(Open(end, BothEnds | WithoutWaiting));
            return true;
        });
    }

    private const int BothEnds = 2;
    private const int WithoutWaiting = 0x800;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, int mode);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int handle);

    // The files that wait to be flushed are held open, and a system may allow the game fewer open files than the
    // unpacking would hold: it makes room by flushing those that it holds, rather than failing the start.
    [Fact]
    public void AnUnpackingOfMoreFilesThanTheSystemLetsBeOpenFinishes()
    {
        if (!OperatingSystem.IsLinux())
            return;
        TestContent content = new TestContent().WithMain();
        for (int file = 0; file < 300; file++)
            content.With($"lua/Many/File{file}.lua", $"return {file}");
        var client = new TestClient(content, data.Root);

        Assert.Equal(0, GetLimit(OpenFiles, out Limit limit));
        // Room for what a start opens besides the unpacking's files, and far fewer than it would hold of them.
        var lowered = limit with
        {
            Soft = (ulong)Directory.GetFiles("/proc/self/fd").Length + 64,
        };
        Assert.Equal(0, SetLimit(OpenFiles, in lowered));
        TestClient booted;
        try
        {
            booted = client.Boot();
        }
        finally
        {
            Assert.Equal(0, SetLimit(OpenFiles, in limit));
        }

        using (booted)
        {
            Assert.Contains("unpacking recorded", Steps());
            AssertUnpackedAsPackaged(data.Root);
        }
    }

    private const int OpenFiles = 7;

    private readonly record struct Limit(ulong Soft, ulong Hard);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrlimit")]
    private static extern int GetLimit(int resource, out Limit limit);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setrlimit")]
    private static extern int SetLimit(int resource, in Limit limit);

    // A damaged script is put back over what a start could read: the new copy is whole on the disk before it takes the
    // name, and the name lasts.
    [Fact]
    public void AScriptPutBackIsOnTheDiskBeforeItTakesItsName()
    {
        using (Client().Boot()) { }
        string script = Path.Combine(data.Root, "GameAssets/LuaCode/Main.byte");
        byte[] changed = File.ReadAllBytes(script);
        changed[changed.Length / 2] ^= 0x20;
        File.WriteAllBytes(script, changed);
        lock (steps)
            steps.Clear();

        using (Client().Boot()) { }

        string[] seen = Steps();
        int renamed = Array.IndexOf(seen, $"rename {script}");
        Assert.True(renamed >= 0, "The script was not put back:\n" + string.Join("\n", seen));
        Assert.Contains($"flush {script}.unfinished", seen[..renamed]);
        Assert.Contains($"flush {Path.GetDirectoryName(script)}", seen[renamed..]);
    }

    // A kill after any rename, link, unlink or flush of the first unpacking, or of a script put back, leaves a folder
    // from which the next start runs on whole files, each as the package holds it. A flush changes no name, so a kill
    // after it leaves what one before it does: each folder that a kill can leave is started from once.
    [Theory]
    [InlineData("the first unpacking")]
    [InlineData("a script put back")]
    public void AKillAtAnyStepOfAnUnpackingLeavesAWholeGameToTheNextStart(string work)
    {
        if (work == "a script put back")
        {
            using (Client().Boot()) { }
            string script = Path.Combine(data.Root, "GameAssets/LuaCode/Main.byte");
            File.WriteAllBytes(script, [.. File.ReadAllBytes(script).Select(value => (byte)~value)]);
        }
        using var kills = new TempFolder();
        Dictionary<string, string> left = [];
        int moments = 0;
        void Killed(string step)
        {
            Note(step);
            lock (left)
            {
                moments++;
                string folder = kills.PathOf($"{left.Count}");
                if (left.TryAdd(CopyOf(data.Root, folder), folder) is false)
                    Directory.Delete(folder, recursive: true);
            }
        }
        ZipFiles.Stepped = Killed;
        KeptFile.Stepped = Killed;

        using (Client().Boot()) { }
        ZipFiles.Stepped = null;
        KeptFile.Stepped = null;

        Assert.Contains(Steps(), step => step.StartsWith("rename ", StringComparison.Ordinal));
        Assert.True(left.Count > 1, $"{moments} moments left {left.Count} folders.");
        foreach (string folder in left.Values)
        {
            using (new TestClient(new TestContent().WithMain(), folder).Boot())
                AssertUnpackedAsPackaged(folder);
        }
    }

    // Copies the folder as a kill leaves it, and gives what it holds: each name with its bytes' digest. A draft, which
    // its writer holds open, is left out: no start reads one, and the next write takes it away.
    private static string CopyOf(string from, string to)
    {
        var held = new StringBuilder();
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories).Order())
        {
            if (file.EndsWith(".draft", StringComparison.Ordinal))
                continue;
            string name = Path.GetRelativePath(from, file);
            string copy = Path.Combine(to, name);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            try
            {
                File.Copy(file, copy);
            }
            // Renamed or taken away while it was copied, by the work that goes on beside the step.
            catch (FileNotFoundException)
            {
                continue;
            }
            held.Append(name).Append(' ').AppendLine(Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(copy))));
        }
        return held.ToString();
    }

    private static void AssertUnpackedAsPackaged(string folder)
    {
        using ZipArchive archive = ZipFile.OpenRead(Uncompress.ArchivePath);
        foreach (ZipArchiveEntry entry in archive.Entries.Where(entry => !entry.FullName.EndsWith('/')))
        {
            string placed = Path.Combine(folder, "GameAssets", entry.FullName);
            using var packaged = new MemoryStream();
            using (Stream read = entry.Open())
                read.CopyTo(packaged);
            Assert.True(File.Exists(placed), $"{placed} is missing.");
            Assert.True(
                packaged.ToArray().AsSpan().SequenceEqual(File.ReadAllBytes(placed)),
                $"{placed} is not whole."
            );
        }
        Assert.Empty(Directory.GetFiles(folder, "*.unfinished", SearchOption.AllDirectories));
    }

    public void Dispose()
    {
        ZipFiles.Stepped = null;
        KeptFile.Stepped = null;
        data.Dispose();
    }
}
