using Lanes.Runtime;
using Lanes.Tests;

namespace Lanes.Client.Tests;

/// <summary>The copies that a battle makes as it loads wait switched off, and those handed out are on.</summary>
public sealed class FieldCrowdTests : GameTest
{
    [Fact]
    public void The_copies_made_at_load_do_no_work_until_they_are_handed_out()
    {
        Enter("skirmish");
        client.Lua("require('Autoplayer').start()");
        client.Run(20);

        int all = 0;
        int active = 0;
        var waiting = new Stack<Transform>(Scene.AllRoots().Select(root => root.Transform));
        while (waiting.TryPop(out Transform? transform))
        {
            (all, active) = (all + 1, active + (transform.SceneObject.ActiveInHierarchy ? 1 : 0));
            foreach (Transform child in transform.Children)
                waiting.Push(child);
        }
        // A hidden copy would still have its transforms, animations and renderers looked at in every frame.
        Assert.True(active < all / 4, $"{active} of the {all} scene objects are switched on.");

        UnitRole[] units = [.. Field.mBattleUnits.Values];
        Assert.NotEmpty(units);
        Assert.All(units, unit => Assert.True(unit.SceneObject.ActiveInHierarchy, $"{unit.SceneObject.Name} is off."));
    }

    [Fact]
    public void The_overview_maps_dots_made_at_load_wait_unseen_and_each_battle_has_its_own()
    {
        // A round's creatures: one from each of the 22 places of each of the six seats.
        const int RoundOfThreeLanes = 6 * 22;
        for (int battle = 0; battle < 2; battle++)
        {
            Enter("three_lanes");
            Assert.Equal(RoundOfThreeLanes, Dots().Count);
            Assert.DoesNotContain(Dots(), Shows);

            client.Lua("require('Autoplayer').start()");
            client.Run(40);
            MediumMapUnit[] shown = [.. Dots().Where(Shows)];
            Assert.NotEmpty(shown);
            Assert.All(shown, dot => Assert.Same(dot, dot.UnitRole?.mediumMapUnit));
            Assert.Equal(RoundOfThreeLanes, Dots().Count);

            client.Press(Key.Escape);
            Click("give_up", "confirm_panel/window/yes");
            PlayOut();
            Click("result_panel/window/menu");
            Await("menu_panel");
            Assert.Empty(Dots());
        }

        static List<MediumMapUnit> Dots() => Scene.FindAll<MediumMapUnit>(includeInactive: true);

        static bool Shows(MediumMapUnit dot) =>
            dot.SceneObject.ActiveInHierarchy && dot.Transform.LocalScale.X > 0 && dot.tranAlive!.LocalScale.X > 0;
    }
}

/// <summary>
/// The load walks what each card upgrades to, and a hand-edited sheet may make those chains loop or end in a row that
/// is not there: the battle loads and plays all the same.
/// </summary>
public sealed class FieldCrowdOfAStrangeSheetTests() : GameTest(new TestContent("game").With(Sheet, UpgradesChanged()))
{
    private const string Sheet = "sheets/building_cfg.csv";

    // The footman's third step upgrades to its first, the archer's to a row that no sheet holds, and the cleric's first
    // to itself.
    private static readonly Dictionary<string, string> Upgrades = new()
    {
        ["100012"] = "100010",
        ["100022"] = "999999",
        ["100050"] = "100050",
    };

    [Fact]
    public void A_battle_whose_upgrades_loop_or_name_no_row_loads_and_plays()
    {
        Enter("skirmish");
        client.Lua("require('Autoplayer').start()");
        client.Run(20);

        Assert.Equal([100010], Field.FindBuilding(100012)!.Upgrade);
        Assert.False(Field.baseBattle!.BattleEnd);
        Assert.NotEmpty(Field.mBattleUnits);
    }

    private static string UpgradesChanged()
    {
        string[] lines = File.ReadAllLines(Checkout.PathOf($"content/{Sheet}"));
        int column = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].StartsWith('#') || lines[i].Length == 0)
                continue;
            string[] cells = lines[i].Split(',');
            if (column < 0)
            {
                column = Array.FindIndex(cells, cell => cell.StartsWith("Upgrade:", StringComparison.Ordinal));
                continue;
            }
            if (!Upgrades.TryGetValue(cells[0], out string? upgrade))
                continue;
            cells[column] = upgrade;
            lines[i] = string.Join(',', cells);
        }
        return string.Join('\n', lines);
    }
}
