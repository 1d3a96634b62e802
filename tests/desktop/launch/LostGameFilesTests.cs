using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Lanes.Base;
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

/// <summary>
/// What a hand or a disk took from the launcher's part of the data folder: a start puts it back, and never takes the
/// loss for a change of package.
/// </summary>
public sealed class LostGameFilesTests : IDisposable
{
    private const string PackageRecord = "local_game_ver";

    private readonly GameServices server = new() { DataVersion = 2 };

    // Taken away after a start that unpacked them: one script, its folder, or all that was unpacked.
    [Theory]
    [InlineData("GameAssets/LuaCode/Main.byte")]
    [InlineData("GameAssets/LuaCode")]
    [InlineData("GameAssets")]
    public void AGameFileTakenAwayIsUnpackedAgain(string lost)
    {
        using var game = new Installation("one", extraScripts: 3);
        Assert.Contains("STARTED one", game.Run("Client.Preferences.SetInt('won_Tutorial', 1)"));
        Dictionary<string, byte[]> unpacked = Contents(game.Assets);
        TakeAway(Path.Combine(game.Data, lost));

        string said = game.Run();

        Assert.Equal("STARTED one scripts:one", Installation.StartedLine(said));
        Assert.DoesNotContain("DIALOG", said);
        Assert.Equal(unpacked, Contents(game.Assets));
        Assert.Equal("1", Preferences(game)["won_Tutorial"]);
        Assert.Equal("STARTED one scripts:one", Installation.StartedLine(game.Run()));
    }

    // A file put back is written under a name of its own first: a link or a second name found at the name that such a
    // write once took leads out of the game's folder, and what it leads to is never written.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinkBesideALostFileIsNotWrittenThrough(bool hardLink)
    {
        using var game = new Installation("one", extraScripts: 3);
        Assert.Contains("STARTED one", game.Run());
        Dictionary<string, byte[]> unpacked = Contents(game.Assets);
        using var outside = new TempFolder();
        string victim = outside.Write("victim.txt", "the player's own");
        string lost = Path.Combine(game.Assets, "LuaCode/Main.byte");
        File.Delete(lost);
        if (hardLink)
            Assert.Equal(0, Link(victim, lost + ".unfinished"));
        else
            File.CreateSymbolicLink(lost + ".unfinished", victim);

        Assert.Equal("STARTED one scripts:one", Installation.StartedLine(game.Run()));
        Assert.Equal("the player's own", File.ReadAllText(victim));
        Assert.Equal(unpacked[Path.GetRelativePath(game.Assets, lost)], File.ReadAllBytes(lost));
        Assert.Null(new FileInfo(lost).LinkTarget);
    }

