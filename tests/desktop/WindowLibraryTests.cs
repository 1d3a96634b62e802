using System.Buffers.Binary;
using System.Diagnostics;

namespace Lanes.Desktop.Tests;

/// <summary>
/// The window library's own file, which ships beside the program, as an installation that went wrong leaves it, and the
/// other native libraries that ship with it. The start that cannot use one says which file and why, in a line and in
/// the log, and fails.
/// </summary>
public sealed class WindowLibraryTests : IDisposable
{
    private const string Library = "runtimes/linux-x64/native/libraylib.so";

    private readonly TempFolder _folder = new();

    public WindowLibraryTests()
    {
        _folder.Write("content/bundles.json", """{ "BuiltIn": { "resources": ["Launch.scene.json"] } }""");
        _folder.Write("content/Launch.scene.json", """{ "children": [{ "Camera": { "background": "red" } }] }""");
        TestContent.Alone(() => Builder.BundleFiles.Write(_folder.PathOf("content"), _folder.PathOf("package")));
    }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("missing", "missing from")]
    [InlineData("empty", "cannot be loaded: ")]
    [InlineData("other bytes", "cannot be loaded: ")]
    [InlineData("another library", "is not the window library")]
    // The system's loader maps the part that is not there, and the process dies of a bus error at the first call.
    [InlineData("cut in half", "is cut short")]
    // Opened, a pipe waits for a writer that never comes, and a device is read as what it drives.
    [InlineData("a pipe", "cannot be loaded: Is a pipe, not a file")]
    [InlineData("a link to a pipe", "cannot be loaded: Is a pipe, not a file")]
    [InlineData("a link to a device", "cannot be loaded: Is a device, not a file")]
    [InlineData("a folder", "cannot be loaded: Is a directory")]
    // The runtime tries the name with the system's suffix first, and the program's own folder after the shipped one.
    [InlineData("a pipe beside it", "cannot be loaded: Is a pipe, not a file")]
    [InlineData("a pipe in the program's folder", "cannot be loaded: Is a pipe, not a file")]
    public void AWindowLibraryThatCannotBeUsedIsNamed(string damage, string told)
    {
        string program = Installed(damage);

        (int exitCode, string said) = Start(program);

        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        string line = Assert.Single(said.Split('\n'));
        Assert.StartsWith("Cannot open a window: the window library ", line);
        string at = damage switch
        {
            "missing" => program,
            "a pipe beside it" => Path.Combine(program, "runtimes/linux-x64/native/raylib.so"),
            "a pipe in the program's folder" => Path.Combine(program, "libraylib.so"),
            _ => Path.Combine(program, Library),
        };
        Assert.Contains(at, line);
        Assert.Contains(told, line);
        Assert.EndsWith("Use --headless to run without one.", line);
        string log = string.Concat(Directory.GetFiles(_folder.PathOf("data/Log")).Select(File.ReadAllText));
        Assert.Contains(line, log);
    }

    // The scripts' interpreter and the text library are loaded by every start, with a window or without, by the sample
    // game's first scene. Opened by the system's loader, a pipe held the start for good, deaf to all but a kill. The
    // runtime tries the name with the system's suffix before the one with "lib" in front, and the program's own folder
    // after the shipped one: a pipe at either was opened all the same.
    [Theory]
    [InlineData("liblua54.so", "a pipe", true, "Is a pipe, not a file")]
    [InlineData("liblua54.so", "a link to a pipe", false, "Is a pipe, not a file")]
    [InlineData("liblua54.so", "a link to a device", true, "Is a device, not a file")]
    [InlineData("liblua54.so", "a folder", false, "Is a directory")]
    [InlineData("liblua54.so", "an empty file", true, "file too short")]
    [InlineData(
        "liblua54.so",
        "a link in a loop",
        true,
        "cannot open shared object file: Too many levels of symbolic links"
    )]
    [InlineData("lua54.so", "a pipe beside it", true, "Is a pipe, not a file")]
    [InlineData("liblua54.so", "a pipe in the program's folder", true, "Is a pipe, not a file")]
    // The window could show no word without it: the console and the log say it alone.
    [InlineData("libSkiaSharp.so", "a pipe", false, "Is a pipe, not a file")]
    [InlineData("libSkiaSharp.so", "a link to a pipe", true, "Is a pipe, not a file")]
    [InlineData("libSkiaSharp.so", "a link to a device", false, "Is a device, not a file")]
    [InlineData("libSkiaSharp.so", "a folder", true, "Is a directory")]
    [InlineData("libSkiaSharp.so", "an empty file", false, "file too short")]
    [InlineData("libSkiaSharp.so", "a pipe in the program's folder", false, "Is a pipe, not a file")]
    public void ALibraryOfEveryStartThatIsNoFileIsNamed(string library, string damage, bool headless, string told)
    {
        string shipped = $"runtimes/linux-x64/native/{library}";
        string program = Installed(damage, shipped);
        string file = damage == "a pipe in the program's folder" ? library : shipped;

        (int exitCode, string said) = Start(program, new TestContent().Build(), headless);

        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        string line = Assert.Single(said.Split('\n'));
        Assert.Equal(
            $"The game did not start: The game's library {Path.Combine(program, file)} cannot be loaded: {told}.",
            line
        );
        string log = string.Concat(Directory.GetFiles(_folder.PathOf("data/Log")).Select(File.ReadAllText));
        Assert.Contains(line, log);
    }

    // Missing, each is named with the folder that the player finds the program in, as the window library is: the text
    // library's absence was told as a launch screen's template that the launch bundle lacked.
    [Theory]
    [InlineData("liblua54.so", true)]
    [InlineData("libSkiaSharp.so", true)]
    [InlineData("libSkiaSharp.so", false)]
    public void ALibraryOfEveryStartThatIsMissingIsNamedWithItsFolder(string library, bool headless)
    {
        string program = Installed("missing", $"runtimes/linux-x64/native/{library}");

        (int exitCode, string said) = Start(program, new TestContent().Build(), headless);

        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Equal(
            $"The game did not start: The game's library {library} is missing from {program}.",
            Assert.Single(said.Split('\n'))
        );
    }

    // The runtime tries a library's names one after another, each in every folder, and opens nothing once one has
    // loaded; a file that the system's loader turns down it passes by. So what stands at a name that it reaches only
    // after the whole library, or where it passes by, never held a start, and must not stop one.
    [Theory]
    [InlineData("liblua54.so", "a pipe", true)]
    [InlineData("lua54", "a pipe", true)]
    [InlineData("runtimes/linux-x64/native/liblibSkiaSharp.so", "a pipe", true)]
    [InlineData("runtimes/linux-x64/native/lua54.so", "an empty file", true)]
    [InlineData("runtimes/linux-x64/native/raylib.so", "a folder", false)]
    [InlineData("runtimes/linux-x64/native/raylib.so", "an empty file", false)]
    [InlineData("libraylib.so", "a pipe", false)]
    public void WhatStandsWhereTheLoaderDoesNotStopHoldsNoStart(string place, string what, bool headless)
    {
        string program = Installed("whole");
        string path = Path.Combine(program, place);
        switch (what)
        {
            case "a pipe":
                MakePipe(path);
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "an empty file":
                File.WriteAllBytes(path, []);
                break;
        }

        (int exitCode, string said) = Start(program, new TestContent().Build(), headless);

        Assert.True(exitCode == 0, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.DoesNotContain("did not start", said);
        Assert.DoesNotContain("Cannot open a window", said);
    }

    // A library cut short is mapped by the system's loader past the file's end, and the process died of a bus error
    // with no word at all: where the runtime meets it first, at its own name or at one that it tries before that, it is
    // named. A window shows no notice where the text library is the one cut short, since it could draw no word of it.
    [Theory]
    [InlineData("runtimes/linux-x64/native/liblua54.so", "liblua54.so", true)]
    [InlineData("runtimes/linux-x64/native/lua54.so", "liblua54.so", true)]
    [InlineData("runtimes/linux-x64/native/libSkiaSharp.so", "libSkiaSharp.so", true)]
    [InlineData("runtimes/linux-x64/native/libSkiaSharp.so", "libSkiaSharp.so", false)]
    public void ALibraryOfEveryStartThatIsCutShortIsNamed(string place, string library, bool headless)
    {
        string program = Installed("whole");
        string path = Path.Combine(program, place);
        byte[] whole = File.ReadAllBytes(Path.Combine(program, "runtimes/linux-x64/native", library));
        // The copy's name is unlinked before it is written: its bytes are the original's.
        File.Delete(path);
        File.WriteAllBytes(path, whole[..(whole.Length / 2)]);

        (int exitCode, string said) = Start(program, new TestContent().Build(), headless);

        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        string line = Assert.Single(said.Split('\n'));
        Assert.StartsWith(
            $"The game did not start: The game's library {path} is cut short: it holds {whole.Length / 2} bytes of its ",
            line
        );
        string log = string.Concat(Directory.GetFiles(_folder.PathOf("data/Log")).Select(File.ReadAllText));
        Assert.Contains(line, log);
    }

    // The loader maps the parts that the program headers name and reads nothing past the last of them: the symbols and
    // the section table after it are for tools. A file that lost only those runs the game as the whole one does.
    [Fact]
    public void AWindowLibraryThatLostOnlyWhatTheLoaderSkipsStillOpens()
    {
        (int exitCode, string said) = Start(Installed("without its section table"));

        Assert.True(exitCode == 0, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.DoesNotContain("Cannot open a window", said);
    }

    private static void MakePipe(string path)
    {
        using Process made = Process.Start("mkfifo", [path]);
        made.WaitForExit();
        Assert.Equal(0, made.ExitCode);
    }

    private (int ExitCode, string Said) Start(string program, string? package = null, bool headless = false)
    {
        var start = new ProcessStartInfo(
            "dotnet",
            [
                Path.Combine(program, Path.GetFileName(typeof(Window).Assembly.Location)),
                "--package-dir",
                package ?? _folder.PathOf("package"),
                "--data-dir",
                _folder.PathOf("data"),
                "--frames",
                "1",
                .. headless ? ["--headless"] : Array.Empty<string>(),
            ]
        )
        {
            RedirectStandardError = true,
        };
        using Process game = Process.Start(start)!;
        Task<string> said = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            game.Kill();
            Assert.Fail("The start did not end.");
        }
        return (game.ExitCode, said.Result.Trim());
    }

    // A copy of the program's folder whose files are the program's own, but for the library. A pipe beside it stands
    // at the library's name without "lib", where the whole library is left; one in the program's folder stands at the
    // library's file name there, where the shipped one is missing.
    private string Installed(string damage, string library = Library)
    {
        string program = _folder.PathOf("program");
        string from = Path.GetDirectoryName(typeof(Window).Assembly.Location)!;
        using (Process copy = Process.Start("cp", ["-al", from, program]))
            copy.WaitForExit();
        if (damage == "whole")
            return program;
        string file = Path.Combine(program, library);
        if (damage == "a pipe beside it")
        {
            string name = Path.GetFileName(file);
            MakePipe(
                Path.Combine(
                    Path.GetDirectoryName(file)!,
                    name.StartsWith("lib", StringComparison.Ordinal) ? name[3..] : name
                )
            );
            return program;
        }
        byte[] whole = File.Exists(file) ? File.ReadAllBytes(file) : [];
        // A link's bytes are the original's too: the copy's name is unlinked before it is written.
        File.Delete(file);
        byte[]? bytes = damage switch
        {
            "missing" or "a pipe" or "a link to a pipe" or "a link to a device" or "a folder" or "a link in a loop" =>
                null,
            "a pipe in the program's folder" => null,
            "empty" or "an empty file" => [],
            "other bytes" => [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 >> 3))],
            "another library" => File.ReadAllBytes(Path.Combine(from, "runtimes/linux-x64/native/liblua54.so")),
            "cut in half" => whole[..(whole.Length / 2)],
            // The section table is where the header's field at 0x28 says, at the file's end.
            "without its section table" => whole[..(int)BinaryPrimitives.ReadUInt64LittleEndian(whole.AsSpan(0x28))],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        if (bytes is not null)
            File.WriteAllBytes(file, bytes);
        string pipe = _folder.PathOf("pipe");
        switch (damage)
        {
            case "a pipe":
                MakePipe(file);
                break;
            case "a link to a pipe":
                MakePipe(pipe);
                File.CreateSymbolicLink(file, pipe);
                break;
            case "a link to a device":
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "a folder":
                Directory.CreateDirectory(file);
                break;
            case "a link in a loop":
                File.CreateSymbolicLink(file, Path.GetFileName(file));
                break;
            case "a pipe in the program's folder":
                MakePipe(Path.Combine(program, Path.GetFileName(file)));
                break;
        }
        return program;
    }
}
