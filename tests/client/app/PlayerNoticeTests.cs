using System.Globalization;
using System.Text.Json;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>What the player must know of the files kept for him reaches the window once, over every screen.</summary>
public sealed class PlayerNoticeTests
{
    private const string WriteFailure = "No space left on device";

    [Fact]
    public void ADamagedFileAndAFailingSaveAreEachToldOnceAndTheNoticeGoes()
    {
        using var data = new TempFolder();
        new TestClient(dataFolder: data.Root).Boot().Dispose();
        // As another writer, or a hand, would leave a file of the earlier form, without checks: a win added, and a
        // number where a text is kept.
        string file = Path.Combine(data.Root, "preferences.json");
        var values = JsonSerializer.Deserialize<Dictionary<string, object>>(File.ReadAllText(file))!;
        values.Remove("~checks");
        (values["won_lane"], values["IsFirstPlay"]) = ("1", 1);
        File.WriteAllText(file, JsonSerializer.Serialize(values));
        using var client = new TestClient(dataFolder: data.Root).Boot().AllowError(WriteFailure);

        Assert.Equal(PreferenceState.Mended, Preferences.State);
        Assert.Equal("1", Preferences.GetString("won_lane"));
        string damage = Assert.Single(PlayerNotice.Showing!.Lines);
        Assert.Contains(file, damage);
        Assert.Contains("kept beside it as preferences.json.damaged", damage);

        Preferences.Store = new FullDisk();
        for (int change = 0; change < 3; change++)
        {
            Preferences.SetInt("volume", change);
            client.Run(1.5f);
        }
        Assert.Equal([damage, $"Your progress could not be saved: {WriteFailure}"], PlayerNotice.Showing!.Lines);

        client.Run(PlayerNotice.Seconds + 1);
        Assert.Null(PlayerNotice.Showing);
    }

    // A player who chose Chinese, whose file was cut in half, as a kill or a disk may leave it: the band tells him in
    // Chinese, and in the language that he chooses while it shows. The file is read again once the scripts are up, since
    // the launch may outlast the band.
    [Fact]
    public void TheNoticeIsWrittenInThePlayersLanguageAndAgainWhenItChanges()
    {
        using var client = TestClient.Start().AllowError(WriteFailure);
        client.Lua("require('Framework/Texts').setLanguage(Client.LanguageType.SimplifiedChinese)");
        Preferences.Save();
        string file = Path.Combine(client.DataFolder, "preferences.json");
        byte[] whole = File.ReadAllBytes(file);
        File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
        Preferences.Store = new PreferenceFile(file);
        string english = Preferences.Damage!.Message;
        Assert.StartsWith($"The file of your saved settings and progress, {file}, had ", english);
        string Chinese(string key) => client.Eval<string>($"require('Texts/Chinese').{key}");

        string damage = Assert.Single(PlayerNotice.Showing!.Lines);
        Assert.Equal(Chinese("saved_data"), TitleShown());
        Assert.StartsWith($"你保存的设置与进度文件 {file} 中有 ", damage);
        Assert.EndsWith("损坏的文件已另存在旁边，名为 preferences.json.damaged。", damage);
        Assert.DoesNotContain("copy", damage);

        client.Lua("require('Framework/Texts').setLanguage(Client.LanguageType.English)");
        client.Step();
        Assert.Equal(("Your saved data", english), (TitleShown(), Assert.Single(PlayerNotice.Showing!.Lines)));

        client.Lua("require('Framework/Texts').setLanguage(Client.LanguageType.SimplifiedChinese)");
        Preferences.Store = new FullDisk();
        Preferences.SetInt("volume", 3);
        client.Run(1.5f);
        Assert.Equal(Chinese("saved_data"), TitleShown());
        Assert.Equal([damage, $"你的进度未能保存：{WriteFailure}"], PlayerNotice.Showing!.Lines);

        static string TitleShown() =>
            PlayerNotice.Showing!.Transform.Find("band/title")!.SceneObject.GetComponent<Text>()!.Content;
    }

    // What the log says of the player's files and of the update, and what an English player reads of them, are the same
    // words.
    [Fact]
    public void TheGamesEnglishOfTheNoticesIsTheLogs()
    {
        using var client = TestClient.Start();
        Wording[] update =
        [
            PlayerNotice.UpdateTitle,
            Game.Launcher.DownHotfix.RefusedInPlayersWords,
            Game.Launcher.ContrastHotfix.RolledBackInPlayersWords,
            Game.Launcher.DownDiffFile.KeptOutInPlayersWords,
        ];
        foreach ((string key, string english) in PreferenceWords.English.Concat(update.Select(Keyed)))
            Assert.Equal(english, client.Eval<string>($"require('Texts/English').{key}"));

        static KeyValuePair<string, string> Keyed(Wording words) => new(words.Key!, words.English);
    }