    // What a kill left at the name where a lost file is written first, and the disk will not let go (made immutable,
    // or another user's after a start as administrator), stands in the way of no start: the file is put back beside it.
    [AdministratorFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AnUnfinishedFileThatCannotGoDoesNotKeepALostFileOut()
    {
        using var game = new Installation("one", extraScripts: 3);
        Assert.Contains("STARTED one", game.Run());
        Dictionary<string, byte[]> unpacked = Contents(game.Assets);
        string lost = Path.Combine(game.Assets, "LuaCode/Main.byte");
        string left = lost + ".unfinished";
        File.Move(lost, left);
        File.WriteAllBytes(left, File.ReadAllBytes(left)[..10]);

        string said;
        Attributes("+i", left);
        try
        {
            said = game.Run();
        }
        finally
        {
            Attributes("-i", left);
        }

        Assert.Equal("STARTED one scripts:one", Installation.StartedLine(said));
        Assert.Equal(unpacked[Path.GetRelativePath(game.Assets, lost)], File.ReadAllBytes(lost));
    }

    private static void Attributes(string change, string path)
    {
        using var run = System.Diagnostics.Process.Start("chattr", [change, path])!;
        run.WaitForExit();
        Assert.Equal(0, run.ExitCode);
    }

    // Nor is a link in the data folder, at a name that the start writes, followed out of it: to a file of the player's,
    // which must keep its bytes, or to none, which must not be made.
    [Theory]
    [InlineData(".write-probe", true)]
    [InlineData("res_list", false)]
    public void ALinkInTheDataFolderIsNotWrittenThrough(string name, bool targetThere)
    {
        using var game = new Installation("one", extraScripts: 3);
        Assert.Contains("STARTED one", game.Run());
        using var outside = new TempFolder();
        string victim = outside.PathOf("victim.txt");
        if (targetThere)
            File.WriteAllText(victim, "the player's own");
        string placed = Path.Combine(game.Data, name);
        File.Delete(placed);
        File.CreateSymbolicLink(placed, victim);

        Assert.Equal("STARTED one scripts:one", Installation.StartedLine(game.Run()));
        Assert.Equal(targetThere ? "the player's own" : null, File.Exists(victim) ? File.ReadAllText(victim) : null);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(string existing, string created);

    // The package's archive is looked at by every start, lost file or none: a pipe or a device in its place holds no
    // start, and with nothing lost the game starts as it would.
    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to a device that never ends")]
    public void AnArchiveThatIsNoFileDoesNotHoldTheStart(string what)
    {
        using var game = new Installation("one", extraScripts: 3);
        Assert.Contains("STARTED one", game.Run());
        string archive = Path.Combine(game.Package, "asset.zip");
        File.Delete(archive);
        if (what == "a pipe")
            Assert.Equal(0, MakePipe(archive, Convert.ToInt32("600", 8)));
        else
            File.CreateSymbolicLink(archive, "/dev/zero");

        var watch = System.Diagnostics.Stopwatch.StartNew();
        (int exitCode, string said) = game.Attempt();

        Assert.True(exitCode == 0, $"Exit code {exitCode} after {watch.Elapsed}. The game said:\n{said}");
        Assert.Equal("STARTED one scripts:one", Installation.StartedLine(said));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, int mode);

    // A byte changed on the disk keeps the size that a start compares, but scripts and sheets are small enough to be
    // read: one of the package's is unpacked again as the start begins, and the start goes on. So is one whose mark of
    // a scrambled file was changed, which would otherwise be run as it lies.
    [Theory]
    [InlineData("LuaCode/Main.byte", false)]
    [InlineData("LuaCode/Flow.byte", true)]
    [InlineData("Configs/building_cfg.byte", false)]
    public void AShippedScriptOrSheetChangedOnTheDiskIsPutBack(string name, bool atItsStart)
    {
        using var game = new Installation("one", extraScripts: 3);
        Assert.Contains("STARTED one", game.Run());
        Dictionary<string, byte[]> unpacked = Contents(game.Assets);
        string file = Path.Combine(game.Assets, name);
        byte[] changed = File.ReadAllBytes(file);
        changed[atItsStart ? 0 : changed.Length / 2] ^= 0x20;
        File.WriteAllBytes(file, changed);

        string said = game.Run();

        Assert.Equal("STARTED one scripts:one", Installation.StartedLine(said));
        Assert.Contains($"missing, cut or damaged, and are unpacked again: {name}", said);
        Assert.Equal(unpacked, Contents(game.Assets));
    }

    // A downloaded one leaves the list, as one cut short does: a start without the server fails on the script, and the
    // next start that reaches the server fetches it again. So does one that was emptied, which is no script of the
    // game's, however little an empty script asks of the loader; and an empty folder in its place, which holds nothing
    // of anybody's and goes, as it does for a file of the package.
    [Theory]
    [InlineData("a byte changed", "damaged")]
    [InlineData("emptied", "damaged")]
    [InlineData("an empty folder in its place", "missing")]
    [InlineData("an empty folder put in its place once it is forgotten", "missing")]
    public void ADownloadedScriptChangedOnTheDiskIsFetchedAgain(string how, string told)
    {
        using var game = new Installation("old", $"ams_url={server.Url}", extraScripts: 3);
        server.FilesFolder = game.Publish("new", extraScripts: 3);
        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        string script = Path.Combine(game.Assets, "LuaCode/Main.byte");
        byte[] honest = File.ReadAllBytes(script);
        if (how.StartsWith("an empty folder", StringComparison.Ordinal))
        {
            File.Delete(script);
            Directory.CreateDirectory(script);
        }
        else
            File.WriteAllBytes(script, how == "emptied" ? [] : Changed(honest));

        server.Fail(GameServices.VersionPath, Fault.NotFound);
        (int exitCode, string said) = game.Attempt();

        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Equal(
            $"The game did not start: The script Main could not be loaded: the game file {script} is {told}.",
            said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]
        );
        Assert.DoesNotContain("STARTED", said);

        if (how.EndsWith("once it is forgotten", StringComparison.Ordinal))
            Directory.CreateDirectory(script);
        server.Heal();
        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        Assert.Equal(honest, File.ReadAllBytes(script));
    }

    // A script or sheet damaged or gone, whose copy in the package's archive is damaged too, fails its checksum or is
    // not there, cannot come back: the start ends naming it, saying what became of the package's copy and that the game
    // must be installed again, in a window as well, rather than failing later on what it cannot load. Trying again
    // cannot help, so the box offers only to quit. With the package whole again, the next start puts the file back.
    // The last line names the archive ({0}) by its whole name; the box speaks of the game's package.
    [Theory]
    [InlineData("LuaCode/Main.byte", "damaged", "changed", "its copy in {0} is damaged too", null)]
    [InlineData(
        "LuaCode/Main.byte",
        "damaged",
        "changed",
        "its copy in {0} is damaged too",
        "the copy that the game's package holds is damaged too"
    )]
    [InlineData("Configs/building_cfg.byte", "damaged", "changed", "its copy in {0} is damaged too", null)]
    [InlineData("LuaCode/Main.byte", "missing", "unreadable", "its copy in {0} is damaged", null)]
    [InlineData(
        "LuaCode/Main.byte",
        "missing",
        "unreadable",
        "its copy in {0} is damaged",
        "the copy that the game's package holds is damaged"
    )]
    [InlineData("LuaCode/Main.byte", "damaged", "unchecked", "its copy in {0} fails its checksum", null)]
    [InlineData(
        "LuaCode/Main.byte",
        "damaged",
        "unchecked",
        "its copy in {0} fails its checksum",
        "the copy that the game's package holds fails its checksum"
    )]
    [InlineData("LuaCode/Main.byte", "damaged", "absent", "{0} holds no copy of it", null)]
    [InlineData(
        "LuaCode/Main.byte",
        "missing",
        "absent",
        "{0} holds no copy of it",
        "the game's package holds no copy of it"
    )]
    public void AScriptOrSheetThatThePackageCannotPutBackEndsTheStartNamingIt(
        string name,
        string onDisk,
        string inPackage,
        string copyIs,
        string? inTheBox
    )
    {
        bool window = inTheBox is not null;
        using var game = new Installation("one", extraScripts: 3);
        Assert.Contains("STARTED one", game.Run());
        Dictionary<string, byte[]> unpacked = Contents(game.Assets);
        string file = Path.Combine(game.Assets, name);
        if (onDisk == "missing")
            File.Delete(file);
        else
            File.WriteAllBytes(file, Changed(File.ReadAllBytes(file)));
        string archive = Path.Combine(game.Package, "asset.zip");
        // A file lost beside it, which the archive holds after it, is put back all the same.
        string later = Path.Combine(game.Assets, NameAfter(archive, name));
        File.Delete(later);
        byte[] honest = File.ReadAllBytes(archive);
        DamageEntry(archive, name, inPackage);

        // The box's second button, which would try again, is hidden, and its first quits.
        string steps =
            "readDialog() print('TRY AGAIN ' .. tostring(find('dialog/btnList/bntCancel').ActiveSelf)) press('btnOK')";
        (int exitCode, string said) = game.Attempt(window ? steps : "", window: window);

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Equal(
            $"The game did not start: The game file {file} is {onDisk}, and "
                + $"{string.Format(CultureInfo.InvariantCulture, copyIs, archive)}, so it cannot be put back. Install the "
                + "game again.",
            lines[^1]
        );
        Assert.DoesNotContain("not found", said);
        Assert.DoesNotContain("Delete it", said);
        Assert.DoesNotContain("STARTED", said);
        Assert.Equal(unpacked[Path.GetRelativePath(game.Assets, later)], File.ReadAllBytes(later));
        if (window)
        {
            string box = Assert.Single(lines, line => line.Contains("DIALOG ", StringComparison.Ordinal));
            Assert.Contains(
                $"The game file GameAssets/{name} in the game's data folder is {onDisk}, and {inTheBox}. Install the "
                    + "game again.",
                box
            );
            Assert.EndsWith("Install the game again.", box.TrimEnd());
            Assert.DoesNotContain(game.Data, box);
            Assert.Contains(lines, line => line.EndsWith("TRY AGAIN false", StringComparison.Ordinal));
        }

        File.WriteAllBytes(archive, honest);
        Assert.Equal("STARTED one scripts:one", Installation.StartedLine(game.Run()));
        Assert.Equal(unpacked, Contents(game.Assets));
    }

    // A damaged script that cannot be written again, since the disk is full, ends the start on why, rather than on a
    // script that cannot be found; with room again, the next start puts it back.
    [Fact]
    public void AScriptThatAFullDiskKeepsFromComingBackEndsTheStartSayingSo()
    {
        using var game = new Installation("one", extraScripts: 3);
        Assert.Contains("STARTED one", game.Run());
        string script = Path.Combine(game.Assets, "LuaCode/Main.byte");
        byte[] honest = File.ReadAllBytes(script);
        File.WriteAllBytes(script, Changed(honest));

        game.DataRoom = 0;
        (int exitCode, string said) = game.Attempt();

        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.StartsWith(
            $"The game did not start: The lost game file {script} could not be put back: ",
            said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]
        );
        Assert.DoesNotContain("not found", said);
        Assert.DoesNotContain("Install the game again", said);

        game.DataRoom = null;
        Assert.Equal("STARTED one scripts:one", Installation.StartedLine(game.Run()));
        Assert.Equal(honest, File.ReadAllBytes(script));
    }

