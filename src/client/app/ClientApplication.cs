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
        Preferences.Damaged += damage => PlayerNotice.Show(damage.Message);
        Preferences.SaveFailed += reason => PlayerNotice.Show($"Your progress could not be saved: {reason}");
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
        Preferences.Store = new PreferenceFile(Path.Combine(App.PersistentDataPath, "preferences.json"));
        Debuger.SetLocalDataPath(AppConst.LocalDataPath);
        BattleSheets.Use(sheet => ConfigManager.Instance.GetJsonDataTable(sheet));
    }

    /// <summary>Opens the bundle that holds the first scene.</summary>
    /// <exception cref="AssetException">The package has none.</exception>
    public static void MountBuiltIn()
    {
        string file = Path.Combine(App.PackagePath, BuiltIn.PackageName, "resources");
        BuiltIn.Mounted =
            Bundle.Open(file)
            ?? throw new AssetException($"The game's content is missing or damaged ({file}). Build it with ./play.");
    }

    private static string FullPath(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
}
