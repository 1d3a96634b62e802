using System.Globalization;
using Engine;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// The preferences that the launcher keeps for its own bookkeeping: the versions it has unpacked and downloaded, the
/// digest of the unpacked content, the resource package reached and the count of failed downloads. Every other entry
/// is the player's (progress, settings, what the scripts keep), and no clearing of the launcher's touches those.
/// </summary>
internal static class LauncherRecords
{
    // Each a whole number, written by the launcher as one.
    private static readonly string[] Numbers =
    [
        GameConfig.LOCAL_GAME_VER,
        VersionData.LocalPreference,
        Uncompress.GAME_VER_KEY,
        VerDataManager.RES_PACKAGE_INDEX,
        VerDataManager.failNumKey,
    ];

    public static IReadOnlyList<string> Keys { get; } = [.. Numbers, Uncompress.ContentDigestKey];

    public static void Forget()
    {
        foreach (string key in Keys)
            Preferences.Delete(key);
    }

    /// <summary>
    /// Forgets each record that cannot be read as the number it is ("1.0", "true"), as a hand or another program may
    /// leave one, and each that the preferences kept as found though their checks did not vouch for it. Such a record
    /// tells nothing of the folder, as a lost one does not, and is never taken for a change of package: the start goes
    /// on as it does without the record, and writes it anew.
    /// </summary>
    public static void ForgetUnreadable()
    {
        foreach (string key in Numbers.Where(key => Preferences.Has(key) && !IsNumber(Preferences.GetString(key))))
        {
            Debuger.LogWarning("The launcher's record {0} is no whole number, and is forgotten.", key);
            Preferences.Delete(key);
        }
        foreach (string key in Keys.Where(key => Preferences.Has(key) && Preferences.IsUnproven(key)))
        {
            Debuger.LogWarning("The launcher's record {0} may have been changed, and is forgotten.", key);
            Preferences.Delete(key);
        }
    }

    // As the launcher reads its numbers.
    private static bool IsNumber(string text) => int.TryParse(text, CultureInfo.InvariantCulture, out _);
}