    // After an update, a downloaded script whose package's copy is damaged or gone as well is still the update's to
    // bring again, so the start never says to install the game again for it; one that the update left as the package
    // gave it still has no copy to come back from.
    [Theory]
    [InlineData("LuaCode/Main.byte", "damaged", "changed")]
    [InlineData("LuaCode/Main.byte", "missing", "absent")]
    [InlineData("LuaCode/Flow.byte", "damaged", "changed")]
    public void AfterAnUpdateOnlyAFileThatTheUpdateLeftEndsTheStartForADamagedPackage(
        string name,
        string onDisk,
        string inPackage
    )
    {
        using var game = new Installation("old", $"ams_url={server.Url}");
        server.FilesFolder = game.Publish("new");
        Assert.Equal("STARTED new scripts:", Installation.StartedLine(game.Run()));
        string file = Path.Combine(game.Assets, name);
        byte[] honest = File.ReadAllBytes(file);
        if (onDisk == "missing")
            File.Delete(file);
        else
            File.WriteAllBytes(file, Changed(honest));
        string archive = Path.Combine(game.Package, "asset.zip");
        DamageEntry(archive, name, inPackage);

        server.Fail(GameServices.VersionPath, Fault.NotFound);
        (int exitCode, string said) = game.Attempt();

        string last = said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        bool downloaded = name == "LuaCode/Main.byte";
        if (!downloaded)
        {
            Assert.StartsWith(
                $"The game did not start: The game file {file} is {onDisk}, and its copy in {archive}",
                last
            );
            Assert.EndsWith("Install the game again.", last);
            return;
        }
        Assert.Equal(
            $"The game did not start: The script Main could not be loaded: the game file {file} is {onDisk}.",
            last
        );
        Assert.DoesNotContain("Install the game again", said);
        // The window names the file too, from the data folder, in the box that stays until the player quits.
        string picture = Pictures.PathOf("lost-downloaded-script");
        (exitCode, said) = game.Attempt(
            $"readDialog() wait() Client.Graphics.SaveScreenshot([[{picture}]]) wait(2) press('btnOK')",
            window: true
        );
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Contains(
            $"The game file GameAssets/{name} is {onDisk}.",
            Assert.Single(said.Split('\n'), line => line.Contains("DIALOG ", StringComparison.Ordinal))
        );
        server.Heal();
        Assert.Equal("STARTED new scripts:", Installation.StartedLine(game.Run()));
        Assert.Equal(honest, File.ReadAllBytes(file));
    }

