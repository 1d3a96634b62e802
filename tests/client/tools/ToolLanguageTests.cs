using System.Text.RegularExpressions;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Client.Tests.EditorHands;

namespace Lanes.Client.Tests;

/// <summary>What the developer's tools say follows the language of the settings, as the game's own screens do.</summary>
public sealed partial class ToolLanguageTests : IDisposable
{
    private const string Profiles = Page + "profiles/list";

    private readonly TestClient client = TestClient.Start();

    public void Dispose() => client.Dispose();

    [Fact]
    public void TheEditorTheCheatsAndTheStatisticsSpeakEnglishOrChineseAsChosen()
    {
        client.OpenEditor();
        client.Click(Page + "profiles/save");
        Assert.Equal(["default-profile"], Shown(Profiles));
        Assert.Equal("Start battle", TextAt(Page + "start/label"));
        Assert.Empty(ForeignTexts("Editor", Chinese()));

        client.StartSandbox();
        client.Press(Key.F2);
        Assert.Empty(ForeignTexts("cheat_panel", Chinese()));
        Assert.StartsWith("Statistics\n", Statistics());
        Assert.DoesNotMatch(Chinese(), Statistics());

        // Chosen in the middle of the battle, the other language reaches a panel that is open and the statistics.
        client.Press(Key.Escape);
        client.Click("pause_panel/window/buttons/settings");
        client.Click("中文");
        Assert.Equal(("作弊", "尚未点选"), (TextAt("cheat_panel/fold/label"), TextAt(Cheats + "current")));
        Assert.Empty(ForeignTexts("cheat_panel", Latin()));
        Assert.StartsWith("数据统计\n", Statistics());
        // Its lists too, which were filled in the other language.
        Assert.Contains("100010-步兵", Shown(Panel + "buildings"));
        Assert.Contains("310300-盾墙", Shown(Panel + "buffs"));

        client.Click("options_panel/window/done");
        client.Click("pause_panel/window/buttons/give_up");
        client.Click("confirm_panel/window/yes");
        client.StepUntil(() => SceneObject.Find("result_panel/window/menu"));
        client.Run(0.5f);
        client.Click("result_panel/window/menu");
        client.OpenEditor();
        Assert.Equal(["default-存档"], Shown(Profiles));
        Assert.Empty(ForeignTexts("Editor", Latin()));

        // A building goes by its card's name where the texts give one, in the list and on the board.
        Assert.Contains("100010-步兵", Shown(Page + "buildings/list"));
        client.Place("步兵", 28);
        Assert.Equal("步兵", TextAt(Slot(28) + "/name"));
    }

    // The texts of the screen that still hold a key, or words of the other language.
    private static string[] ForeignTexts(string screen, Regex foreign) =>
        [
            .. SceneObject
                .Find(screen)!
                .GetComponentsInChildren<Text>(includeInactive: true)
                .Select(text => text.Content)
                .Where(content => content.StartsWith('@') || foreign.IsMatch(content)),
        ];

    private static string Statistics() => ReporterStats.Instance.GetStats();

    [GeneratedRegex(@"[\u3000-\u303f\u4e00-\u9fff\uff00-\uffef]")]
    private static partial Regex Chinese();

    // A word, outside what is the same in both: the names of buildings, which the sheets give in one language, the
    // profile's name, and short marks such as "GM", "AI" and "HP".
    [GeneratedRegex(@"^(?!\d+-)(?!default\b).*[A-Za-z]{3}")]
    private static partial Regex Latin();
}
