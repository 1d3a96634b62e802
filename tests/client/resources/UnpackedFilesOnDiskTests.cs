using System.IO.Compression;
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

    public void Dispose()
    {
        ZipFiles.Stepped = null;
        KeptFile.Stepped = null;
        data.Dispose();
    }
}
