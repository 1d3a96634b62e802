using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// The preferences that the launcher keeps for its own bookkeeping: the versions it has unpacked and downloaded, the
/// digest of the unpacked content, the resource package reached and the count of failed downloads. Every other entry
/// is the player's (progress, settings, what the scripts keep), and no clearing of the launcher's touches those.
/// </summary>
internal static class LauncherRecords
{
    public static IReadOnlyList<string> Keys { get; } =
    [
        GameConfig.LOCAL_GAME_VER,
        VersionData.LocalPreference,
        Uncompress.GAME_VER_KEY,
        Uncompress.ContentDigestKey,
        VerDataManager.RES_PACKAGE_INDEX,
        VerDataManager.failNumKey,
    ];

    public static void Forget()
    {
        foreach (string key in Keys)
            Preferences.Delete(key);
    }
}
