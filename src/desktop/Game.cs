using System.Reflection;
using System.Runtime.InteropServices;

namespace Lanes.Desktop;

/// <summary>One run of the game, with a window or without: sets the runtime up, opens a scene and runs frames.</summary>
internal static class Game
{
    private const string Title = "Lanes";

    /// <summary>Gives the exit code.</summary>
    public static int Run(LaunchOptions options)
    {
        Prepare(options);
        SceneAsset scene = Package.FindScene(options.Scene);

        using Window? window = options.Headless ? null : new Window(Title);
        using Speakers? speakers = options.Headless ? null : Speakers.TryOpen();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        try
        {
            Scene.Load(scene);
            RunFrames(window is null ? World.Step : window.Step, options.Frames);
            if (options.Screenshot is { } file)
                window?.Capture().SavePng(file);
            return App.ExitCode;
        }
        finally
        {
            World.Shutdown();
        }
    }

    private static void Prepare(LaunchOptions options)
    {
        TypeCatalog.Register(Assembly.Load("Lanes.Client"));
        App.PackagePath = FullPath(options.PackageDir ?? App.PackagePath);
        App.PersistentDataPath = FullPath(options.DataDir ?? App.PersistentDataPath);
        Directory.CreateDirectory(App.PersistentDataPath);
        Preferences.Store = new PreferenceFile(Path.Combine(App.PersistentDataPath, "preferences.json"));
        if (options.Seed is { } seed)
            BattleManager.CommonDef.Seed(seed);
        Package.Mount();
    }

    private static void RunFrames(Action<float> step, int? frames)
    {
        var pacer = new FramePacer();
        FrameTime.SinceFrameBegan = () => pacer.SinceFrameBegan;
        for (long frame = 0; frame != frames && !App.QuitRequested; frame++)
        {
            float length = pacer.NextFrame();
            // A counted run shows the same picture on any machine.
            step(frames is null ? length : HeadlessWorld.FrameLength);
        }
    }

    private static string FullPath(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    // The first signal lets the game save and close; a second ends a game that no longer answers.
    private static void QuitOnSignal(PosixSignalContext signal)
    {
        signal.Cancel = !App.QuitRequested;
        App.Quit();
    }
}
