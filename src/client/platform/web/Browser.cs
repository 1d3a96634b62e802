using PuppeteerSharp;

namespace Lanes.Client;

/// <summary>Finds and starts the installed Chromium. None is ever downloaded.</summary>
internal static class Browser
{
    /// <summary>Not a line of the start-up configuration: scripts can replace that, and must not choose a program to run.</summary>
    public const string ProgramVariable = "LANES_BROWSER";

    private const int StartPatienceMs = 120_000;

    private static readonly string[] ProgramNames = ["chromium", "chromium-browser", "google-chrome", "chrome.exe"];

    private static readonly string[] Switches =
    [
        "--disable-gpu",
        "--disable-quic",
        "--no-first-run",
        "--disable-background-networking",
        "--disable-component-update",
        "--disable-sync",
        "--autoplay-policy=no-user-gesture-required",
        "--block-new-web-contents",
    ];

    /// <summary>The configured program, or else the first on the PATH; null when there is none.</summary>
    public static string? Find()
    {
        if (Environment.GetEnvironmentVariable(ProgramVariable) is { Length: > 0 } configured)
            return File.Exists(configured) ? configured : null;

        return (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator)
            .Where(Path.IsPathFullyQualified)
            .SelectMany(folder => ProgramNames.Select(name => Path.Combine(folder, name)))
            .FirstOrDefault(File.Exists);
    }

    /// <summary>Off screen, with a profile that lasts as long as the browser.</summary>
    public static Task<IBrowser> Start(string program)
    {
        // It refuses to run as root inside its sandbox. Every other user keeps that protection.
        bool isRoot = OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;
        return Puppeteer.LaunchAsync(
            new LaunchOptions
            {
                ExecutablePath = program,
                Args = isRoot ? [.. Switches, "--no-sandbox"] : Switches,
                IgnoredDefaultArgs = ["--mute-audio", "--hide-scrollbars", "--disable-popup-blocking"],

                // A debugging port would be open to every program on the machine; a pipe also ends with the game.
                Pipe = true,
                DefaultViewport = null,
                Timeout = StartPatienceMs,
            }
        );
    }
}
