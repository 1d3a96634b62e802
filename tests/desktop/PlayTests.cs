namespace Lanes.Desktop.Tests;

public class PlayTests
{
    // The steps only look; everything that they do goes through the display's mouse.
    private const string Steps = """
        local State, Cursor = require("GameLogic/FightLogic/State"), require("GameLogic/FightLogic/Cursor")
        local Field, Sheets = require("GameLogic/FightLogic/Field"), require("Framework/Sheets")
        local find = Client.SceneObject.Find

        local function done(what, condition)
            waitUntil(condition)
            print("@done " .. what)
        end
        local function build(place)
            local cheapest = 1
            for slot, id in ipairs(State.hand) do
                if Sheets.building_cfg[id].GoldCost < Sheets.building_cfg[State.hand[cheapest]].GoldCost then cheapest = slot end
            end
            waitUntil(function() return State.gold >= Sheets.building_cfg[State.hand[cheapest]].GoldCost end)
            press("card" .. cheapest)
            tapAt(Field.place(State.playerID, place))
            waitUntil(function() return State.buildings[place] end)
        end

        press("skirmish")
        done("start", function() return State.hasBegun end)
        press("camp")
        build(14)
        local built = State.buildings[14].id
        tapAt(Field.place(State.playerID, 14))
        press("card/upgrade")
        done("upgrade", function() return State.buildings[14].id == built + 1 end)
        press("card/sell")
        done("sell", function() return not State.buildings[14] end)

        for place = 5, 7 do
            if State.power < 300 then build(place) end
        end
        waitUntil(function() return State.gold >= 100 end)
        press("spell2")
        done("buy", function() return State.spellReadyAt[2020101] end)
        press("spell2")
        settle()
        tapAt(require("GameLogic/FightLogic/BattleCamera").x, 0)
        done("cast", function() return State.spellReadyAt[2020101] > 0 end)

        press("pause")
        press("give_up")
        press("confirm_panel/window/yes")
        done("result", function() return find("result_panel") end)
        press("window/menu")
        press("quit")
        waitUntil(function() return false end)
        """;

    /// <summary>
    /// The script's last wait never ends, so only the quit button can finish the run cleanly.
    /// Before the spell it builds on places 5 to 7, but only while power is below 300, and then
    /// waits for 100 gold. Buying shows as an entry in spellReadyAt, casting as that entry rising
    /// above 0.
    /// </summary>
    [Fact]
    public void ASkirmishIsPlayedWithTheMouseFromAnEmptyDataFolder()
    {
        GameRun run = GameRun.Play(new TestContent(), Steps, screenshot: "played").AssertClean();

        // Skip(1) drops what was said before the first mark, and each later piece is cut at its
        // line end. The lists must match in order and length, so a step that is missing or
        // repeated fails the test.
        Assert.Equal(
            ["start", "upgrade", "sell", "buy", "cast", "result"],
            run.Said.Split("@done ").Skip(1).Select(rest => rest.Split('\n')[0].Trim())
        );
    }
}
