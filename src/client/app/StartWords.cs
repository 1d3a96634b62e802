using Game.Launcher;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// What a start says when it ends before the scripts are up, and so without the game's texts: the preferences that
/// cannot be read are the one such start that comes from the player's files. The language that the player chose is kept
/// in those preferences, so it speaks the system's language, as a first start does before any choice is kept: Chinese
/// where the system speaks Chinese, and English elsewhere.
/// </summary>
public static class StartWords
{
    // The game's Chinese of these words, as its texts have them; the system's reasons stay as the system gives them.
    private static readonly Dictionary<string, string> Chinese = new()
    {
        ["start_refused"] = "游戏无法启动：{1}",
        ["prefs_unreadable"] = "无法读取偏好设置 {1}：{2}。请将它移开，或让游戏可以读取它，然后重新启动游戏。",
    };

    /// <summary>The start ended, for the reason given.</summary>
    public static Wording Refused(Wording reason) => Wording.Of("start_refused", "The game did not start: {1}", reason);

    /// <summary>The words in the system's language, English where the game has none of its texts.</summary>
    public static string InSystemLanguage(Wording words) =>
        VerDataManager.DeviceLanguage is LanguageType.SimplifiedChinese or LanguageType.TraditionalChinese
            ? words.Say(Chinese.GetValueOrDefault)
            : words.English;
}