    // The launch screen tells of the update before the scripts' texts are up, and the band is written again once they
    // are: a player on a system set to Chinese, of either script, who has chosen no language, reads it in the game's
    // Chinese from the start, and any other in the English that the log keeps.
    [Theory]
    [InlineData("zh-CN", true)]
    [InlineData("zh-TW", true)]
    [InlineData("fr-FR", false)]
    public void TheUpdatesNoticeIsInThePlayersLanguageBeforeTheScriptsTextsAreUp(string system, bool inChinese)
    {
        Wording[] update =
        [
            Game.Launcher.DownHotfix.RefusedInPlayersWords,
            Game.Launcher.ContrastHotfix.RolledBackInPlayersWords,
            Game.Launcher.DownDiffFile.KeptOutInPlayersWords,
        ];
        string[] texts;
        using (var scripts = TestClient.Start())
        {
            string language = inChinese ? "Chinese" : "English";
            texts =
            [
                .. update
                    .Prepend(PlayerNotice.UpdateTitle)
                    .Select(words => scripts.Eval<string>($"require('Texts/{language}').{words.Key}")),
            ];
        }
        using var client = new TestClient();
        client.Device.Language = CultureInfo.GetCultureInfo(system);
        Assert.False(CommonFunction.HasTexts);

        foreach (Wording words in update)
            PlayerNotice.Show(words, PlayerNotice.UpdateTitle);

        Assert.Equal(texts, PlayerNotice.Showing!.Lines.Prepend(PlayerNotice.Showing.Title));
    }

    // The language that a player chose is kept in the preferences, so a start that cannot read them speaks the system's:
    // a system set to Chinese, of either script, is told in the game's Chinese, with the system's reason as it gives it,
    // and any other in the English that the console keeps.
    [Theory]
    [InlineData("zh-CN", true)]
    [InlineData("zh-TW", true)]
    [InlineData("en-US", false)]
    [InlineData("fr-FR", false)]
    public void PreferencesThatCannotBeReadRefuseTheStartInTheSystemsLanguage(string system, bool inChinese)
    {
        string chinese;
        using (var texts = TestClient.Start())
            chinese = texts.Eval<string>("require('Texts/Chinese').prefs_unreadable");
        using var data = new TempFolder();
        string file = Path.Combine(data.Root, "preferences.json");
        Directory.CreateDirectory(Path.Combine(file, "inside"));
        using var client = new TestClient(dataFolder: data.Root);
        client.Device.Language = CultureInfo.GetCultureInfo(system);

        Wording refusal = StartWords.Refused(ClientApplication.ReadPreferences()!);

        string english =
            $"The game did not start: The preferences {file} cannot be read: Is a directory. Move it out of the way, or "
            + "let the game read it, and start the game again.";
        Assert.Equal(english, refusal.English);
        string told = "游戏无法启动：" + chinese.Replace("{1}", file).Replace("{2}", "Is a directory");
        Assert.Equal(inChinese ? told : english, StartWords.InSystemLanguage(refusal));
    }

    // A capture that cannot be written, where a folder stands in the file's place or a file in its folder's, is told
    // to the player in his language, and logged as before: a shared one as a warning, and it keeps its path and is not
    // handed to the script; a whole screen's as the error of the graphics layer.
    [Theory]
    [InlineData("share", "folder", "English")]
    [InlineData("share", "file", "SimplifiedChinese")]
    [InlineData("screen", "folder", "SimplifiedChinese")]
    [InlineData("screen", "file", "English")]
    public void ACaptureThatCannotBeSavedIsToldToThePlayer(string capture, string inTheWay, string language)
    {
        using var client = TestClient.Start().AllowError("Cannot save the screenshot");
        string name = "shots/taken.png";
        if (inTheWay == "folder")
            Directory.CreateDirectory(AppConst.LocalDataPath + name);
        else
            File.WriteAllText(AppConst.LocalDataPath + "shots", "a file of the player's");
        client.Lua(
            $"""
            require('Framework/Texts').setLanguage(Client.LanguageType.{language})
            camera = Client.SceneObject("Share"):AddComponent(typeof(Client.ScreenshotCom))
            if "{capture}" == "share" then
                camera:ShareScreenshot(Client.Rect(0, 0, 8, 4), "{name}", function() handed = true end)
            else
                camera:CaptureByTessel("{name}")
            end
            """
        );
        client.StepUntil(() => PlayerNotice.Showing is not null);
        client.Step(2);

        // The system's reason, as the progress's is told, without the path that its own words repeat.
        string file = AppConst.LocalDataPath + name;
        string reason =
            inTheWay == "folder" ? "Is a directory" : $"The file '{AppConst.LocalDataPath}shots' already exists";
        Assert.Equal(
            language == "English"
                ? $"The screenshot {file} could not be saved: {reason}"
                : $"截图 {file} 未能保存：{reason}",
            Assert.Single(PlayerNotice.Showing!.Lines)
        );
        if (capture == "share")
        {
            Assert.Contains(
                client.Log,
                line => line.StartsWith("[LOG][W]:截图回调出错》》》》", StringComparison.Ordinal)
            );
            Assert.Equal((name, false), (client.Eval<string>("camera.SavePath"), client.Eval<bool>("handed == true")));
        }
        else
            Assert.Contains(
                client.Errors,
                line => line.StartsWith($"Cannot save the screenshot '{file}'", StringComparison.Ordinal)
            );
        Assert.Equal(inTheWay == "folder", Directory.Exists(file));
        Assert.Equal(inTheWay == "file", File.Exists(AppConst.LocalDataPath + "shots"));
    }

