using Engine;
using Engine.Config.ExcelTranslator;
using Lanes.Base;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using ValueType = Engine.Config.ExcelTranslator.ValueType;

namespace Lanes.Client.Tests;

public class MenuTests : GameTest
{
    [Fact]
    public void SettingsTakeEffectAtOnce()
    {
        Click("settings", "quality_low", "window/music", "中文");

        Assert.Equal(RENDER_QALITY.LOW, RenderManagement.quality);
        Assert.Equal(0.5f, AudioManager.Instance.GetMusicVolume(), 0.02f);
        Assert.Equal(("设置", "遭遇战"), (TextOf("options_panel/window/ribbon/title"), TextOf("skirmish/title")));

        client.Press(Key.Escape);
        Assert.Null(SceneObject.Find("options_panel"));
    }

    // The opening banner still shows while the player changes the language in the pause: it reads as the same banner
    // does in a battle begun in that language.
    [Fact]
    public void ABannerThatShowsWhileTheLanguageChangesIsWrittenInTheNewOne()
    {
        Click("stage");
        Await("hud_panel");
        client.Press(Key.Escape);
        Click("buttons/settings", "options_panel/window/language/中文");
        client.Press(Key.Escape);
        client.Press(Key.Escape);
        (string, string) switched = (TextOf("hud_panel/banner/title"), TextOf("hud_panel/banner/subtitle"));
        Assert.Equal(1, SceneObject.Find("hud_panel/banner")!.GetComponent<CanvasGroup>()!.Alpha);

        client.Press(Key.Escape);
        Click("buttons/give_up", "confirm_panel/window/yes");
        Await("result_panel");
        Click("result_panel/window/menu");
        Await("menu_panel");
        Click("stage");
        Await("hud_panel");

        Assert.Equal((TextOf("hud_panel/banner/title"), TextOf("hud_panel/banner/subtitle")), switched);
    }

