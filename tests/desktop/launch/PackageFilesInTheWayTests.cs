/*
 * Runs the installed game as a separate process with one path made unusable, then checks its exit
 * code, the last line it prints and what is left on disk. Three tests spoil the package's files or
 * leave no room for unpacking them, and the fourth puts a folder where a screenshot should go. Put
 * makes the obstacle after the test has cleared the name, Installation.Attempt runs the game, and
 * Found and Stat give the actual and expected state afterwards. The tests with a box also pass a
 * script that reads the dialog, takes a picture and presses cancel. The helpers rely on Unix
 * tools: mkfifo, truncate and stat.
 */
using System.Diagnostics;

namespace Lanes.Desktop.Tests;

/// <summary>
/// Something other than a file at the name of one of the package's own files: the start ends on one line that says, in
/// the game's words, what is there and that the game must be installed again. The player has nothing to move out of
/// the way in a package, and what stands there is left as it is.
/// </summary>
public sealed class PackageFilesInTheWayTests
{
    /// <summary>
    /// Starts with a space because it is joined straight onto a reason that already ends in a full
    /// stop.
    /// </summary>
    private const string Again = " Install the game again.";

    /// <summary>
    /// The kind strings are keys as well as labels: Put and Stat both switch on them, and the
    /// length check below looks at their wording. A new kind needs a branch in both; Put throws on
    /// an unknown one, but Stat would take it for an empty file.
    /// </summary>
    [Theory]
    [InlineData("game_config.txt", "nothing", "cannot be read: it is not there.")]
    [InlineData("game_config.txt", "a folder", "cannot be read: Is a directory.")]
    [InlineData("game_config.txt", "a pipe", "cannot be read: Is a pipe, not a file.")]
    [InlineData("game_config.txt", "a link to a device", "cannot be read: Is a device, not a file.")]
    [InlineData("game_config.txt", "a sparse file of 100 GB", "cannot be read: the file is too large to be read.")]
    [InlineData("publisher_key.pem", "nothing", "cannot be read: it is not there.")]
    [InlineData("publisher_key.pem", "a folder", "cannot be read: Is a directory.")]
    [InlineData("publisher_key.pem", "a pipe", "cannot be read: Is a pipe, not a file.")]
    [InlineData("publisher_key.pem", "a link to a device", "cannot be read: Is a device, not a file.")]
    [InlineData("publisher_key.pem", "a sparse file of 100 GB", "cannot be read: the file is too large to be read.")]
    [InlineData("hotfix_ver.txt", "a folder", "cannot be read: Is a directory.")]
    [InlineData("hotfix_ver.txt", "a pipe", "cannot be read: Is a pipe, not a file.")]
    [InlineData("hotfix_ver.txt", "a link to a device", "cannot be read: Is a device, not a file.")]
    [InlineData("hotfix_ver.txt.sig", "a folder", "cannot be read: Is a directory.")]
    [InlineData("hotfix_ver.txt.sig", "a pipe", "cannot be read: Is a pipe, not a file.")]
    [InlineData("hotfix_ver.txt.sig", "a sparse file of 100 GB", "cannot be read: the file is too large to be read.")]
    [InlineData("asset.zip", "nothing", "cannot be read: it is not there.")]
    [InlineData("asset.zip", "a folder", "cannot be read: Is a directory.")]
    [InlineData("asset.zip", "a pipe", "cannot be read: Is a pipe, not a file.")]
    [InlineData("asset.zip", "a link to a device", "cannot be read: Is a device, not a file.")]
    [InlineData("asset.zip", "a sparse file of 100 GB", "cannot be read: the file is too large to be read.")]
    [InlineData("asset.zip", "an empty file", "is damaged: it is empty.")]
    public void ThePackagesFileInTheWayIsToldOnTheLastLineAndLeftAsItIs(string name, string kind, string reason)
    {
        using var game = new Installation("never");
        string path = Path.Combine(game.Package, name);
        // Put expects a free name. For "nothing" this deletion is the whole setup.
        File.Delete(path);
        Put(path, kind);

        (int exitCode, string said) = game.Attempt();

        // The wording depends on which file is blocked: the key is named as such, and the
        // archive's message is wrapped in the failed unpacking. For game_config.txt with
        // "nothing", the full line becomes "The game did not start: The game's file <path> cannot
        // be read: it is not there. Install the game again."
        string told = name switch
        {
            "publisher_key.pem" => $"The package's publisher key {path} {reason}",
            "asset.zip" => $"The game's files could not be unpacked: The game's file {path} {reason}",
            _ => $"The game's file {path} {reason}",
        };
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Equal(
            $"The game did not start: {told}{Again}",
            said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]
        );
        // Length is compared only for the two kinds of regular file, "an empty file" by its ending
        // and the sparse one by "GB". A folder's or a link's size says nothing useful here and
        // varies with the file system or the target's path.
        Assert.Equal(
            Stat(kind),
            Found(path, withLength: kind.EndsWith("file", StringComparison.Ordinal) || kind.Contains("GB"))
        );
    }

    // The box that the player sees says what the last line says of the archive, in the launch screen's words, with the
    // box's own way on; the archive is left as it is.
    [Theory]
    [InlineData("nothing", "cannot be read: it is not there.")]
    [InlineData("an empty file", "is damaged: it is empty.")]
    [InlineData("a file cut short", "is damaged: it is not a whole archive.")]
    [InlineData("a file of other bytes", "is damaged: it is not a whole archive.")]
    [InlineData("a folder", "cannot be read: Is a directory.")]
    [InlineData("a pipe", "cannot be read: Is a pipe, not a file.")]
    public void AnArchiveThatCannotBeUnpackedIsToldInTheBox(string kind, string reason)
    {
        using var game = new Installation("never");
        string path = Path.Combine(game.Package, "asset.zip");
        // Read before the deletion, since the cut-short case is made from the real archive's first
        // half.
        byte[] honest = File.ReadAllBytes(path);
        File.Delete(path);
        // These two kinds are made here because Put would throw on them. A zip keeps its directory
        // at the end, so the first half has lost it. The other bytes follow a fixed formula, the
        // same on each run: index 1 gives 7919 >> 3 = 989, stored as its low byte, 221.
        if (kind == "a file cut short")
            File.WriteAllBytes(path, honest[..(honest.Length / 2)]);
        else if (kind == "a file of other bytes")
            File.WriteAllBytes(path, [.. Enumerable.Range(0, 4096).Select(at => (byte)(at * 7919 >> 3))]);
        else
            Put(path, kind);
        string picture = Pictures.PathOf($"launch-failed-archive-{kind.Replace(' ', '-')}");
        // The folder must exist first, as File.Delete throws when the parent folder is missing,
        // though not when only the file is.
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        // A picture from an earlier run would satisfy the existence check at the end.
        File.Delete(picture);

        (int exitCode, string said) = game.Attempt(
            StartFailureTests.LookAtTheScreen + $" readDialog() look() shoot([[{picture}]]) press('bntCancel')",
            window: true
        );

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string told = $"The game's files could not be unpacked: The game's file {path} {reason}{Again}";
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Equal($"The game did not start: {told}", lines[^1]);
        // Splitting into at most three parts drops the first two fields and keeps the rest whole,
        // with the separators between the message and the two buttons. Single also fails if the
        // script reported more than one screen.
        Assert.Equal($"{told} | Try again | Quit", Assert.Single(StartFailureTests.Screens(lines)).Split(" | ", 3)[2]);
        Assert.True(File.Exists(picture));
    }

    // A disk without room for the archive's files is no fault of the package: the box says what it says of any failed
    // unpacking, that room may be made, and never to install the game again for it alone.
    [Fact]
    public void AnArchiveThatTheDiskHasNoRoomForIsToldInTheBoxAsTheSpaceRunningOut()
    {
        // 64 * 1024 is 65,536.
        using var game = new Installation("never") { DataRoom = 64 * 1024 };
        Directory.CreateDirectory(game.Data);
        string picture = Pictures.PathOf("launch-failed-archive-on-a-full-disk");
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        File.Delete(picture);

        (int exitCode, string said) = game.Attempt(
            StartFailureTests.LookAtTheScreen + $" readDialog() look() shoot([[{picture}]]) press('bntCancel')",
            window: true
        );

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        // Only the start is fixed here, as the line goes on to a cause that this test leaves open;
        // the box's text is compared in full.
        Assert.StartsWith("The game did not start: The game's files could not be unpacked: ", lines[^1]);
        Assert.Equal(
            "The game's files could not be unpacked. Free some disk space, or install the game again. | Try again | Quit",
            Assert.Single(StartFailureTests.Screens(lines)).Split(" | ", 3)[2]
        );
        Assert.True(File.Exists(picture));
    }

    // A name that is a folder holding a file, which the picture cannot take the place of.
    [Fact]
    public void AScreenshotAtAFolderIsToldInWordsAndTheFolderStays()
    {
        using var game = new Installation("shot");
        string folder = Path.Combine(game.Package, "..", "shot.png");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "kept"), "kept");
        // Resolves the ".." so that the path passed to the game is the one expected in its
        // message.
        string picture = Path.GetFullPath(folder);

        (int exitCode, string said) = game.Attempt(window: true, switches: ["--frames", "5", "--screenshot", picture]);

        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Equal(
            $"The screenshot {picture} was not saved: Is a directory. Name a file with --screenshot, not a folder.",
            said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]
        );
        // Shows that the folder was neither replaced nor emptied.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder, "kept")));
    }

    /// <summary>
    /// The path must be free. An existing file would make mkfifo or the link fail, while truncate
    /// would keep its first bytes and only change its length.
    /// </summary>
    internal static void Put(string path, string kind)
    {
        switch (kind)
        {
            case "nothing":
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a pipe":
                Run("mkfifo", path);
                break;
            case "a link to a device":
                // Reading through this link never reaches an end, so a game that simply read the
                // file would not finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            case "a sparse file of 100 GB":
                // Sets the length without writing data, so the file takes up next to no disk
                // space. G counts in powers of 1024: 100 * 1,073,741,824 = 107,374,182,400, the
                // number that Stat expects.
                Run("truncate", "-s", "100G", path);
                break;
            case "an empty file":
                File.WriteAllBytes(path, []);
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    // What the system calls what is at the name, its link not followed.
    private static string Found(string path, bool withLength)
    {
        string format = withLength ? "%F %s" : "%F";
        using Process stat = Process.Start(
            new ProcessStartInfo("stat", ["-c", format, path]) { RedirectStandardOutput = true }
        )!;
        // Read to the end before waiting, so that stat cannot block on a full pipe. For a missing
        // path stat writes only to its error stream, so this is empty, matching Stat's answer for
        // "nothing"; the exit code is therefore not checked.
        string found = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return found;
    }

    // As the system tells it, with a file's length, which a sparse file keeps whole.
    private static string Stat(string kind) =>
        kind switch
        {
            "a folder" => "directory",
            "a pipe" => "fifo",
            "a link to a device" => "symbolic link",
            "a sparse file of 100 GB" => "regular file 107374182400",
            "nothing" => "",
            _ => "regular empty file 0",
        };

    private static void Run(string program, params string[] arguments)
    {
        using Process done = Process.Start(program, arguments);
        done.WaitForExit();
        // Fails at the setup if the tool did, rather than later with a misleading message from the
        // game.
        Assert.Equal(0, done.ExitCode);
    }
}
