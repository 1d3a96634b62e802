using System.Diagnostics;

namespace Lanes.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public CommandLineTests()
    {
        _folder.Write("content/bundles.json", """{ "BuiltIn": { "resources": ["Launch.scene.json"] } }""");
        _folder.Write("content/Launch.scene.json", """{ "children": [{ "Camera": { "background": "red" } }] }""");
        _folder.Write("bad.scene.json", """{ "children": [{ "name": "Eye", "Camera": { "zoom": 2 } }] }""");
        _folder.Write("blocked/preferences.json/kept", "");
        _folder.Write("damaged/BuiltIn/resources", "not a bundle");
        _folder.Write("garbled/preferences.json", "not an object");
        TestContent.Alone(() => Builder.BundleFiles.Write(_folder.PathOf("content"), _folder.PathOf("package")));
    }

    [Fact]
    public void TheFirstSceneIsDrawnAndSavedWithoutAWord()
    {
        (int exitCode, string said, _) = Run("--frames 2 --screenshot shot.png");
        Assert.Equal((0, ""), (exitCode, said));

        Texture picture = Texture.Decode(File.ReadAllBytes(_folder.PathOf("shot.png")))!;
        Assert.Equal((1334, 750, Color.Red), (picture.Width, picture.Height, picture.GetPixel(5, 5)));
    }

    [Fact]
    public void HeadlessNeedsNoDisplay()
    {
        (int exitCode, string said, _) = Run("--headless --frames 2", "DISPLAY=");
        Assert.Equal((0, ""), (exitCode, said));
    }

    [Theory]
    [InlineData("--frames 1", "DISPLAY=", "there is no display")]
    [InlineData("--frames 1", "MESA_GL_VERSION_OVERRIDE=2.1", "OpenGL 3.3")]
    // A context of version 3.3 whose shaders are of an older language compiles none of the game's: the window would stay
    // empty, and the run would end well.
    [InlineData("--frames 1", "MESA_GL_VERSION_OVERRIDE=3.3 MESA_GLSL_VERSION_OVERRIDE=150", "OpenGL 3.3")]
    [InlineData("--frames 1 --data-dir blocked", "DISPLAY=", "preferences.json cannot be read: Is a directory")]
    [InlineData("--frames 1 --package-dir nowhere", null, "content is missing")]
    [InlineData("--frames 1 --scene Nowhere", null, "no scene \"Nowhere\"")]
    [InlineData("--frames 1 --scene bad.scene.json", null, "Eye: Camera.zoom")]
    [InlineData("--headless --screenshot shot.png", null, "needs a window")]
    [InlineData("--frames 1 --data-dir \"\"", null, "--data-dir needs a name, not an empty text.")]
    [InlineData("--frames 1 --package-dir \"\"", null, "--package-dir needs a name, not an empty text.")]
    [InlineData("--frames 1 --screenshot \"\"", null, "--screenshot needs a name, not an empty text.")]
    [InlineData("--frame 1", null, "Unrecognized command or argument '--frame'")]
    [InlineData("--frames abc", null, "--frames takes a whole number from -2147483648 to 2147483647, not 'abc'.")]
    [InlineData(
        "--frames 1 --seed 1.5",
        null,
        "--seed takes a whole number from -2147483648 to 2147483647, not '1.5'."
    )]
    public void AFailedStartSaysWhyInOneLine(string arguments, string? variables, string reason)
    {
        (int exitCode, string said, string printed) = Run(arguments, variables);

        Assert.Equal(1, exitCode);
        Assert.Contains(reason, Assert.Single(said.Split('\n')));
        Assert.DoesNotContain("Usage", printed);
    }

    // A player who started the game from a menu has no terminal: the run's log is what he finds, and what he sends.
    [Theory]
    [InlineData("--frames 1", "DISPLAY=")]
    [InlineData("--frames 1", "MESA_GL_VERSION_OVERRIDE=2.1")]
    [InlineData("--frames 1 --headless --package-dir nowhere", null)]
    [InlineData("--frames 1 --headless --scene Nowhere", null)]
    public void AFailedStartIsKeptInTheLog(string arguments, string? variables)
    {
        (int exitCode, string said, _) = Run(arguments, variables);

        Assert.Equal(1, exitCode);
        string log = string.Concat(
            Directory.GetFiles(_folder.PathOf("data/Log")).Select(file => File.ReadAllText(file))
        );
        Assert.Contains(said, log);
    }

    // A launcher may start the game with its error stream or its standard output closed, or leading to a disk that is
    // full: what the game would have said there is lost, and the start goes on as it would have, its failure still
    // told by the exit code.
    [Theory]
    [InlineData("2>&-", "--data-dir garbled", 0)]
    [InlineData("2>/dev/full", "--data-dir garbled", 0)]
    [InlineData("2>&-", "--data-dir blocked", 1)]
    [InlineData("2>/dev/full", "--data-dir blocked", 1)]
    [InlineData(">&-", "--data-dir garbled", 0)]
    [InlineData(">/dev/full", "--data-dir garbled", 0)]
    [InlineData(">/dev/full", "--data-dir blocked", 1)]
    public void AConsoleStreamThatTakesNothingEndsNoStart(string redirection, string folder, int expected)
    {
        var start = new ProcessStartInfo(
            "sh",
            [
                "-c",
                $"exec \"$@\" {redirection}",
                "sh",
                "dotnet",
                typeof(Window).Assembly.Location,
                "--package-dir",
                "package",
                .. folder.Split(' '),
                "--headless",
                "--frames",
                "2",
            ]
        )
        {
            WorkingDirectory = _folder.Root,
        };
        using Process game = Process.Start(start)!;
        game.WaitForExit();

        Assert.Equal(expected, game.ExitCode);
        Assert.False(Directory.Exists(_folder.PathOf("garbled/Crashes")), "The game reported a crash.");
    }

    // Help and the version are all that such a run prints: with nowhere to print them, it fails, and says so in a line.
    [Theory]
    [InlineData("--help", ">&-", "Bad file descriptor")]
    [InlineData("--help", ">/dev/full", "No space left on device")]
    [InlineData("--version", ">/dev/full", "No space left on device")]
    public void HelpToAnOutputThatTakesNothingFailsInOneLine(string option, string redirection, string reason)
    {
        var start = new ProcessStartInfo(
            "sh",
            ["-c", $"exec \"$@\" {redirection}", "sh", "dotnet", typeof(Window).Assembly.Location, option]
        )
        {
            RedirectStandardError = true,
        };
        using Process game = Process.Start(start)!;
        string said = game.StandardError.ReadToEnd();
        game.WaitForExit();

        Assert.Equal(1, game.ExitCode);
        Assert.Equal($"The standard output took nothing: {reason}.", said.TrimEnd('\n'));
    }

    // Without content to show, the launch screen cannot come up to say so: a player who started the game from a menu
    // reads it in a notice of its own, as well as on the console.
    [Theory]
    [InlineData("--package-dir nowhere", "content is missing")]
    [InlineData("--package-dir damaged", "content is missing or damaged")]
    [InlineData("--scene Nowhere", "no scene \"Nowhere\"")]
    public void ContentThatCannotBeOpenedIsToldInANotice(string arguments, string reason)
    {
        (int exitCode, string said, _) = Run($"--frames 2 --screenshot notice.png {arguments}");

        Assert.Equal(1, exitCode);
        Assert.Contains(reason, Assert.Single(said.Split('\n')));
        Assert.True(File.Exists(_folder.PathOf("notice.png")), "No notice was shown.");
        Texture notice = Texture.Decode(File.ReadAllBytes(_folder.PathOf("notice.png")))!;
        Assert.Equal((640, 240), (notice.Width, notice.Height));
    }

    // The hall's key is the player's login for the run: a mistake elsewhere on the line must not print it.
    [Theory]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("surplus", "Unrecognized command or argument 'surplus'")]
    [InlineData("--seed", "--seed takes a whole number")]
    public void AFailedStartNamesNoHallToken(string mistake, string reason)
    {
        (int exitCode, string said, _) = Run($"--frames 1 {mistake} hallsecret|player7|extra");

        Assert.Equal(1, exitCode);
        Assert.Contains(reason, said);
        Assert.DoesNotContain("hallsecret", said);
    }

    public void Dispose() => _folder.Dispose();

    /// <param name="variables">Laid over the environment, as "NAME=VALUE" with spaces between.</param>
    private (int ExitCode, string Said, string Printed) Run(string arguments, string? variables = null)
    {
        string package = arguments.Contains("--package-dir") ? "" : "--package-dir package";
        string data = arguments.Contains("--data-dir") ? "" : "--data-dir data";
        var start = new ProcessStartInfo(
            "dotnet",
            $"\"{typeof(Window).Assembly.Location}\" {data} {package} {arguments}"
        )
        {
            WorkingDirectory = _folder.Root,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (string variable in variables?.Split(' ') ?? [])
        {
            string[] pair = variable.Split('=');
            start.Environment[pair[0]] = pair[1];
        }
        using Process game = Process.Start(start)!;
        Task<string> printed = game.StandardOutput.ReadToEndAsync();
        string said = game.StandardError.ReadToEnd();
        game.WaitForExit();
        return (game.ExitCode, said.Trim(), printed.Result);
    }
}