    // A refusal may still show once a quick player has changed the language in the pause: it is written again in the new
    // one, whether the screen refused the command or the simulation did.
    [Theory]
    [InlineData("tray/ascend", "'need_power', 600")]
    [InlineData("spell", "'lack_8'")]
    public void ARefusalThatShowsWhileTheLanguageChangesIsWrittenInTheNewOne(string refused, string text)
    {
        const string Refusal = "hud_panel/refusal";
        Enter("skirmish");
        if (refused == "spell")
        {
            Player.ChangePower(300);
            client.Run(0.5f);
            Click("spell1", "spell1");
            Click(Ground(-27, 8));
        }
        else
            Click(refused);
        string english = TextOf($"{Refusal}/label");

        // The notices keep the screen's time, which the pause does not hold: the refusal stands for 2.2 seconds.
        foreach (string path in new[] { "hud_panel/pause", "buttons/settings", "options_panel/window/language/中文" })
        {
            client.Click(path);
            client.Run(0.3f);
        }
        client.Press(Key.Escape);
        client.Press(Key.Escape);

        Assert.Equal(1, SceneObject.Find(Refusal)!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.NotEqual(english, TextOf($"{Refusal}/label"));
        Assert.Equal(client.Eval<string>($"require('Framework/Texts').get({text})"), TextOf($"{Refusal}/label"));
    }

    [Fact]
    public void AVariantChoosesTheBattleRow()
    {
        Click("stage/variant");
        Enter("stage");

        Assert.Equal(402, Field.baseBattle!.BattleID);
        Assert.Equal("Hold the Pass", TextOf("hud_panel/banner/title"));
        Assert.Equal("Hold until round 7. Let fewer than 12 foes through. (0/12)", TextOf("hud_panel/goal/label"));
    }

    [Fact]
    public void ABattleThatCannotBeSetUpLeavesThePlayerAtTheMenuWithAWord()
    {
        // A sheet that the battle first reads as it is set up, damaged after the game has started.
        string sheet = Path.Combine(client.DataFolder, "GameAssets/Configs/building_cfg.byte");
        byte[] bytes = File.ReadAllBytes(sheet);
        for (int i = 8; i < bytes.Length; i += 7)
            bytes[i] ^= 0x5a;
        File.WriteAllBytes(sheet, bytes);
        client.AllowError("building_cfg").AllowError("could not be entered");

        Click("stage");
        client.Run(5);

        Assert.Equal("Battle not started", TextOf("notice_panel/window/ribbon/title"));
        Assert.NotNull(SceneObject.Find("menu_panel"));
        int errors = client.Errors.Length;
        client.Run(5);
        Assert.Equal(errors, client.Errors.Length);

        Click("notice_panel/window/button");
        Assert.Null(SceneObject.Find("notice_panel"));
        // The menu answers again: the next battle reads the same sheet, and ends in the same word.
        Click("skirmish");
        client.Run(5);
        Assert.Equal("Battle not started", TextOf("notice_panel/window/ribbon/title"));
    }

    // Sheets that a battle first uses once it is under way, after its set-up has passed: a stage's opening buildings
    // and its enemy's builds of each round, as the prepare time ends; the computer's use of its magic, and the weight
    // of a hit on each armour, as the units meet; the titles, as the first unit breaks out.
    [Theory]
    [InlineData("stage", "pve_playerbegin", "cut short")]
    [InlineData("stage", "pve_playerbegin", "garbage")]
    [InlineData("stage", "pve_playerbegin", "a word for a building")]
    [InlineData("stage", "pve_battle_build_strategy", "cut short")]
    [InlineData("stage", "pve_battle_build_strategy", "a word for a building")]
    [InlineData("skirmish", "ai_magic_use", "cut short")]
    [InlineData("skirmish", "AttackType", "cut short")]
    [InlineData("skirmish", "Title", "cut short")]
    public void ABattleWhoseSheetForLaterCannotBeReadIsNotStarted(string entry, string sheet, string damage)
    {
        string file = Path.Combine(client.DataFolder, $"GameAssets/Configs/{sheet}.byte");
        byte[] bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(
            file,
            damage switch
            {
                "cut short" => bytes[..(bytes.Length / 2)],
                "garbage" => [.. bytes.Select((value, i) => i % 7 == 1 ? (byte)(value ^ 0x5a) : value)],
                _ => FileUtil.Scramble(WithAWordForABuilding(sheet).ToDataEntryBytes()),
            }
        );
        client.AllowError(sheet).AllowError("could not be entered");

        Click(entry);
        // Long enough for the units to have met, had the battle started.
        client.Run(60);

        Assert.Equal("Battle not started", TextOf("notice_panel/window/ribbon/title"));
        Assert.NotNull(SceneObject.Find("menu_panel"));
        Assert.Contains(sheet, Assert.Single(client.Errors, error => error.Contains("could not be entered")));
        int errors = client.Errors.Length;
        client.Run(5);
        Assert.Equal(errors, client.Errors.Length);
    }

    /// <summary>The sheet whole in its form, with a building named where its number belongs.</summary>
    private static TranslatorTable WithAWordForABuilding(string sheet) =>
        sheet == "pve_playerbegin"
            ? new(
                sheet,
                [
                    new("ID", ValueType.String),
                    new("playerbuildID", ValueType.StringArray),
                    new("playerbuildPos", ValueType.Int32Array),
                ],
                [
                    ["401", "tower", "13"],
                ]
            )
            : new(
                sheet,
                [
                    new("ID", ValueType.String),
                    new("BattleID", ValueType.Int32),
                    new("roundNo", ValueType.Int32),
                    new("EnemyBuildID", ValueType.StringArray),
                    new("EnemyBuildPos", ValueType.Int32Array),
                    new("EnemyBuildUpgradeFlag", ValueType.Int32Array),
                ],
                [
                    ["401-1", "401", "1", "tower", "6", "0"],
                ]
            );

    [Fact]
    public void AMenuThatCannotBeSetUpSaysSoAndCanBeTriedAgain()
    {
        // The menu fails as it is entered, as a battle does on a damaged sheet, until the cause is gone.
        client.AllowError("menu is broken").AllowError("could not be entered");
        client.Lua(
            """
            local Lobby = require("Screens/Lobby")
            local enter = Lobby.enter
            Lobby.enter = function() error("the menu is broken") end
            repairMenu = function() Lobby.enter = enter end
            require("Flow").toMenu()
            """
        );
        client.Run(3);

        Assert.Null(SceneObject.Find("menu_panel"));
        Assert.Equal("Menu not shown", TextOf("notice_panel/window/ribbon/title"));
        Assert.Equal("The menu could not be set up. The game's log tells why.", TextOf("notice_panel/window/text"));
        Assert.Equal("Try again", TextOf("notice_panel/window/button/label"));

        client.Lua("repairMenu()");
        Click("notice_panel/window/button");
        client.Run(2);
        Assert.Null(SceneObject.Find("notice_panel"));
        Assert.NotNull(SceneObject.Find("menu_panel"));
        Assert.Single(client.Errors);
    }

    [Fact]
    public void EveryButtonOfTheMenusLightsUpWhileThePointerIsOverIt()
    {
        AssertLitOneAtATime("skirmish", "three_lanes", "quit");
        Click("column/extras/settings");
        AssertLitOneAtATime("quality_low", "中文", "options_panel/window/done");
        Click("options_panel/window/done");

        Enter("skirmish");
        client.Press(Key.Escape);
        AssertLitOneAtATime("buttons/resume", "buttons/settings", "buttons/give_up");
        Click("buttons/give_up");
        AssertLitOneAtATime("confirm_panel/window/yes", "confirm_panel/window/no");
        Click("confirm_panel/window/yes");
        Await("result_panel");
        AssertLitOneAtATime("result_panel/window/again", "result_panel/window/menu");
    }

    /// <summary>Each of the buttons shows its hover look while the pointer is over it, and only then.</summary>
    private void AssertLitOneAtATime(params string[] buttons)
    {
        foreach (string button in buttons)
        {
            Input.Queue.MoveMouse(TestClient.ScreenPointOf(button));
            client.Step(3);
            Assert.Equal(buttons.Select(other => other == button), buttons.Select(IsLit));
        }

        Input.Queue.MoveMouse(new(1, 1));
        client.Step(3);
        Assert.DoesNotContain(true, buttons.Select(IsLit));

        static bool IsLit(string button) => SceneObject.Find($"{button}/hover")?.ActiveInHierarchy ?? false;
    }

    [Fact]
    public void EveryTextAndCardIsTranslatedWithTheSamePlaceholders()
    {
        object?[] faults = client.Lua(
            """
            local english, chinese, faults = require("Texts/English"), require("Texts/Chinese"), {}
            local function placeholders(text)
                local found = 0
                for index in text:gmatch("{(%d)}") do found = found | 1 << tonumber(index) end
                return found
            end
            local function check(key, text)
                if not chinese[key] or placeholders(chinese[key]) ~= placeholders(text) then faults[#faults + 1] = key end
            end

            for key, text in pairs(english) do check(key, text) end
            for _, id in ipairs(require("GameLogic/Battles").defaults.cards) do
                check("story_" .. id, "")
                repeat
                    check("card_" .. id, "")
                    id = require("GameLogic/FightLogic/Cards").upgradeOf(id)
                until not id
            end
            return table.unpack(faults)
            """
        );

        Assert.Empty(faults);
    }

    // The editor lists more buildings than any deck holds; the Chinese game names each of them in Chinese too.
    [Fact]
    public void TheEditorNamesEveryBuildingThatItListsInChinese()
    {
        Click("settings", "中文");

        string[] inEnglish = BuildingRows
            .Placeable.Where(item => item.Name.Any(char.IsAsciiLetter))
            .Select(item => item.Caption)
            .ToArray();

        Assert.Empty(inEnglish);
    }
}
