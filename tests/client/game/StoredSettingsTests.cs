/*
 * Starts the game on a temporary data folder, opens the settings from the menu and compares what
 * the panel shows with what was stored or chosen. Two tests write the preference file before the
 * start, since the client finds it in its data folder as it boots; the third writes none and
 * restarts on the same folder, so that each start reads what the one before it left. The private
 * helpers start the client, work the panel and read its buttons and sliders by their scene paths.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Tests;

namespace Lanes.Client.Tests;

/// <summary>
/// A preference file edited by hand: each setting that it holds out of its range starts as a level the game can use,
/// which its panel shows, and the player's other entries stay.
/// </summary>
public sealed class StoredSettingsTests
{
    private const string Sound = AudioManager.AUDIO_SET_KET;
    private const string Music = AudioManager.MUSIC_SET_KEY;
    private const string Quality = RenderManagement.QUALITY_LEVEL_KEY;
    private const string Language = "LocalLANGUANGE";

    /// <summary>
    /// Finite numbers are clamped to 0 to 1, so 1e30 gives 1 and -1e30 gives 0. What is not a
    /// finite number gives 0, and that includes Infinity, which does not count as a large volume.
    /// </summary>
    [Theory]
    [InlineData(Sound, "2", 1f)]
    [InlineData(Sound, "1e30", 1f)]
    [InlineData(Sound, "-1", 0f)]
    [InlineData(Sound, "-1e30", 0f)]
    [InlineData(Sound, "NaN", 0f)]
    [InlineData(Sound, "loud", 0f)]
    [InlineData(Sound, "0.25", 0.25f)]
    [InlineData(Music, "2", 1f)]
    [InlineData(Music, "1e30", 1f)]
    [InlineData(Music, "-1", 0f)]
    [InlineData(Music, "Infinity", 0f)]
    [InlineData(Music, "0", 0f)]
    public void AVolumeOutOfItsRangeStartsAtTheNearestLevelThatTheSliderShows(string key, string stored, float level)
    {
        // Declared before the client, so the client is disposed first and the folder outlives it.
        using var data = new TempFolder();
        // The won_Tutorial entry has nothing to do with the settings; it is there to show at the
        // end that correcting one value does not drop the others.
        WritePreferences(data.Root, new() { [key] = stored, ["won_Tutorial"] = "1" });
        using TestClient client = StartAtTheMenu(data.Root);

        float used = key == Sound ? AudioManager.Instance.GetAudioVolume() : AudioManager.Instance.GetMusicVolume();
        OpenSettings(client);
        float shown = SceneObject
            .Find($"options_panel/window/{(key == Sound ? "sound" : "music")}")!
            .GetComponent<Slider>()!
            .Value;

        // Checked as a pair, because a volume could be corrected in the audio and still be shown
        // wrongly by the slider, or the other way round.
        Assert.Equal((level, level), (used, shown));
        Assert.Equal("1", Preferences.GetString("won_Tutorial"));
    }

    // Each choice and both ends of each slider, left by the done button, by Escape and by closing the game with the
    // panel open: the next start has them all, in the game and in the panel.
    [Fact]
    public void EveryChoiceIsKeptAcrossARestartHoweverThePanelIsLeft()
    {
        (string Quality, string Language, float Music, float Sound, string Leave)[] rounds =
        [
            ("quality_low", "English", 0, 1, "done"),
            ("quality_medium", "中文", 1, 0, "quit"),
            ("quality_high", "English", 0.5f, 0.5f, "escape"),
            ("quality_low", "中文", 1, 1, "quit"),
        ];
        using var data = new TempFolder();
        (string Quality, string Language, float Music, float Sound, string Leave)? last = null;
        // The first round is appended again so that the fourth round's choices are checked too:
        // five starts, of which the last four each compare with the round before.
        foreach (var round in rounds.Append(rounds[0]))
        {
            using TestClient client = StartAtTheMenu(data.Root);
            OpenSettings(client);
            if (last is { } kept)
                Assert.Equal(
                    (kept.Quality, kept.Language, kept.Music, kept.Sound, kept.Music, kept.Sound),
                    (
                        Lit("quality", "quality_low", "quality_medium", "quality_high"),
                        Lit("language", "English", "中文"),
                        SliderOf("music").Value,
                        SliderOf("sound").Value,
                        AudioManager.Instance.GetMusicVolume(),
                        AudioManager.Instance.GetAudioVolume()
                    )
                );
            client.Click($"options_panel/window/quality/{round.Quality}");
            client.Click($"options_panel/window/language/{round.Language}");
            Slide(client, "music", round.Music);
            Slide(client, "sound", round.Sound);
            client.Run(0.6f);
            // A round left by "quit" matches no case: the panel stays open and the client is
            // disposed at the end of the loop's turn.
            switch (round.Leave)
            {
                case "done":
                    client.Click("options_panel/window/done");
                    break;
                case "escape":
                    client.Press(Key.Escape);
                    break;
            }
            client.Step();
            last = round;
        }
    }

    // Headless, the device is English and the renderer no software one.
    [Theory]
    [InlineData(Quality, "7", "quality_high")]
    [InlineData(Quality, "0", "quality_low")]
    [InlineData(Quality, "-3", "quality_low")]
    [InlineData(Quality, "high", "quality_low")]
    [InlineData(Quality, "2", "quality_medium")]
    [InlineData(Language, "4", "English")]
    [InlineData(Language, "99", "English")]
    [InlineData(Language, "中文", "English")]
    [InlineData(Language, "3", "中文")]
    [InlineData(Language, "1", "中文")]
    public void AChoiceThatDoesNotExistStartsAsOneThatThePanelLights(string key, string stored, string lit)
    {
        using var data = new TempFolder();
        // A quality of 7 or -3 ends at the nearest one, and text ends at the lowest. A language of
        // 4, 99 or plain text falls back to the device's English, while 1 and 3 both light 中文.
        WritePreferences(data.Root, new() { [key] = stored, ["won_Tutorial"] = "1" });
        using TestClient client = StartAtTheMenu(data.Root);

        OpenSettings(client);
        string[] choices = key == Quality ? ["quality_low", "quality_medium", "quality_high"] : ["English", "中文"];
        string group = key == Quality ? "quality" : "language";

        // The whole row is compared, so a second lit button fails as surely as a missing one: for
        // quality_medium the row must be false, true, false.
        Assert.Equal(
            choices.Select(choice => choice == lit),
            choices.Select(choice =>
                SceneObject.Find($"options_panel/window/{group}/{choice}")!.GetComponent<Image>()!.Sprite!.Name
                == "button_blue"
            )
        );
        // The panel could light a valid button while the renderer still held the bad number, so
        // the value in use is checked as well.
        Assert.True(RenderManagement.quality is >= RENDER_QALITY.LOW and <= RENDER_QALITY.HIGH);
        Assert.Equal("1", Preferences.GetString("won_Tutorial"));
    }

    private static TestClient StartAtTheMenu(string data)
    {
        // The folder is passed in, not created here, so that a test can fill it beforehand or
        // start on it again.
        var client = new TestClient(new TestContent("game"), data);
        client.Boot();
        client.StepUntil(() => SceneObject.Find("menu_panel") is not null, timeoutSeconds: 300);
        client.Run(0.5f);
        return client;
    }

    private static void OpenSettings(TestClient client)
    {
        client.Click("column/extras/settings");
        client.Run(0.6f);
    }

    private static Slider SliderOf(string name) =>
        SceneObject.Find($"options_panel/window/{name}")!.GetComponent<Slider>()!;

    /// <summary>
    /// Single throws when no button or more than one is lit, so reading the choice also checks that
    /// exactly one is.
    /// </summary>
    private static string Lit(string group, params string[] choices) =>
        choices.Single(choice =>
            SceneObject.Find($"options_panel/window/{group}/{choice}")!.GetComponent<Image>()!.Sprite!.Name
            == "button_blue"
        );

    // Pressed in the middle, which is a half, and dragged past an end for 0 or 1.
    private static void Slide(TestClient client, string name, float to)
    {
        // Only 0, 0.5 and 1 can be set: 0.5 is a drag of no length, 0 goes 2000 to the left, and
        // any other value goes 2000 to the right and so ends at 1.
        Vector2 middle = TestClient.ScreenPointOf($"options_panel/window/{name}");
        client.Drag(
            middle,
            middle
                + new Vector2(
                    to == 0.5f ? 0
                        : to == 0 ? -2000
                        : 2000,
                    0
                )
        );
    }

    /// <summary>
    /// Replaces the whole file, with every value as a JSON string, numbers included. Call it before
    /// the client starts.
    /// </summary>
    private static void WritePreferences(string data, Dictionary<string, string> entries) =>
        File.WriteAllText(Path.Combine(data, "preferences.json"), JsonSerializer.Serialize(entries));
}
