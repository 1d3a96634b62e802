using System.Runtime.InteropServices;
using Lanes.Client;

namespace Lanes.Desktop;

/// <summary>One run of the game, with a window or without: sets the runtime up, opens a scene and runs frames.</summary>
internal static class Game
{
    private const string Title = "Lanes";

    /// <summary>Gives the exit code.</summary>
    public static int Run(LaunchOptions options)
    {
        string data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.DataDir ?? App.PersistentDataPath));
        // Before anything in the folder is read or written, so that a second copy changes nothing.
        DataFolderLock held = DataFolderLock.Take(data);
        try
        {
            return held.Refusal is { } refusal ? Refuse(options, refusal) : Run(options, data);
        }
        finally
        {
            // Work that an update left beside the game, which the quit no longer waited for, still writes in the
            // folder: the lock is held on, and the system lets it go only with the process, so that no second copy
            // meets that work there.
            if (ClientApplication.IsUpdateSettling)
                heldUntilExit = held;
            else
                held.Dispose();
        }
    }

    private static DataFolderLock? heldUntilExit;

    private static int Run(LaunchOptions options, string data)
    {
        try
        {
            return Start(options, data);
        }
        // Content that is missing or damaged, or a scene that it lacks: the launch screen cannot come up to tell it.
        catch (AssetException error)
        {
            return Refuse(options, error.Words);
        }
    }

    private static int Start(LaunchOptions options, string data)
    {
        Prepare(options, data);
        // Before the first scene, whose scripts and words are the first use of those libraries, and once the log is
        // known, so that it keeps the line.
        if (ShippedLibraries.Problem() is { } unusable)
            return Refuse(options, StartWords.Refused(unusable));
        // The console keeps the English, as the log does; the window speaks the player's language as far as it is known.
        if (ClientApplication.ReadPreferences() is { } unreadable)
            return Refuse(options, StartWords.Refused(unreadable));
        SceneAsset scene = Package.FindScene(options.Scene);

        (Wording? failure, int exitCode, bool isBeforeScreens) = Play(options, scene);
        if (failure is null)
            return exitCode == 0 && LostChanges() is { } lost ? Program.Fail(lost) : exitCode;
        // After the shutdown's own words, so that the reason is the last line. A quit does not make a failed start good.
        Wording told = StartWords.Refused(failure);
        return isBeforeScreens ? Refuse(options, told) : Program.Fail(told.English);
    }

    // The save at quit was the last that could keep what changed in this run: one that a full disk refused loses it,
    // and whatever started the game (a launcher, a script) must not take the run for a good one. Tried once more, in
    // case room came back since.
    private static string? LostChanges()
    {
        try
        {
            Preferences.SaveNow();
            return null;
        }
        catch (IOException failure)
        {
            return $"The game's progress was not saved: {failure.Message}";
        }
    }

    // A start that fails while the first scene loads, such as when an update stopped half in place, is told on the launch
    // screen, which may try again. Without one, or without a window, there is nobody to answer: the window closes, and
    // the notice tells.
    private static (Wording? Failure, int ExitCode, bool IsBeforeScreens) Play(LaunchOptions options, SceneAsset scene)
    {
        using Window? window = options.Headless ? null : new Window(Title);
        using Speakers? speakers = options.Headless ? null : Speakers.TryOpen();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        // The terminal that started the game closed: the player is gone, but the game has time to save as it quits.
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, QuitOnSignal);
        try
        {
            Scene.Load(scene);
            if (
                GameEngine.Existing?.StartupFailureWords is { } early
                && (window is null || GameEngine.Existing is not { ShowsLaunchScreen: true })
            )
                return (early, 1, true);

            RunFrames(window is null ? StepHeadless : window.Step, options.Frames);
            if (options.Screenshot is { } file && window is not null)
                SaveScreenshot(window, file);
            return (GameEngine.Existing?.StartupFailureWords, App.ExitCode, false);
        }
        finally
        {
            World.Shutdown();
        }
    }

    /// <summary>Saves the window's last frame as the command line asked.</summary>
    /// <exception cref="IOException">The picture could not be put in its place, told in words of the game's.</exception>
    internal static void SaveScreenshot(Window window, string file)
    {
        try
        {
            window.Capture().SavePng(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The system's own words name the path only after the reason, as "Is a directory : 'FILE'".
            string advice = Directory.Exists(file) ? " Name a file with --screenshot, not a folder." : "";
            throw new IOException(
                $"The screenshot {file} was not saved: {SystemReason.Of(error).TrimEnd('.')}.{advice}",
                error
            );
        }
    }

    // A start that ends before the game has a screen of its own. Said on the console first, so that it is said even
    // where no window opens, and then in one unless the game runs without, or the window could show no word of it.
    private static int Refuse(LaunchOptions options, Wording reason)
    {
        int exitCode = Program.Fail(reason.English);
        if (!options.Headless && ShippedLibraries.Problem(ShippedLibraries.Text) is null)
            Notice.Show(Title, InWindow(reason), options.Frames, options.Screenshot);
        return exitCode;
    }

    /// <summary>What the window of a refused start says.</summary>
    internal static string InWindow(Wording reason) => StartWords.InSystemLanguage(reason);

    private static void Prepare(LaunchOptions options, string dataFolder)
    {
        ClientApplication.Prepare(options.PackageDir ?? App.PackagePath, dataFolder);
        if (options.Seed is { } seed)
            BattleManager.CommonDef.Seed(seed);
        ClientApplication.MountBuiltIn();
    }

    internal static void RunFrames(Action<float> step, int? frames)
    {
        var pacer = new FramePacer();
        FrameTime.SinceFrameBegan = () => pacer.SinceFrameBegan;
        if (SleepClock.OfThisMachine() is { } sleep)
            FrameTime.Slept = () => sleep.Slept;
        for (long frame = 0; frame != frames && !App.QuitRequested; frame++)
        {
            float length = pacer.NextFrame();
            // A counted run shows the same picture on any machine.
            step(frames is null ? length : HeadlessWorld.FrameLength);
        }
    }

    // In a window the launch screen stays and tells the player of a failed start. Here nobody would read it.
    private static void StepHeadless(float length)
    {
        World.Step(length);
        if (GameEngine.Existing?.StartupFailure is not null)
            App.Quit();
    }

    // The first signal lets the game save and close; a second ends a game that no longer answers.
    private static void QuitOnSignal(PosixSignalContext signal)
    {
        signal.Cancel = !App.QuitRequested;
        App.Quit();
    }
}
