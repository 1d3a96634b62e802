using System.Diagnostics;
using Game.GMTool.BattleEditor;
using Lanes.Peers;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class ProfileTests
{
    [Theory]
    [InlineData("a,b\n", "a,b,\n")]
    [InlineData("a,,c,", "a,,c,\n")]
    [InlineData("a,\n b,c,d\n", "a,,,\n b,c,d,\n")]
    [InlineData("a,,\n", "a,,\n")]
    [InlineData("a,\r\nb,\r\n", "a,\r,\nb,\r,\n")]
    public void ATableIsAsWideAsItsLongestLine(string text, string rewritten) =>
        Assert.Equal(rewritten, CSV.Parse(text).ToString());

    [Fact]
    public void AProfileThatCannotBeLoadedLeavesTheBoard()
    {
        using var client = TestClient.StartBare().AllowError("The profile was not loaded");
        DataCheckerboard board = DataCheckerboard.Instance;
        Assert.Equal(string.Concat(Enumerable.Repeat(",,,,,,,\n", 5)), board.DumpCSV());
        Assert.True(board.LoadCSV("1,2,\n"));

        // Some kilobytes of many lines and one long one would ask for a table of hundreds of millions of cells.
        string[] tooLarge = [Lines(50_000, 50_000), Lines(20_000, 20_000)];
        Assert.All(["", "\n", "1,\n\n2,\n", "1,\n\n", .. tooLarge], text => Assert.False(board.LoadCSV(text)));
        Assert.False(board.LoadFromCsvFile("missing"));

        Assert.Equal("1,2,\n", board.DumpCSV());
        Assert.Equal(7, client.Errors.Length);

        static string Lines(int count, int widest) =>
            new string(',', widest) + "\n" + string.Concat(Enumerable.Repeat("1,\n", count - 1));
    }

    // The first run has none, so it is no error; but the log says why the board stayed as it was.
    [Fact]
    public void AMissingProfileIsToldInTheLogAsInformation()
    {
        using var client = TestClient.StartBare();
        LocalFileManager.GetNames();
        List<string> told = [];
        Action<EngineLogLevel, string> sink = EngineLog.Sink;
        EngineLog.Sink = (level, text) =>
        {
            told.Add($"{level}: {text}");
            sink(level, text);
        };
        try
        {
            Assert.Null(LocalFileManager.Load("missing"));
        }
        finally
        {
            EngineLog.Sink = sink;
        }
        Assert.Contains(told, line => line == "Info: The profile \"missing\" was not read: there is no such file.");
    }

    [Fact]
    public void ProfilesAreListedByTheirNamesFirstPartAndStayInTheirFolder()
    {
        using var client = TestClient.StartBare().AllowError("leads out of").AllowError("file not found");
        string folder = Path.Combine(client.DataFolder, "Res", "BattleEditorProfiles");
        string outsider = Path.Combine(client.DataFolder, "Res", "outsider.csv");
        Assert.Empty(LocalFileManager.GetNames());
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "");
        File.WriteAllText(outsider, "mine");

        Assert.True(LocalFileManager.Save("a", "1,\n") && LocalFileManager.Save("a.b", "2,\n"));
        Assert.Equal([0xEF, 0xBB, 0xBF, .. "2,\n"u8], File.ReadAllBytes(Path.Combine(folder, "a.b.csv")));
        // Every file is listed by the part of its name before the first ".", and each such part once.
        Assert.Equal(["a", "notes"], LocalFileManager.GetNames().Order());
        Assert.Equal("2,\n", LocalFileManager.Load("a.b"));
        Assert.True(LocalFileManager.Delete("a.b"));
        Assert.False(LocalFileManager.Delete("a.b"));
        Assert.Equal("1,\n", LocalFileManager.Load("a"));

        foreach (string name in (string[])["../outsider", @"..\outsider", outsider[..^".csv".Length]])
        {
            Assert.False(LocalFileManager.Save(name, "theirs") || LocalFileManager.Delete(name));
            Assert.Null(LocalFileManager.Load(name));
        }
        Assert.Equal("mine", File.ReadAllText(outsider));

        // A name put there by hand that the editor reads as another file's is not listed, so that no click on it
        // loads or deletes that other file.
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "sub", "b.csv"), "other");
        File.WriteAllText(Path.Combine(folder, @"sub\b.csv"), "by hand");
        Assert.Equal(["a", "notes"], LocalFileManager.GetNames().Order());

        // Nor one whose name is no text: the name read from it leads to no file.
        byte[] unreadable = [.. System.Text.Encoding.UTF8.GetBytes(folder + "/"), 0xFF, .. ".csv"u8, 0];
        int made = Creat(unreadable, 0b110_100_100);
        Assert.True(made >= 0);
        try
        {
            Assert.Equal(["a", "notes"], LocalFileManager.GetNames().Order());
        }
        finally
        {
            Close(made);
            Unlink(unreadable);
        }
    }

    // A name with a separator in it is no file's name, even where it leads back into the folder: it would write over
    // another profile, or save one that the list never shows.
    [Theory]
    [InlineData("x/../a")]
    [InlineData("./a")]
    [InlineData("sub/b")]
    [InlineData(@"sub\b")]
    public void ANameThatLeadsToAnotherFileSavesLoadsAndDeletesNothing(string name)
    {
        using var client = TestClient.StartBare().AllowError("leads out of").AllowError("file not found");
        string folder = Path.Combine(client.DataFolder, "Res", "BattleEditorProfiles");
        Assert.Empty(LocalFileManager.GetNames());
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "sub", "b.csv"), "2,\n");
        Assert.True(LocalFileManager.Save("a", "1,\n"));

        Assert.False(LocalFileManager.Save(name, "theirs,\n"));
        Assert.Null(LocalFileManager.Load(name));
        Assert.False(LocalFileManager.Delete(name));

        Assert.Equal("1,\n", LocalFileManager.Load("a"));
        Assert.Equal("2,\n", File.ReadAllText(Path.Combine(folder, "sub", "b.csv")));
        Assert.Equal(["a"], LocalFileManager.GetNames());
    }

    // "Not saved" sends the player to the log for the reason, and a game started without a terminal has no other.
    [Fact]
    public void WhyAProfileWasNotSavedIsInTheRunsLog()
    {
        using var client = TestClient.StartBare().AllowError("leads out of");

        // A name of its own: the log writes a repeated error again only at its tenth time.
        Assert.False(LocalFileManager.Save("why/../a", "1,\n"));

        string folder = Path.Combine(client.DataFolder, "Log");
        string log = string.Concat(Directory.Exists(folder) ? Directory.GetFiles(folder).Select(File.ReadAllText) : []);
        Assert.Contains("The profile \"why/../a\" was not saved: The name leads out of the profile folder.", log);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "creat")]
    private static extern int Creat(byte[] path, int mode);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int handle);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unlink")]
    private static extern int Unlink(byte[] path);

    // What another program or a hand may leave in the profiles' place. Reading one is refused at once and the board kept;
    // a list of them never fails, and a save puts a profile in a thing's place only when that is a file.
    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to a device")]
    [InlineData("a folder")]
    [InlineData("a file in the folder's place")]
    public async Task AThingInAProfilesPlaceIsRefusedAtOnce(string what)
    {
        using var client = TestClient.StartBare().AllowError("was not saved").AllowError("were not listed");
        string res = Path.Combine(client.DataFolder, "Res");
        string folder = Path.Combine(res, "BattleEditorProfiles");
        string profile = Path.Combine(folder, "default.csv");
        Directory.CreateDirectory(folder);
        switch (what)
        {
            case "a pipe":
                Assert.Equal(0, Mkfifo(profile, 0b110_100_100));
                break;
            case "a link to a device":
                File.CreateSymbolicLink(profile, "/dev/zero");
                break;
            case "a folder":
                Directory.CreateDirectory(Path.Combine(profile, "inside"));
                break;
            default:
                Directory.Delete(folder);
                File.WriteAllText(folder, "mine");
                break;
        }

        Task<(string? Loaded, List<string> Names, bool Saved)> tried = Task.Run(() =>
            (LocalFileManager.Load("default"), LocalFileManager.GetNames(), LocalFileManager.Save("default", "1,\n"))
        );

        // A timeout when the read never ends.
        (string? loaded, List<string> names, bool saved) = await tried.WaitAsync(TimeSpan.FromSeconds(20));
        // A pipe reads as what it holds: nothing.
        Assert.True(string.IsNullOrEmpty(loaded), loaded);
        Assert.Equal(what is "a pipe" or "a link to a device", saved);
        Assert.Equal(saved ? ["default"] : [], names);
        if (what == "a file in the folder's place")
            Assert.Equal("mine", File.ReadAllText(folder));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    [Fact]
    public void KillsDuringSavesLeaveEveryProfileWhole()
    {
        const int Kills = 40;
        using var data = new TempFolder();
        string folder = Path.Combine(data.Root, "Res", "BattleEditorProfiles");
        for (int kill = 0; kill < Kills; kill++)
        {
            using Process writer = Process.Start(
                new ProcessStartInfo("dotnet", [typeof(BattleHost).Assembly.Location, "profiles", data.Root])
                {
                    RedirectStandardOutput = true,
                }
            )!;
            Assert.Equal("saving", writer.StandardOutput.ReadLine());
            Thread.Sleep(Random.Shared.Next(30));
            writer.Kill();
            writer.WaitForExit();

            Assert.All(Directory.GetFiles(folder, "*.csv"), AssertWhole);
        }
        Assert.Equal(ProfileWriter.Profiles, Directory.GetFiles(folder, "*.csv").Length);
        // Each writer takes away the drafts of those killed before it: only the last one's can be left.
        Assert.True(Directory.GetFiles(folder).Length <= ProfileWriter.Profiles + 1);
    }

    private static void AssertWhole(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        Assert.True(bytes.AsSpan().StartsWith((byte[])[0xEF, 0xBB, 0xBF]), $"{file} has {bytes.Length} bytes.");
        string text = System.Text.Encoding.UTF8.GetString(bytes.AsSpan(3));
        string first = text[..text.IndexOf(',')];
        Assert.Equal(ProfileWriter.Board(int.Parse(first, System.Globalization.CultureInfo.InvariantCulture)), text);
    }
}
