using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Lanes.Base;

namespace Lanes.Desktop.Tests;

/// <summary>./play in a copy of the checkout: it builds when what it builds from has changed, and only then.</summary>
public sealed class PlayScriptTests : IDisposable
{
    private const string Building = "Building...";
    private const string Mark = "@seen ";
    private const string Package = "artifacts/bin/Lanes.Desktop/release/package";
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);
    private static readonly DateTime OldTime = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // Neither is built from, and the copy builds its own artifacts.
    private static readonly string[] LeftOut = ["artifacts", ".git", "tests", "bench", "docs"];

    private readonly TempFolder _tree = new();
    private readonly TempFolder _data = new();
    private readonly TempFolder _elsewhere = new();

    [Fact]
    public void EachChangeOfCodeOrContentIsBuiltAndSeenAndAnUnchangedTreeStartsAtOnce()
    {
        CopyCheckout();
        KeepElsewhere("content/sheets/Title.csv");
        // The scripts quit once they have said what they see: a count of frames alone raced the loading's own threads,
        // which beside a busy machine had not yet run the scripts when thirty frames were up.
        Append(
            "content/lua/Main.lua",
            $"print(\"{Mark}lua-1 \" .. require(\"Framework/Sheets\").Title[1].Name) Client.App.Quit()"
        );

        Expect(Play(), built: true, "lua-1 First Blood");
        Expect(Play(), built: false, "lua-1 First Blood");

        // Code that is put back from an older commit, by a tool that keeps its time.
        Replace(_tree, "src/desktop/LaunchOptions.cs", "\"Plays Lanes.\"", "\"Plays Lanes, as rebuilt.\"", OldTime);
        Start help = Play("--help");
        Assert.True(help.Built && help.Printed.Contains("Plays Lanes, as rebuilt."), help.Printed + help.Said);

        // A sheet reached through a link, edited where the link points and given an older time there.
        Replace(_elsewhere, "Title.csv", "1,First Blood,", "1,Last Blood,", OldTime);
        Expect(Play(), built: true, "lua-1 Last Blood");

        // Two at once: the second waits for the first one's build and then finds nothing to build.
        Replace(_tree, "content/lua/Main.lua", "lua-1", "lua-2");
        Start[] both = [.. new[] { "one", "two" }.Select(StartPlay).ToList().Select(Finish)];
        Assert.All(both, start => Assert.Equal("lua-2 Last Blood", start.Seen));
        Assert.Single(both, start => start.Built);

        Directory.Delete(_tree.PathOf(Package), recursive: true);
        Expect(Play(), built: true, "lua-2 Last Blood");

        // A failed build is tried again at every start, never taken for a good one.
        _tree.Write("src/desktop/Broken.cs", "this is not code");
        Assert.All([Play(), Play()], start => Assert.True(start is { ExitCode: not 0, Seen: null }, start.Said));
        File.Delete(_tree.PathOf("src/desktop/Broken.cs"));
        Expect(Play(), built: true, "lua-2 Last Blood");
    }

    // A game reads its package where it lies for as long as it runs, so a build beside it must leave every byte of the
    // program that it started from, and the next start must run the new build.
    [Fact]
    public void AGameThatRunsKeepsItsBuildWhileTheNextOneIsBuiltAndStarted()
    {
        CopyCheckout();
        Append("content/lua/Main.lua", $"print(\"{Mark}lua-1\")");
        using Process first = StartPlay("first", ["--headless", "--frames", "1000000"]);
        var firstSaid = new StringBuilder();
        first.ErrorDataReceived += (_, line) =>
        {
            lock (firstSaid)
                firstSaid.AppendLine(line.Data);
        };
        first.BeginErrorReadLine();
        first.BeginOutputReadLine();
        try
        {
            KeptWhileItRuns(first, () => Said(firstSaid));
        }
        finally
        {
            if (!first.HasExited)
                first.Kill();
        }
    }

    private void KeptWhileItRuns(Process first, Func<string> firstSaid)
    {
        string program = ProgramOf(first, firstSaid);
        Dictionary<string, string> before = Digests(program);

        // The builds after the first one's quit once they have said what they see; the first one goes on.
        Replace(_tree, "content/lua/Main.lua", "lua-1\")", "lua-2\") Client.App.Quit()");
        Replace(_tree, "content/scenes/OneLane.scene.json", "\"Field\"", "\"Far field\"");
        // On the folder that the first one holds: built, then refused, and nothing changed.
        Start refused = PlayOn("first");
        Assert.True(refused is { Built: true, ExitCode: 1, Seen: null }, refused.Said);
        Assert.Contains("already running", refused.Said, StringComparison.Ordinal);
        Expect(PlayOn("second"), built: false, "lua-2");

        Assert.False(first.HasExited, firstSaid());
        Dictionary<string, string> after = Digests(program);
        string[] changed =
        [
            .. before
                .Keys.Union(after.Keys)
                .Where(file => before.GetValueOrDefault(file) != after.GetValueOrDefault(file)),
        ];
        Assert.True(changed.Length == 0, $"Changed under the running game: {string.Join(", ", changed)}");

        // Once the first has gone, the next build takes its folder away.
        first.Kill();
        first.WaitForExit();
        Replace(_tree, "content/lua/Main.lua", "lua-2", "lua-3");
        Expect(PlayOn("second"), built: true, "lua-3");
        Assert.False(Directory.Exists(program), $"{program} is still there.");

        // A folder where the link is, as a copy of the checkout that followed its links leaves one: the next build is
        // named by the link all the same, and the folder goes with the builds that no game holds.
        string builds = _tree.PathOf("artifacts/builds");
        string current = Path.Combine(builds, "current");
        string named = Path.Combine(builds, new DirectoryInfo(current).LinkTarget!);
        File.Delete(current);
        FileUtil.CopyDictionary(named, current);
        Replace(_tree, "content/lua/Main.lua", "lua-3", "lua-4");
        Expect(PlayOn("second"), built: true, "lua-4");
        string[] left =
        [
            .. Directory.EnumerateFileSystemEntries(builds).Select(entry => Path.GetFileName(entry)).Order(),
        ];
        Assert.Equal([new DirectoryInfo(current).LinkTarget!, "current"], left);
    }

    private static string Said(StringBuilder said)
    {
        lock (said)
            return said.ToString();
    }

    // The folder of the program that the game runs, once its scripts have started.
    private static string ProgramOf(Process game, Func<string> said)
    {
        var waited = Stopwatch.StartNew();
        while (!said().Contains(Mark, StringComparison.Ordinal))
        {
            Assert.False(game.HasExited, $"The first game ended. It said:\n{said()}");
            Assert.True(waited.Elapsed < Patience, $"The first game's scripts did not start. It said:\n{said()}");
            Thread.Sleep(100);
        }
        string dll = File.ReadAllText($"/proc/{game.Id}/cmdline")
            .Split('\0')
            .Single(argument => argument.EndsWith("Lanes.Desktop.dll", StringComparison.Ordinal));
        return Path.GetDirectoryName(Path.GetFullPath(dll))!;
    }

    private static Dictionary<string, string> Digests(string folder) =>
        Directory
            .EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(
                file => Path.GetRelativePath(folder, file),
                file => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)))
            );

    private static void Expect(Start start, bool built, string seen) =>
        Assert.True(
            start.Built == built && start.Seen == seen,
            $"Expected built: {built}, seen: {seen}.\n{start.Said}"
        );

    public void Dispose()
    {
        _tree.Dispose();
        _data.Dispose();
        _elsewhere.Dispose();
    }

    private void CopyCheckout()
    {
        foreach (string entry in Directory.EnumerateFileSystemEntries(Checkout.Root))
        {
            string name = Path.GetFileName(entry);
            if (LeftOut.Contains(name))
                continue;
            if (File.Exists(entry))
                File.Copy(entry, _tree.PathOf(name));
            else
                FileUtil.CopyDictionary(entry, _tree.PathOf(name));
        }
    }

    /// <summary>Moves the file out of the copy and leaves a link to it in its place.</summary>
    private void KeepElsewhere(string file)
    {
        string kept = _elsewhere.PathOf(Path.GetFileName(file));
        File.Move(_tree.PathOf(file), kept);
        File.CreateSymbolicLink(_tree.PathOf(file), kept);
    }

    private void Append(string file, string line) => File.AppendAllText(_tree.PathOf(file), $"\n{line}\n");

    private static void Replace(TempFolder folder, string file, string text, string replacement, DateTime? time = null)
    {
        string path = folder.PathOf(file);
        string before = File.ReadAllText(path);
        Assert.True(before.Contains(text, StringComparison.Ordinal), $"{file} no longer has {text}.");
        File.WriteAllText(path, before.Replace(text, replacement, StringComparison.Ordinal));
        if (time is { } kept)
            File.SetLastWriteTimeUtc(path, kept);
    }

    private Start Play(params string[] switches) => Finish(StartPlay("game", switches));

    private Start PlayOn(string dataFolder) => Finish(StartPlay(dataFolder));

    private Process StartPlay(string dataFolder) => StartPlay(dataFolder, []);

    /// <summary>Runs ./play as a player's shell would, the test run's own build settings left out.</summary>
    private Process StartPlay(string dataFolder, string[] switches)
    {
        string[] game = switches.Length > 0 ? switches : ["--headless", "--frames", "100000"];
        var start = new ProcessStartInfo(_tree.PathOf("play"), [.. game, "--data-dir", _data.PathOf(dataFolder)])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (string name in start.Environment.Keys.Where(IsBuildSetting).ToList())
            start.Environment.Remove(name);
        return Process.Start(start)!;
    }

    private static bool IsBuildSetting(string variable) =>
        variable.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase);

    private static Start Finish(Process play)
    {
        using (play)
        {
            Task<string> printed = play.StandardOutput.ReadToEndAsync();
            Task<string> said = play.StandardError.ReadToEndAsync();
            if (!play.WaitForExit(Patience))
            {
                play.Kill(entireProcessTree: true);
                Assert.Fail($"./play did not end. It said:\n{said.Result}");
            }
            return new(play.ExitCode, printed.Result, said.Result);
        }
    }

    private sealed record Start(int ExitCode, string Printed, string Said)
    {
        public bool Built => Said.Contains(Building, StringComparison.Ordinal);

        /// <summary>What the game's script printed with the mark, if it ran.</summary>
        public string? Seen =>
            Said.Split('\n').Select(line => line.Split(Mark)).FirstOrDefault(parts => parts.Length == 2)?[1].Trim();
    }
}
