using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Tests;
using eGoldChange = BattleManager.eGoldChange;

namespace Lanes.Client.Tests;

/// <summary>The battle's constants as a sheet that was edited by hand or downloaded leaves them out.</summary>
internal static class FightConstants
{
    public const string Sheet = "sheets/fight_define_cfg.csv";

    /// <summary>The game's sheet of constants without the rows of these names.</summary>
    public static TestContent Without(params string[] names) =>
        With(names.ToDictionary(name => name, string? (_) => null));

    /// <summary>The game's sheet of constants with these rows' values in place of theirs, or without a row given none.</summary>
    public static TestContent With(IReadOnlyDictionary<string, string?> values)
    {
        var lines = new List<string>();
        foreach (string line in File.ReadAllLines(Checkout.PathOf($"content/{Sheet}")))
        {
            string name = line.Split(',')[0];
            if (!values.TryGetValue(name, out string? value))
                lines.Add(line);
            else if (value is not null)
                lines.Add($"{name},{value}");
        }
        return new TestContent("game").With(Sheet, string.Join('\n', lines));
    }
}

/// <summary>
/// Without the row of the give-up's countdown, the battle counts it as 0 seconds, and the vote lapses at its next step:
/// the banner says so, where it failed on the missing row and showed nothing.
/// </summary>
public sealed class GiveUpVoteWithoutItsCountdownTests() : GameTest(FightConstants.Without("SurrenderCountdown"))
{
    [Fact]
    public void The_vote_banner_tells_the_countdown_that_the_battle_keeps()
    {
        client.AllowError("The fight constant SurrenderCountdown has no value.");
        Enter("three_lanes");
        var battle = Field.baseBattle!;
        battle.GiveUpRound = 0;

        Assert.True(battle.OnGiveUp(Player.ID));
        client.Run(1);

        Assert.Equal("Giving up is put to your team", TextOf("hud_panel/banner/title"));
        Assert.Equal(
            "The battle ends as a defeat if a teammate agrees within 0 seconds.",
            TextOf("hud_panel/banner/subtitle")
        );
        // The vote has lapsed: the player may ask again.
        Assert.True(battle.OnGiveUp(Player.ID));
    }
}

/// <summary>
/// The constants that the tray reads as it is drawn, left out of the sheet or given no value: the battle counts each
/// as 0, and a list of science coins that ends before the god's grade as its last entry. The tray is drawn all the same,
/// and says what the battle does.
/// </summary>
public sealed class TrayWithoutItsConstantsTests
{
    private static readonly string[] Names =
    [
        "RefreshRound",
        "RefreshCD",
        "BattleScienceMaxCount",
        "MagicFight1",
        "MagicFight2",
        "MagicFight3",
        "MagicFight4",
        "TwiceSellRate",
        "PlayerScienceMagicCut",
    ];

    public static TheoryData<string, string?, int> Sheets =>
        new()
        {
            // How the rows are written, the list of science coins, and the coins at the god's second grade.
            { "left out", null, 0 },
            { "without values", "2", 2 },
        };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void The_tray_is_drawn_and_says_what_the_battle_does(string rows, string? coins, int coinsAtSecondGrade)
    {
        var values = Names.ToDictionary(name => name, string? (_) => rows == "left out" ? null : "");
        values["ScienceCoinList"] = coins;
        using var game = new Game(FightConstants.With(values));
        game.Client.AllowError("has no value.");

        game.Enter("skirmish");
        game.Player.ChangeMyGold(5000, eGoldChange.Guide);
        game.Player.ChangePower(3000);
        game.RiseAtOnce();
        game.Client.Run(1);

        Assert.Equal(2, game.Client.Eval<int>("State.grade().level"));
        Assert.Equal(coinsAtSecondGrade, game.Player.GetScienceLimit());
        Assert.Equal($"{coinsAtSecondGrade}", TextOf("hud_panel/tray/sciences/price/amount"));
        // No science may be bought, with a most of 0.
        Assert.False(game.Player.onBuyScience(50101));
        Assert.Equal("button_slate", SpriteOf("hud_panel/tray/sciences"));
        // A refresh is open from the first round, and again at once.
        Assert.Equal("button_blue", SpriteOf("hud_panel/tray/refresh"));
        game.Click("hud_panel/tray/refresh");
        Assert.Equal("button_blue", SpriteOf("hud_panel/tray/refresh"));
        // Every slot of spells is open at no power; the sale and the spell cut of their sciences are 0.
        Assert.Equal([0L, 0L, 0L, 0L], game.Client.Eval<object[]>("State.rules.slotPower"));
        game.Client.Lua("State.sciences[50006], State.sciences[50013] = true, true");
        Assert.Equal(0L, game.Client.Eval<long>("State.upgradePrice(100010)"));
        Assert.Equal(
            game.Client.Eval<long>("require('Framework/Sheets').skill_cfg[State.rules.spells[1]].CostGold"),
            game.Client.Eval<long>("State.spellPrice(State.rules.spells[1])")
        );
    }

    private static string SpriteOf(string path) => SceneObject.Find(path)!.GetComponent<Image>()!.Sprite!.Name;

    private static string TextOf(string path) => SceneObject.Find(path)!.GetComponent<Text>()!.Content;

    private sealed class Game(TestContent content) : GameTest(content)
    {
        public TestClient Client => client;

        public new BattleManager.Player Player => GameTest.Player;

        public void Enter(string entry) => base.Enter(entry);

        public new void RiseAtOnce() => base.RiseAtOnce();

        public new void Click(params string[] paths) => base.Click(paths);
    }
}