    // A package installed over the folder holds other files than the folder's list names: a script damaged meanwhile is
    // not that package's to put back, and its unpacking brings the new one.
    [Fact]
    public void AScriptDamagedWhenAnotherPackageIsInstalledComesWithIt()
    {
        using var game = new Installation("one", extraScripts: 3);
        Assert.Contains("STARTED one", game.Run());
        string script = Path.Combine(game.Assets, "LuaCode/Main.byte");
        File.WriteAllBytes(script, Changed(File.ReadAllBytes(script)));
        game.Build(game.Package, "edited", extraScripts: 3);

        Assert.Equal("STARTED edited scripts:edited", Installation.StartedLine(game.Run()));
    }

    private static string NameAfter(string archive, string name)
    {
        using ZipArchive zip = ZipFile.OpenRead(archive);
        return zip
            .Entries.Select(entry => entry.FullName)
            .SkipWhile(entry => entry != name)
            .Skip(1)
            .First(entry => !entry.EndsWith('/'));
    }

    private static byte[] Changed(byte[] bytes)
    {
        byte[] changed = [.. bytes];
        changed[bytes.Length / 2] ^= 0x20;
        return changed;
    }

    // Changed: the entry holds other bytes, whole as an archive's entry. Unreadable: its compressed data begins with a
    // block of a kind that does not exist. Unchecked: its bytes are as they were, but the checksum that the archive's
    // directory gives for them is not theirs, so nothing may take them out of it. Absent: the archive holds no entry of
    // that name.
    private static void DamageEntry(string archive, string name, string how)
    {
        if (how == "absent")
        {
            using ZipArchive zip = ZipFile.Open(archive, ZipArchiveMode.Update);
            zip.GetEntry(name)!.Delete();
            return;
        }
        if (how == "unchecked")
        {
            byte[] held = File.ReadAllBytes(archive);
            // The last mention of the name is in the directory's header of its entry, 46 bytes after the header's start,
            // which holds the checksum 16 bytes after its start.
            int central = held.AsSpan().LastIndexOf(Encoding.UTF8.GetBytes(name)) - 46;
            held[central + 16] ^= 0xFF;
            File.WriteAllBytes(archive, held);
            return;
        }
        if (how == "changed")
        {
            using ZipArchive zip = ZipFile.Open(archive, ZipArchiveMode.Update);
            ZipArchiveEntry entry = zip.GetEntry(name)!;
            using var content = new MemoryStream();
            using (Stream read = entry.Open())
                read.CopyTo(content);
            entry.Delete();
            using Stream written = zip.CreateEntry(name).Open();
            written.Write(Changed(content.ToArray()));
            return;
        }
        byte[] bytes = File.ReadAllBytes(archive);
        // The first mention of the name is in its entry's local header, 30 bytes after the header's start.
        int header = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(name)) - 30;
        int data = header + 30 + BitConverter.ToUInt16(bytes, header + 26) + BitConverter.ToUInt16(bytes, header + 28);
        bytes[data] = 0xFF;
        File.WriteAllBytes(archive, bytes);
    }

    // An empty folder where a lost file belongs holds nothing of anybody's: it goes, and the file comes back.
    [Fact]
    public void AnEmptyFolderInTheLostFilesPlaceMakesWayForIt()
    {
        using var game = new Installation("one", extraScripts: 3);
        Assert.Contains("STARTED one", game.Run());
        Dictionary<string, byte[]> unpacked = Contents(game.Assets);
        string lost = Path.Combine(game.Assets, "LuaCode/Main.byte");
        File.Delete(lost);
        Directory.CreateDirectory(lost);

        Assert.Equal("STARTED one scripts:one", Installation.StartedLine(game.Run()));
        Assert.Equal(unpacked, Contents(game.Assets));
    }

    // What may be the player's is never taken away: a folder that holds a file, or a file where a folder of the game's
    // belongs. The start names it and what to do, and fails, in a window as well; the next start, once it is moved
    // away, puts the file back.
    [Theory]
    [InlineData("LuaCode/Main.byte", "LuaCode/Main.byte", "a folder that holds other files", false)]
    [InlineData("LuaCode/Main.byte", "LuaCode/Main.byte", "a folder that holds other files", true)]
    [InlineData("LuaCode", "LuaCode/", "LuaCode is a file where its folder belongs", false)]
    public void WhatStandsInTheLostFilesPlaceIsNamedAndKept(string obstacle, string named, string why, bool window)
    {
        using var game = new Installation("one", extraScripts: 3);
        Assert.Contains("STARTED one", game.Run("Client.Preferences.SetInt('won_Tutorial', 1)"));
        Dictionary<string, byte[]> unpacked = Contents(game.Assets);
        string path = Path.Combine(game.Assets, obstacle);
        TakeAway(path);
        // Any file below that folder may be the first that is named.
        string mine = obstacle == named ? Path.Combine(path, "mine.txt") : path;
        Directory.CreateDirectory(Path.GetDirectoryName(mine)!);
        File.WriteAllText(mine, "the player's");

        // The box stays until the player closes it.
        string picture = Pictures.PathOf("lost-file-in-the-way");
        string steps = $"readDialog() wait() Client.Graphics.SaveScreenshot([[{picture}]]) wait(2) press('bntCancel')";

        (int exitCode, string said) = game.Attempt(window ? steps : "", window: window);

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Matches(
            $"^The game did not start: The lost game file {Regex.Escape(Path.Combine(game.Assets, named))}\\S* cannot "
                + $"be put back, since .*{Regex.Escape(why.Replace("LuaCode", Path.Combine(game.Assets, "LuaCode")))}.*"
                + "Move that .* out of the way",
            lines[^1]
        );
        Assert.DoesNotContain("STARTED", said);
        Assert.DoesNotContain(lines, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.Equal("the player's", File.ReadAllText(mine));
        if (window)
        {
            // From the data folder, and with the box's own way on: it offers to try again once the folder is moved.
            string box = Assert.Single(lines, line => line.Contains("DIALOG ", StringComparison.Ordinal));
            Assert.Contains($"The lost game file GameAssets/{named}", box);
            Assert.Contains("in the game's data folder cannot be put back", box);
            Assert.EndsWith("Move that folder out of the way, and try again.", box.TrimEnd());
            Assert.DoesNotContain(game.Data, box);
            Assert.True(File.Exists(picture));
        }

        TakeAway(path);
        Assert.Equal("STARTED one scripts:one", Installation.StartedLine(game.Run()));
        Assert.Equal(unpacked, Contents(game.Assets));
        Assert.Equal("1", Preferences(game)["won_Tutorial"]);
    }

    // After an update the folder holds both kinds: the package's own files come from the package again, and the
    // downloaded ones from the server.
    [Fact]
    public void AllGameFilesTakenAwayAfterAnUpdateComeBackFromThePackageAndTheServer()
    {
        using var game = new Installation("old", $"ams_url={server.Url}", extraScripts: 3);
        server.FilesFolder = game.Publish("new", extraScripts: 3);
        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        int fetched = server.FilesAskedFor.Count();
        TakeAway(game.Assets);

        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
        // Only what was downloaded is fetched again, and the list that tells it.
        Assert.Equal(server.FilesAskedFor.Take(fetched).Order(), server.FilesAskedFor.Skip(fetched).Order());
    }

    // Taken away while a killed update was half in place: the start undoes that update into folders that are gone, and
    // the next start that reaches the server puts it in place.
    [Fact]
    public void AllGameFilesTakenAwayWhileAnUpdateIsHalfInPlaceComeBack()
    {
        const int scripts = 200;
        using var game = new Installation("old", $"ams_url={server.Url}", extraScripts: scripts);
        server.FilesFolder = game.Publish("new", extraScripts: scripts);
        game.KillInsideTheCommit(server.FilesFolder);
        TakeAway(game.Assets);

        server.Fail(GameServices.VersionPath, Fault.NotFound);
        Assert.Equal("STARTED old scripts:old", Installation.StartedLine(game.Run()));
        server.Heal();
        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
    }

    // A record that cannot be read as the number it is, as a hand or another program may leave it: neither the number
    // nor its text is taken for another package, with a window or without, and the next start finds the record mended.
    [Theory]
    [InlineData("1.0", false)]
    [InlineData("1.0", true)]
    [InlineData("1e0", false)]
    [InlineData("true", false)]
    [InlineData("\"1.0\"", false)]
    public void APackageRecordOfTheWrongKindCountsAsMissing(string record, bool window)
    {
        using var game = new Installation("one");
        Assert.Contains("STARTED one", game.Run("Client.Preferences.SetInt('won_Tutorial', 1)"));
        string file = Path.Combine(game.Data, "preferences.json");
        Dictionary<string, string> entries = Preferences(game);
        entries.Remove(PackageRecord);
        string text = Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(entries));
        File.WriteAllText(file, $"{{\"{PackageRecord}\":{record},{text[1..]}");

        (int exitCode, string said) = game.Attempt(window: window);

        Assert.True(exitCode == 0, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Contains("STARTED one", said);
        Assert.DoesNotContain("DIALOG", said);
        Assert.DoesNotContain("another package", said);
        Assert.Equal("1", Preferences(game)[PackageRecord]);
        Assert.Equal("1", Preferences(game)["won_Tutorial"]);
        Assert.Contains("STARTED one", game.Run());
    }

    public void Dispose() => server.Dispose();

    private static void TakeAway(string path)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
        else
            File.Delete(path);
    }

    private static Dictionary<string, byte[]> Contents(string folder) =>
        FileUtil
            .GetAllFilesAtDirectory(folder)
            .ToDictionary(file => Path.GetRelativePath(folder, file), File.ReadAllBytes);

    private static Dictionary<string, string> Preferences(Installation game) =>
        new PreferenceFile(Path.Combine(game.Data, "preferences.json")).Read();
}
