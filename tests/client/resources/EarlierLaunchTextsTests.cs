using System.Text.Json.Nodes;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// The launch bundle may be one that an earlier release downloaded into the data folder, whose launch texts know only
/// the failed starts of their own day. A failed start that those texts have no words for is told in the words that they
/// have, never by the key of a text that they lack.
/// </summary>
public sealed class EarlierLaunchTextsTests
{
    // The texts that came after the first words for a failed start and its reason.
    private static readonly string[] LaterKeys =
    [
        "start_fail_scripts",
        "start_fail_file_missing",
        "start_fail_file_damaged",
        "start_fail_file_unreadable",
        "start_fail_config_missing",
        "start_fail_config_unreadable",
        "start_fail_config_no_version",
        "start_fail_config_altered",
    ];

    [Theory]
    [InlineData("configuration missing", LanguageType.SimplifiedChinese)]
    [InlineData("configuration without its version", LanguageType.TraditionalChinese)]
    [InlineData("configuration a folder", LanguageType.English)]
    [InlineData("script fails", LanguageType.SimplifiedChinese)]
    public void AFailedStartIsToldInTheWordsThatAnEarlierReleasesTextsHave(string failure, LanguageType language)
    {
        string main = failure == "script fails" ? "function Start() local t = nil; return t.x end" : "";
        string earlier = Path.Combine(EarlierTexts().Build(), "GameAssets/Launch/all");
        using var package = new TempFolder();
        using var client = new TestClient(new TestContent().WithMain(main));
        Base.FileUtil.CopyDictionary(App.PackagePath, package.PathOf("app"));
        App.PackagePath = package.PathOf("app");
        string config = package.PathOf("app/game_config.txt");
        if (failure == "configuration missing")
            File.Delete(config);
        else if (failure == "configuration a folder")
        {
            File.Delete(config);
            Directory.CreateDirectory(config);
        }
        else if (failure == "configuration without its version")
            File.WriteAllText(config, "channelID=1\n");
        Directory.CreateDirectory(AppConst.HotfixDir + "Launch");
        File.Copy(earlier, AppConst.HotfixDir + "Launch/all");
        Preferences.SetInt("LocalLANGUANGE", (int)language);

        client
            .AllowError("GameConfig")
            .AllowError("attempt to index")
            .Launch()
            .StepUntil(() => GameEngine.Instance.StartupFailure is not null);
        client.Step(3);

        // The command line's English under the texts' own first line, as those texts told every reason; a script's
        // traceback is for the log, so their words for a start that failed stand alone.
        string because = language switch
        {
            LanguageType.SimplifiedChinese => "游戏无法启动：\n",
            LanguageType.TraditionalChinese => "遊戲無法啟動：\n",
            _ => "The game could not start:\n",
        };
        string shown =
            failure == "script fails" ? "游戏启动失败，详情请查看日志。" : because + GameEngine.Instance.StartupFailure;
        Assert.Equal((failure, shown), (failure, SceneObject.Find("txtContent")?.GetComponent<Text>()?.Content));
    }

    private static TestContent EarlierTexts()
    {
        var content = new TestContent().WithMain();
        foreach (string tail in (string[])["", "_en", "_tw"])
        {
            string name = $"launch/launchdesc{tail}.json";
            var texts = JsonNode.Parse(File.ReadAllText(Checkout.PathOf($"content/{name}")))!.AsObject();
            foreach (string key in LaterKeys)
                texts.Remove(key);
            content.With(name, texts.ToJsonString());
        }
        return content;
    }
}
