using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lanes.Base;
using Lanes.Builder;

namespace Lanes.Desktop.Tests;

/// <summary>A package and a player's data folder, on which the real executable is run again and again.</summary>
internal sealed class Installation : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private static readonly Lazy<string> Base = new(() =>
        new TestContent().With("launch/LuaLaunch.lua", LaunchScript).Build()
    );

    private readonly TempFolder folder;
    private readonly string player;

    // The last run that was started; a mount of its own is made in its place, so its number is the game's.
    private Process? running;

    /// <summary>Installs the game with a main script that prints the word and quits.</summary>
    /// <param name="files">More of the content's files, by their names under it, with their text.</param>
    public Installation(
        string word,
        string config = "",
        int extraScripts = 0,
        IReadOnlyDictionary<string, string>? files = null
    )
    {
        (folder, player) = (new TempFolder(), "data");
        Build(Package, word, config, extraScripts, files);
    }

    // Shares the package and its folder, which the first installation keeps.
    private Installation(TempFolder folder, string player) => (this.folder, this.player) = (folder, player);

    public string Package => folder.PathOf("package");

    public string Data => folder.PathOf(player);

    public string Assets => Path.Combine(Data, "GameAssets");

    /// <summary>Runs the game with an empty, read-only file system in place of the data folder.</summary>
    public bool DataReadOnly { get; set; }

    /// <summary>A folder of the data folder that the game may read but not change, as on a disk that refuses writes.</summary>
    public string? ReadOnlyFolder { get; set; }

    /// <summary>
    /// Has the folder of <see cref="ReadOnlyFolder"/> take files again in the run that goes on, as a disk does that its
    /// owner mended: the read-only mount, which only that run sees, goes.
    /// </summary>
    public void LetTheReadOnlyFolderTakeFiles()
    {
        Assert.NotNull(ReadOnlyFolder);
        string[] unmount = ["-t", $"{running?.Id}", "--user", "--mount", "umount", Path.Combine(Data, ReadOnlyFolder)];
        using Process done = Process.Start("nsenter", unmount);
        done.WaitForExit();
        Assert.Equal(0, done.ExitCode);
    }

    /// <summary>
    /// Runs the game on a full disk of its own that holds the data folder and has this many bytes left; what the game
    /// leaves there is the folder's afterwards.
    /// </summary>
    public int? DataRoom { get; set; }

    /// <summary>
    /// Runs the game as an administrator of a world of users of its own, to whom the owner of any file that the test
    /// gave away is foreign: such a file is closed to the game as it would be to another user.
    /// </summary>
    public bool AsAnotherUser { get; set; }

    /// <summary>Whether the last run that ended by itself tried to connect to anything.</summary>
    public bool Connected =>
        File.ReadAllBytes(Trace).AsSpan().IndexOf(Encoding.Unicode.GetBytes("ConnectStart\0")) >= 0;

    private string Trace => folder.PathOf(player + ".nettrace");

    /// <summary>Another player of the same package, with a data folder of its own, who may run beside this one.</summary>
    public Installation Player(int number) => new(folder, $"player{number}");

    public static string ExtraScript(int number) => $"LuaCode/Extra/Script{number:D4}.byte";

    /// <summary>Builds another release, and gives the folder that a content server would serve for it.</summary>
    /// <param name="key">Signs its list; the test packages' key when null.</param>
    public string Publish(
        string word,
        int extraScripts = 0,
        int dataVersion = 2,
        IReadOnlyDictionary<string, string>? files = null,
        PublisherKey? key = null
    )
    {
        string release = folder.PathOf($"release{dataVersion}");
        string served = folder.PathOf($"served{dataVersion}");
        Build(release, word, $"data_ver={dataVersion}", extraScripts, files, key);
        UpdateFiles.FromPackage(release, served);
        return served;
    }

    public void Build(
        string package,
        string word,
        string config = "",
        int extraScripts = 0,
        IReadOnlyDictionary<string, string>? files = null,
        PublisherKey? key = null
    )
    {
        using var overlay = new TempFolder();
        overlay.Write("launch/LuaLaunch.lua", LaunchScript);
        overlay.Write("lua/Main.lua", MainScript(word, extraScripts));
        overlay.Write("game_config.txt", config);
        for (int number = 0; number < extraScripts; number++)
            overlay.Write($"lua/Extra/Script{number:D4}.lua", $"return '{word} {number} {new string('x', 2000)}'");
        foreach ((string name, string text) in files ?? new Dictionary<string, string>())
            overlay.Write(name, text);
        if (!Directory.Exists(package))
            FileUtil.CopyDictionary(Base.Value, package);
        TestContent.Alone(() =>
            AppPackage.Write(Checkout.PathOf("content"), package, key ?? PublisherKey.Current, overlay.Root)
        );
    }

    /// <summary>Runs the game to its end and gives what it wrote to the console.</summary>
    /// <param name="steps">Lua for tests/content/launch/Player.lua.</param>
    /// <param name="onDialog">Runs when the steps have read a dialog.</param>
    public string Run(string steps = "", Action? onDialog = null, bool window = false)
    {
        (int exitCode, string said) = Attempt(steps, onDialog, window);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. The game said:\n{said}");
        return said;
    }

    /// <summary>Runs the game to its end, which may be a failure, and gives its exit code and what it wrote.</summary>
    /// <param name="switches">More of the game's command line.</param>
    public (int ExitCode, string Said) Attempt(
        string steps = "",
        Action? onDialog = null,
        bool window = false,
        params string[] switches
    )
    {
        using OwnDisplay? display = window ? new OwnDisplay() : null;
        using Process game = Start(steps, display, switches);
        using var watchdog = new Timer(_ => game.Kill(), null, Patience, Timeout.InfiniteTimeSpan);
        var said = new StringBuilder();
        while (game.StandardError.ReadLine() is { } line)
        {
            said.AppendLine(line);
            if (line.Contains("DIALOG"))
                onDialog?.Invoke();
            GameRun.ClickIfAsked(line, display);
        }
        game.WaitForExit();
        return (game.ExitCode, said.ToString());
    }

    /// <summary>
    /// Runs the game, headless, on a disk with <see cref="DataRoom"/> bytes left, and takes the rest of that room away as
    /// soon as the condition holds of the data folder as the game sees it: the disk fills up at that moment, as when
    /// another program takes the room. Gives whether the condition held before the game ended, its exit code and what
    /// it said; and whether, once the disk was full, the game was seen already past the moment: then the filler came too
    /// late for the run to tell anything of the moment, since nothing that needs room is written on a full disk.
    /// </summary>
    /// <param name="past">Holds of the data folder once the game has written all that the moment was to refuse.</param>
    public (bool Filled, bool Late, int ExitCode, string Said) AttemptFillingTheDiskOnce(
        Func<string, bool> condition,
        Func<string, bool> past
    )
    {
        Assert.NotNull(DataRoom);
        using Process game = Start("", display: null);
        var said = new StringBuilder();
        game.ErrorDataReceived += (_, line) =>
        {
            lock (said)
                said.AppendLine(line.Data);
        };
        game.BeginErrorReadLine();
        // The game's own mount, which only its processes see, reached through one of them.
        string seen = $"/proc/{game.Id}/root{Data}";
        bool held = SpinWait.SpinUntil(() => game.HasExited || Holds(condition, seen), Patience) && !game.HasExited;
        bool late = false;
        if (held)
        {
            int? child = ChildOf(game.Id);
            // A game that ended before its disk filled up was past the moment, whatever it left, and so was one that
            // ended before the look, which may have met its disk copied out and taken away.
            late = !FillUp(Path.Combine(seen, "fill")) || Holds(past, seen) || HasEnded(child);
        }
        if (!game.WaitForExit(Patience))
            game.Kill();
        game.WaitForExit();
        lock (said)
            return (held, late, game.ExitCode, said.ToString());
    }

    // The game runs as the one child of the shell that holds its disk, and that copies the disk out once it has ended.
    private static int? ChildOf(int shell)
    {
        try
        {
            return
                File.ReadAllText($"/proc/{shell}/task/{shell}/children")
                    .Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    is [var only]
                ? int.Parse(only, CultureInfo.InvariantCulture)
                : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    // Gone, or a process that has ended and waits for its parent.
    private static bool HasEnded(int? process)
    {
        if (process is null)
            return true;
        try
        {
            string status = File.ReadAllText($"/proc/{process}/stat");
            return status[(status.LastIndexOf(')') + 2)..].StartsWith('Z');
        }
        catch (IOException)
        {
            return true;
        }
    }

    // A look at a folder that the game is changing may meet a file half gone.
    private static bool Holds(Func<string, bool> condition, string folder)
    {
        try
        {
            return condition(folder);
        }
        catch (IOException)
        {
            return false;
        }
    }

    // The run's filler grows until the disk refuses it; the run's end takes it away, as it takes the rest. False when the
    // game had ended first, and its disk with it.
    private static bool FillUp(string filler)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        }
        catch (IOException) when (!Directory.Exists(Path.GetDirectoryName(filler)))
        {
            return false;
        }
        using var _ = stream;
        byte[] block = new byte[64 << 10];
        try
        {
            while (true)
                stream.Write(block);
        }
        // A short write takes what the disk had; the next one is refused.
        catch (IOException) { }
        return true;
    }

    /// <summary>Pulls the plug as soon as the condition holds, or gives false when the game ended first.</summary>
    public bool KillOnceHolds(Func<bool> condition)
    {
        using Process game = Start("", display: null);
        game.BeginErrorReadLine();
        bool held = SpinWait.SpinUntil(() => condition() || game.HasExited, Patience) && !game.HasExited;
        if (!game.HasExited)
            game.Kill();
        game.WaitForExit();
        return held;
    }

    /// <summary>Pulls the plug as soon as the condition holds.</summary>
    public void KillWhen(Func<bool> condition)
    {
        using Process game = Start("", display: null);
        game.BeginErrorReadLine();
        try
        {
            Eventually.Holds(condition);
        }
        finally
        {
            game.Kill();
            game.WaitForExit();
        }
    }

    /// <summary>The stored data version, or -1.</summary>
    public int StoredVersion() => StoredVersionIn(Data);

    /// <summary>
    /// The data version stored in the data folder of a game that runs, or -1. Read from a copy: the reader keeps aside
    /// and forgets files beside the one it reads, and the game's folder is the game's.
    /// </summary>
    public static int StoredVersionWhileRunning(string data)
    {
        using var copy = new TempFolder();
        string preferences = Path.Combine(data, "preferences.json");
        if (!File.Exists(preferences))
            return -1;
        File.Copy(preferences, copy.PathOf("preferences.json"));
        return StoredVersionIn(copy.Root);
    }

    private static int StoredVersionIn(string data) =>
        int.Parse(
            new PreferenceFile(Path.Combine(data, "preferences.json")).Read().GetValueOrDefault("LOCAL_VER_KEY", "-1")
        );

    /// <summary>The player has the server's list, each of its files as served, and no leftovers.</summary>
    public void AssertHasExactly(string served, int dataVersion = 2)
    {
        Assert.All(
            FilesIn(served),
            name =>
            {
                string[] places = [Assets, Path.Combine(Package, "GameAssets"), Data];
                string own = places.Select(place => Path.Combine(place, name)).First(File.Exists);
                Assert.Equal(File.ReadAllBytes(Path.Combine(served, name)), File.ReadAllBytes(own));
            }
        );
        Assert.Empty(FilesIn(Assets).Except(FilesIn(served)));
        Assert.Empty(FilesIn(Path.Combine(Data, "Down")));
        Assert.Equal(dataVersion, StoredVersion());
    }

    /// <summary>The line of the run's start, from "STARTED" on, or what the run said when it did not start.</summary>
    public static string StartedLine(string said) =>
        said.Split('\n')
            .Where(line => line.Contains("STARTED", StringComparison.Ordinal))
            .Select(line => line[line.IndexOf("STARTED", StringComparison.Ordinal)..].Trim())
            .FirstOrDefault()
        ?? $"no start: {said}";

    /// <summary>
    /// Starts the update of the served release from a fresh folder until a kill lands inside its commit: its journal
    /// written, its first extra script in place, and whatever else <paramref name="alsoHolds"/> asks. A kill that comes
    /// too late, once the commit has finished, is made again from the start.
    /// </summary>
    public void KillInsideTheCommit(string served, Func<bool>? alsoHolds = null)
    {
        string journal = Path.Combine(Data, "Down/commit.txt");
        string first = ExtraScript(0);
        bool IsInside() => File.Exists(journal) && HasArrived(served, first);
        for (int trial = 0; trial < 20; trial++)
        {
            if (Directory.Exists(Data))
                Directory.Delete(Data, recursive: true);
            KillOnceHolds(IsInside);
            if (IsInside() && (alsoHolds?.Invoke() ?? true))
                return;
        }
        Assert.Fail("No kill landed inside the commit.");
    }

    /// <summary>A file of the served release that is in the game's folder.</summary>
    public bool HasArrived(string served, string name)
    {
        try
        {
            string placed = Path.Combine(Assets, name);
            return File.Exists(placed)
                && File.ReadAllBytes(placed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(served, name)));
        }
        catch (IOException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (player == "data")
            folder.Dispose();
    }

    // Prints the word, and the words of all the extra scripts that it loaded: "STARTED new scripts:new".
    private static string MainScript(string word, int extraScripts) =>
        $$"""
            function Start()
                local words, seen = {}, {}
                for number = 0, {{extraScripts - 1}} do
                    local said = require(string.format("Extra/Script%04d", number))
                    words[said:match("^%S+")] = true
                end
                for each in pairs(words) do seen[#seen + 1] = each end
                table.sort(seen)
                print("STARTED {{word}} scripts:" .. table.concat(seen, ","))
                Client.App.Quit()
            end
            """;

    private static string LaunchScript =>
        File.ReadAllText(Checkout.PathOf("content/launch/LuaLaunch.lua"))
        + File.ReadAllText(Checkout.PathOf("tests/content/launch/Player.lua"));

    private static IEnumerable<string> FilesIn(string root) =>
        FileUtil.GetAllFilesAtDirectory(root).Select(file => Path.GetRelativePath(root, file));

    /// <param name="display">The window's display; without one the game runs headless.</param>
    private Process Start(string steps, OwnDisplay? display, params string[] switches)
    {
        string[] window = display is null ? ["--headless"] : [];
        string[] game = ["dotnet", typeof(Window).Assembly.Location, "--package-dir", Package, "--data-dir", Data];
        // A mount of its own, which ends with the process; a user namespace lets anyone make it.
        string[] readOnly =
        [
            "unshare",
            "--map-root-user",
            "--mount",
            "sh",
            "-c",
            """mount -t tmpfs -o ro tmpfs "$0" && exec "$@" """,
            Data,
        ];
        string[] readOnlyFolder =
        [
            "unshare",
            "--map-root-user",
            "--mount",
            "sh",
            "-c",
            """mount --bind "$0" "$0" && mount -o remount,bind,ro "$0" && exec "$@" """,
            Path.Combine(Data, ReadOnlyFolder ?? ""),
        ];
        // Filled up, then given back the room; the folder's files are copied in before and out again after.
        string[] full =
        [
            "unshare",
            "--map-root-user",
            "--mount",
            "sh",
            "-c",
            """
                set -e; out="$0.out"; rm -rf "$out"; cp -a "$0" "$out"
                mount -t tmpfs -o size=64m tmpfs "$0"; cp -a "$out"/. "$0"; rm -rf "$out"
                dd if=/dev/zero of="$0/fill" bs=64k 2>/dev/null || true
                truncate -s "-$1" "$0/fill"; shift; set +e
                "$@"; code=$?; rm -f "$0/fill"; cp -a "$0" "$out"; umount "$0"; rm -rf "$0"; mv "$out" "$0"; exit $code
                """,
            Data,
            $"{DataRoom}",
        ];
        string[] prefix =
            DataReadOnly ? readOnly
            : ReadOnlyFolder is not null ? readOnlyFolder
            : DataRoom is not null ? full
            : AsAnotherUser ? ["unshare", "--map-root-user"]
            : [];
        string[] command = [.. prefix, .. game, .. window, .. switches];
        if (DataReadOnly)
            Directory.CreateDirectory(Data);
        var start = new ProcessStartInfo(command[0], command[1..])
        {
            RedirectStandardError = true,
            Environment =
            {
                ["LAUNCH_STEPS"] = steps + " ",
                ["LC_ALL"] = "en_US.UTF-8",
                ["DOTNET_EnableEventPipe"] = "1",
                ["DOTNET_EventPipeConfig"] = "System.Net.Sockets:0:4",
                ["DOTNET_EventPipeRundown"] = "0",
                ["DOTNET_EventPipeOutputPath"] = Trace,
            },
        };
        return running = Process.Start(OwnDisplay.Lend(display, start))!;
    }
}