    // A script that captures again and again into a folder that a file blocks, each time under a new name, tells the
    // player once, not a line a capture, until a capture is saved again; after that a failure is told again.
    [Theory]
    [InlineData("share")]
    [InlineData("screen")]
    public void CapturesThatFailInARowAreToldOnceUntilOneIsSaved(string capture)
    {
        using var client = TestClient.Start().AllowError("Cannot save the screenshot");
        string blocked = AppConst.LocalDataPath + "shots";
        File.WriteAllText(blocked, "a file of the player's");
        client.Lua(
            $"""
            camera = Client.SceneObject("Share"):AddComponent(typeof(Client.ScreenshotCom))
            function shoot(name)
                if "{capture}" == "share" then
                    camera:ShareScreenshot(Client.Rect(0, 0, 8, 4), name, nil)
                else
                    camera:CaptureByTessel(name)
                end
            end
            """
        );
        string Told(string name) =>
            $"The screenshot {AppConst.LocalDataPath + name} could not be saved: The file '{blocked}' already exists";

        for (int shot = 1; shot <= 4; shot++)
        {
            client.Lua($"shoot('shots/{shot}.png')");
            client.Step(3);
        }
        Assert.Equal([Told("shots/1.png")], PlayerNotice.Showing!.Lines);

        File.Delete(blocked);
        client.Lua("shoot('shots/kept.png')");
        client.StepUntil(() => File.Exists(blocked + "/kept.png"));
        client.Step(3);
        Directory.Delete(blocked, recursive: true);
        File.WriteAllText(blocked, "a file of the player's");
        client.Lua("shoot('shots/again.png')");
        client.Step(3);
        Assert.Equal([Told("shots/1.png"), Told("shots/again.png")], PlayerNotice.Showing!.Lines);
    }

    // A script's callback that fails is the script's: the picture was saved, so the player is told nothing, and the
    // failure is logged as information, as before.
    [Fact]
    public void ACallbackThatFailsIsLoggedAndNotToldToThePlayer()
    {
        using var client = TestClient.Start();
        client.Lua(
            """
            camera = Client.SceneObject("Share"):AddComponent(typeof(Client.ScreenshotCom))
            camera:ShareScreenshot(Client.Rect(0, 0, 8, 4), "shots/taken.png", function() error("no room to show it") end)
            """
        );
        client.StepUntil(() => client.Log.Any(line => line.Contains("截图回调出错", StringComparison.Ordinal)));

        string logged = Assert.Single(client.Log, line => line.Contains("截图回调出错", StringComparison.Ordinal));
        Assert.StartsWith("[LOG][I]:截图回调出错》》》》", logged);
        Assert.Contains("no room to show it", logged);
        Assert.True(File.Exists(AppConst.LocalDataPath + "shots/taken.png"));
        Assert.Null(PlayerNotice.Showing);
    }

    // A name that a script gives, or fails to give, is told as it is given when it names no file below the data folder,
    // with a reason in words for the player; the script's call goes on.
    [Theory]
    [InlineData("nil", "", "No file was named")]
    [InlineData("''", "", "No file was named")]
    [InlineData("'../taken.png'", "../taken.png", "The capture's name '../taken.png' leads out of the data folder")]
    [InlineData("'/taken.png'", "/taken.png", "The capture's name '/taken.png' leads out of the data folder")]
    public void ACaptureUnderANameThatNamesNoFileIsToldWhy(string name, string shown, string reason)
    {
        using var client = TestClient.Start();

        client.Lua(
            $"""
            Client.SceneObject("Share"):AddComponent(typeof(Client.ScreenshotCom)):CaptureByTessel({name})
            went_on = true
            """
        );
        client.Step(3);

        Assert.True(client.Eval<bool>("went_on"));
        Assert.Equal([$"The screenshot {shown} could not be saved: {reason}"], PlayerNotice.Showing!.Lines);
    }

    private sealed class FullDisk : IPreferenceStore
    {
        public Dictionary<string, string> Read() => [];

        public void Write(IReadOnlyDictionary<string, string> values) => throw new IOException(WriteFailure);
    }
}
