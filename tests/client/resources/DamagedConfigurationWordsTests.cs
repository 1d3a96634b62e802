/*
 * Starts a client from a copied package whose game_config.txt is missing, replaced or altered,
 * then checks what the failed start reports. Each case gets a fresh folder and client, and the
 * damage and the language settings are in place before Launch. Two texts are compared: the
 * engine's StartupFailure, expected in English throughout, and the text on screen, expected in the
 * language that VerDataManager gives.
 */
using System.Globalization;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// The launch screen tells of a package's configuration that it cannot use in the player's language, as it tells its
/// other failures: the file's name and the system's reason stay as they are, and the English is the command line's.
/// </summary>
public sealed class DamagedConfigurationWordsTests
{
    [Theory]
    [InlineData(null, "en-US")]
    [InlineData(LanguageType.SimplifiedChinese, "en-US")]
    [InlineData(null, "zh-TW")]
    public void ADamagedConfigurationIsToldInThePlayersLanguage(LanguageType? stored, string system)
    {
        (string Damage, string English, string Simplified, string Traditional)[] cases =
        [
            (
                "missing",
                "cannot be read: it is not there",
                "无法读取游戏文件 {0}：文件不存在。",
                "無法讀取遊戲檔案 {0}：檔案不存在。"
            ),
            (
                "a folder",
                "cannot be read: Is a directory",
                "无法读取游戏文件 {0}：Is a directory。",
                "無法讀取遊戲檔案 {0}：Is a directory。"
            ),
            (
                "without its version",
                "is damaged: it gives no game_ver",
                "游戏文件 {0} 已损坏：其中没有 game_ver。",
                "遊戲檔案 {0} 已損毀：其中沒有 game_ver。"
            ),
            (
                "a byte changed",
                "is damaged: its bytes are not those that it was made with",
                "游戏文件 {0} 已损坏：它的内容与制作时不同。",
                "遊戲檔案 {0} 已損毀：它的內容與製作時不同。"
            ),
        ];

        foreach ((string damage, string english, string simplified, string traditional) in cases)
        {
            // Declared before the client, so disposed after it: the client is gone before the
            // folder that holds its package.
            using var package = new TempFolder();
            using var client = new TestClient(new TestContent().WithMain());
            // The copy takes the damage, and the package that PackagePath first named stays whole.
            // It must be made before PackagePath is pointed at it.
            Base.FileUtil.CopyDictionary(App.PackagePath, package.PathOf("app"));
            App.PackagePath = package.PathOf("app");
            string config = package.PathOf("app/game_config.txt");
            Damage(config, damage);
            client.Device.Language = CultureInfo.GetCultureInfo(system);
            // With null nothing is stored here, leaving the device's culture as the only language
            // that the case sets.
            if (stored is { } language)
                Preferences.SetInt("LocalLANGUANGE", (int)language);

            client.AllowError("GameConfig").Launch();
            client.StepUntil(() => GameEngine.Instance.StartupFailure is not null);
            client.Step(3);

            string told = $"The game's file {config} {english}. Install the game again.";
            Assert.Equal(told, GameEngine.Instance.StartupFailure);
            // Chosen by the language in force after the launch; any language but the two Chinese
            // ones expects the English sentence under an English heading.
            string shown = VerDataManager.Instance.GetLanguageType() switch
            {
                LanguageType.SimplifiedChinese => "游戏无法启动：\n"
                    + simplified.Replace("{0}", config)
                    + "请重新安装游戏。",
                LanguageType.TraditionalChinese => "遊戲無法啟動：\n"
                    + traditional.Replace("{0}", config)
                    + "請重新安裝遊戲。",
                _ => "The game could not start:\n" + told,
            };
            // The damage is paired with the text so that a mismatch names its case; a missing
            // txtContent gives null and fails too.
            Assert.Equal((damage, shown), (damage, SceneObject.Find("txtContent")?.GetComponent<Text>()?.Content));
        }
    }

    private static void Damage(string config, string how)
    {
        byte[] honest = File.ReadAllBytes(config);
        // Deleting is all that "missing" needs, and it frees the name for the folder, which could
        // not be created over a file.
        File.Delete(config);
        if (how == "a folder")
            Directory.CreateDirectory(config);
        else if (how == "without its version")
            File.WriteAllText(config, "channelID=1\n");
        else if (how == "a byte changed")
        {
            // The last byte lies in the scrambled part, in the value of its last line, which is not its version.
            honest[^1] ^= 0x04;
            // One flipped bit leaves the length as it was, so only the content differs.
            File.WriteAllBytes(config, honest);
        }
    }
}
