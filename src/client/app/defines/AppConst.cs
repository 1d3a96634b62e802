/*
 * Builds the game's paths from the platform's two root folders and holds the service addresses as
 * shared static state. Paths are worked out anew at each read, while addresses keep what was last
 * set until the world resets.
 */
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Where the game keeps its files, and the addresses that start-up found. Folders end in a slash.</summary>
public static class AppConst
{
    public const string GameConfig = "game_config.txt";
    public const string HotfixFileName = "hotfix_ver.txt";
    public const bool IsHotModel = true;

    /// <summary>
    /// Runs at the first use of a static member other than a constant; until then the addresses are
    /// still empty, so an earlier reset misses nothing.
    /// </summary>
    static AppConst() => World.Resetting += () => AmsUrl = SerLoginIP = SerLoginPort = "";

    /// <summary>The base address of the version service.</summary>
    public static string AmsUrl { get; set; } = "";
    public static string SerLoginIP { get; set; } = "";
    public static string SerLoginPort { get; set; } = "";

    public static string LocalDataPath => AsFolder(App.PersistentDataPath);
    public static string streamingPath => AsFolder(App.PackagePath);
    public static string HotfixDir => LocalDataPath + "GameAssets/";
    public static string StreamingResDir => streamingPath + "GameAssets/";
    public static string LocalDownPath => LocalDataPath + "Down/";
    public static string LocalSandBoxResPath => LocalDataPath + "res_list";
    public static string LocalActivityResPath => HotfixDir + "ActivityRes/";
    public static string LocalGameNoticeImgPath => LocalDataPath + "NoticeImg/";

    public static bool IsNetworkReachable => App.Device.Reachability != Reachability.None;
    public static bool IsWifi => App.Device.Reachability == Reachability.LocalNetwork;

    /// <summary>
    /// The slash added here lets the paths above append names directly: /data becomes /data/, and
    /// HotfixDir /data/GameAssets/.
    /// </summary>
    private static string AsFolder(string path) => FileUtil.WithForwardSlashes(path) + "/";
}
