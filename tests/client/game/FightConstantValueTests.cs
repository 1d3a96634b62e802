using System.Globalization;
using BattleManager;
using Engine.Config;
using Engine.Config.ExcelTranslator;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using eGoldChange = BattleManager.eGoldChange;
using ValueType = Engine.Config.ExcelTranslator.ValueType;

namespace Lanes.Client.Tests;

/// <summary>
/// Whatever a cell of the sheet of constants holds, the scripts take the number that the battle takes from it, so that
/// the figures they show are the battle's.
/// </summary>
public sealed class FightConstantValueTests
{
    // Values as a sheet made elsewhere or damaged may store them: fractions either side of zero, past the bounds of a
    // whole number, past what the seven digits of the sheet's text views hold, no number at all, and lists.
    private static readonly float[][] Stored =
    [
        [2.5f, -2.5f, 0.5f, -0.5f, -0f, float.Epsilon, 2.9999998f, -2.9999998f],
        [1e10f, -1e10f, 2147483647f, -2147483648f, 2147483520f, -2147483520f, float.MaxValue, float.MinValue],
        [16777216f, 16777218f, 33554448f, 1000001024f, -1000001024f, 123456792f],
        [float.NaN, -float.NaN, float.PositiveInfinity, float.NegativeInfinity],
        [1f, 0f, 2f],
        [],
    ];

    [Fact]
    public void Every_stored_value_is_read_as_the_battle_reads_it()
    {
        using var game = new Game(new Lanes.Tests.TestContent("game"));
        var sheet = SheetOf(Stored);
        string json = sheet.ToJson();
        BattleSheets.Use(name =>
            name == Config.PATH.FIGHT_DEFINE_CFG ? json : ConfigManager.Instance.GetJsonDataTable(name)
        );
        game.Client.Lua(
            $"Sheets = require('Framework/Sheets') Sheets.fight_define_cfg = (function() {sheet.ToLuaTable()} end)()"
        );

        var departures = new List<string>();
        foreach (var (row, values) in Stored.Index())
        {
            string battle = string.Join(',', FightConst.Values($"Probe{row}").Select(value => (int)value));
            string scripts = game.Client.Eval<string>(
                $"(function() local out = {{}} for i, v in ipairs(Sheets.constants('Probe{row}')) do "
                    + "out[i] = Sheets.whole(v) end return table.concat(out, ',') end)()"
            );
            if (scripts != battle)
                departures.Add(
                    $"[{string.Join(", ", values.Select(value => value.ToString("R", CultureInfo.InvariantCulture)))}]: the battle {battle}, the scripts {scripts}"
                );
        }
        Assert.True(departures.Count == 0, string.Join('\n', departures));
    }

    /// <summary>A sheet of rows Probe0, Probe1 and so on, as its file stores them: bits that no cell's text gives too.</summary>
    private static TranslatorTable SheetOf(float[][] rows)
    {
        // Each value is written first as a stand-in that the text of a cell gives, then its bits are put in its place.
        var standIns = rows.SelectMany(values => values)
            .Select((value, index) => (Value: value, StandIn: 1_000_001f + index))
            .ToArray();
        int next = 0;
        var texts = rows.Select(
            (values, row) =>
                (IReadOnlyList<string>)
                    [
                        $"Probe{row}",
                        string.Join(
                            '|',
                            values.Select(_ => standIns[next++].StandIn.ToString("R", CultureInfo.InvariantCulture))
                        ),
                    ]
        );
        var columns = new SheetColumn[] { new("ID", ValueType.String), new("Value", ValueType.FloatArray) };
        byte[] bytes = new TranslatorTable(Config.PATH.FIGHT_DEFINE_CFG, columns, texts.ToList()).ToDataEntryBytes();
        foreach (var (value, standIn) in standIns)
        {
            byte[] from = BitConverter.GetBytes(standIn),
                to = BitConverter.GetBytes(value);
            int at = bytes.AsSpan().IndexOf(from);
            to.CopyTo(bytes, at);
        }
        return new TranslatorTable(bytes);
    }

    /// <summary>The banner of a give-up vote tells the countdown the battle keeps; one below 0 lapses at once.</summary>
    [Theory]
    [InlineData("-5", 0)]
    [InlineData("33554450", 33554448)]
    public void The_vote_banner_tells_the_countdown_that_the_battle_keeps(string cell, int seconds)
    {
        using var game = new Game(
            FightConstants.With(new Dictionary<string, string?> { ["SurrenderCountdown"] = cell })
        );
        game.Enter("three_lanes");
        var battle = BattleField.Instance!.baseBattle!;
        battle.GiveUpRound = 0;

        Assert.True(battle.OnGiveUp(game.Player.ID));
        game.Client.Run(1);

        Assert.Equal(
            $"The battle ends as a defeat if a teammate agrees within {seconds} seconds.",
            TextOf("hud_panel/banner/subtitle")
        );
    }

    /// <summary>
    /// A sale rate below 0 or a spell cut past 100 makes a price below 0, which the battle cuts toward zero as it
    /// divides: the tray's prices are those the battle charges.
    /// </summary>
    [Fact]
    public void Prices_below_zero_are_those_the_battle_charges()
    {
        using var game = new Game(
            FightConstants.With(
                new Dictionary<string, string?> { ["TwiceSellRate"] = "-33", ["PlayerScienceMagicCut"] = "101" }
            )
        );
        game.Enter("skirmish");
        game.Player.ChangeMyGold(5000, eGoldChange.Guide);
        game.Player.ChangePower(3000);
        game.Player.ScienceFlags.AddRange([eScienceFlag.UpCutoff, eScienceFlag.MagicDiscount]);
        game.Client.Lua("State.sciences[50006], State.sciences[50013] = true, true");

        // An archer costs 120: a third of it is no whole number.
        const int Archer = 100020;
        Assert.Equal(
            game.Player.GetUpgradePrice(BuildingConfig.Instance.GetData(Archer)!.GoldCost),
            game.Client.Eval<long>($"State.upgradePrice({Archer})")
        );

        int spell = game.Client.Eval<int>("State.rules.spells[1]");
        long shown = game.Client.Eval<long>($"State.spellPrice({spell})");
        int gold = game.Player.MyGold;
        Assert.True(game.Player.OnBuyMagic(spell, (int)MagicIndexDef.MagicFight1));
        Assert.Equal(gold - game.Player.MyGold, shown);
    }

    private static string TextOf(string path) => SceneObject.Find(path)!.GetComponent<Text>()!.Content;

    private sealed class Game(Lanes.Tests.TestContent content) : GameTest(content)
    {
        public TestClient Client => client;

        public new Player Player => GameTest.Player;

        public void Enter(string entry) => base.Enter(entry);
    }
}
