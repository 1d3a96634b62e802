namespace Lanes.Runtime;

/// <summary>The running application: where its files are, how fast it should run, and whether it wants to end.</summary>
public static class App
{
    private const int DefaultFrameRate = 30;

    /// <summary>How long the player must do nothing before <see cref="IdleDrawRate"/> holds.</summary>
    public const double IdleSeconds = 5;

    static App() =>
        World.Resetting += () =>
            (QuitRequested, ExitCode, TargetFrameRate, IdleDrawRate) = (false, 0, DefaultFrameRate, 0);

    public static string Identifier { get; set; } = "lanes";

    /// <summary>The folder of the program itself. No path here ends in a separator.</summary>
    public static string DataPath { get; set; } = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>The read-only content that ships with the program.</summary>
    public static string PackagePath { get; set; } = Path.Combine(DataPath, "package");

    /// <summary>The player's own files, kept between runs.</summary>
    public static string PersistentDataPath { get; set; } =
        Path.Combine(
            Environment.GetFolderPath(
                Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.DoNotVerify
            ),
            "Lanes"
        );

    public static IDevice Device { get; set; } = new DesktopDevice();

    /// <summary>Frames a second that the host aims for; 0 or less is as many as it can.</summary>
    public static int TargetFrameRate { get; set; } = DefaultFrameRate;

    /// <summary>
    /// Frames a second that are drawn where the processor draws them, once the player has done nothing for
    /// <see cref="IdleSeconds"/>; the frames themselves still run at <see cref="TargetFrameRate"/>, and the first input
    /// draws again at once. 0 or less draws every frame. For a screen that moves little, such as a menu.
    /// </summary>
    public static int IdleDrawRate { get; set; }

    public static bool RunInBackground { get; set; } = true;

    // Set by another thread that has work for the next frame; one set wakes one wait.
    private static readonly AutoResetEvent frameWake = new(initialState: false);

    /// <summary>
    /// Lets the next frame begin now rather than when it is due, from any thread that has finished what the frame will
    /// take up: the frame after it keeps the rate.
    /// </summary>
    public static void WakeFrame() => frameWake.Set();

    /// <summary>Waits so long for the next frame, or until <see cref="WakeFrame"/> is called.</summary>
    public static void AwaitFrame(TimeSpan due) => frameWake.WaitOne(due);

    public static bool QuitRequested { get; private set; }

    public static int ExitCode { get; private set; }

    /// <summary>Asks the host to end after this frame.</summary>
    public static void Quit(int exitCode = 0) => (QuitRequested, ExitCode) = (true, exitCode);

    /// <summary>Opens a web or mail address. Addresses come from servers, so anything that could start a program is refused.</summary>
    public static void OpenUrl(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var address) && address.Scheme is "http" or "https" or "mailto")
            Device.Open(address);
        else
            EngineLog.Warning($"\"{url}\" is not a web address and was not opened.");
    }
}
