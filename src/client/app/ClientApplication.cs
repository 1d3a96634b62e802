using BattleManager;
using Engine;
using Engine.Config;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>What a host does before it opens the first scene.</summary>
public static class ClientApplication
{
    public const string FirstScene = "Launch";

    static ClientApplication()
    {
        TypeCatalog.Register(typeof(ClientApplication).Assembly);
        Preferences.Damaged += damage => PlayerNotice.Show(damage.Words);
        Preferences.SaveFailed += reason =>
            PlayerNotice.Show(Wording.Of("save_failed", "Your progress could not be saved: {1}", reason));
        // What ended a component's call, a routine or a system, and each error that the engine reports (a profile
        // that was not saved, and why), are shown on the engine's console; the game's log keeps them too, since the log
        // is what a player sends with a report, and all that a game started without a terminal has.
        EngineLog.Uncaught += (exception, source) => Debuger.LogUncaught(EngineLog.TextOf(exception, source));
        EngineLog.ErrorReported += Debuger.LogUncaught;
        World.Resetting += () =>
        {
            Singletons.ForgetAll();
            Debuger.SetLocalDataPath(null);
        };
    }

    /// <summary>Points the engine and the log at the built content and at the player's own folder, which is made if need be.</summary>
    public static void Prepare(string packageFolder, string dataFolder)
    {
        App.PackagePath = FullPath(packageFolder);
        App.PersistentDataPath = FullPath(dataFolder);
        // A folder that cannot be made is the launcher's to report, on the launch screen, like one that cannot be written.
        WritableFolder.WhyNot(App.PersistentDataPath);
        Preferences.Store = new PreferenceFile(PreferencesPath);
        Debuger.SetLocalDataPath(AppConst.LocalDataPath);
        BattleSheets.Use(sheet => ConfigManager.Instance.GetJsonDataTable(sheet));
    }

    /// <summary>
    /// Reads the player's preferences at once, so that a file that cannot be read ends the start before anything is
    /// shown, loaded or written, and nothing of the player's is replaced.
    /// </summary>
    /// <returns>Why they cannot be read, naming the file, or null.</returns>
    public static Wording? ReadPreferences() =>
        Preferences.State == PreferenceState.Unreadable ? Preferences.Damage?.Words : null;

    /// <summary>Opens the bundle that holds the first scene.</summary>
    /// <exception cref="AssetException">The package has none.</exception>
    public static void MountBuiltIn()
    {
        string file = Path.Combine(App.PackagePath, BuiltIn.PackageName, "resources");
        BuiltIn.Mounted =
            Bundle.Open(file)
            ?? throw new AssetException(StartWords.GameFolderNoFolder(file) ?? StartWords.ContentMissing(file));
    }

    /// <summary>
    /// Whether work that an update left running beside the game is still going, as after a quit that did not wait for
    /// its end. A host then keeps its hold on the data folder until its process ends.
    /// </summary>
    public static bool IsUpdateSettling => !Game.Launcher.UpdateCommit.Settle(TimeSpan.Zero);

    private static string PreferencesPath => Path.Combine(App.PersistentDataPath, "preferences.json");

    private static string FullPath(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
}
