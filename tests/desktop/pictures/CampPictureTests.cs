namespace Lanes.Desktop.Tests;

/// <summary>
/// The player's own camp as a skirmish with the mouse leaves it: buildings of three levels, and the creatures that
/// they have just sent out. The pictures are kept in artifacts/screenshots/camp, to be looked at.
/// </summary>
public class CampPictureTests
{
    private static readonly string[] Shots = ["first-built", "first-spawned", "second-built", "second-spawned"];

    // The steps only look; everything that they do goes through the display's mouse.
    private const string Steps = """
        local State, Field = require("GameLogic/FightLogic/State"), require("GameLogic/FightLogic/Field")
        local Sheets = require("Framework/Sheets")
        local folder = "FOLDER"

        local function tap(place)
            tapAt(Field.place(State.playerID, place))
        end
        local function shoot(name)
            Client.Graphics.SaveScreenshot(folder .. "/" .. name .. ".png")
            wait(2)
            print("@shot " .. name)
        end
        local function cheapest()
            local best = 1
            for slot, id in ipairs(State.hand) do
                if Sheets.building_cfg[id].GoldCost < Sheets.building_cfg[State.hand[best]].GoldCost then best = slot end
            end
            return best
        end
        local function build(place)
            local slot = cheapest()
            waitUntil(function() return State.gold >= Sheets.building_cfg[State.hand[slot]].GoldCost end)
            press("camp")
            press("card" .. slot)
            tap(place)
            waitUntil(function() return State.buildings[place] end)
        end
        local function upgrade(place)
            local before = State.buildings[place].id
            waitUntil(function() return State.gold >= State.upgradePrice(before + 1) end)
            press("camp")
            tap(place)
            press("card/upgrade")
            waitUntil(function() return State.buildings[place].id == before + 1 end)
        end

        -- The camera strolls to the front a few seconds after the player has last moved it.
        local function lookAtCamp()
            press("camp")
            settle(0.5)
            tapAt(Field.place(State.playerID, 8))
        end
        local function nextWave(name)
            lookAtCamp()
            shoot(name .. "-built")
            local round = State.round
            waitUntil(function() return State.roundEnds - State.time < 2.5 end)
            lookAtCamp()
            waitUntil(function() return State.round > round end)
            settle(0.3)
            shoot(name .. "-spawned")
        end

        press("skirmish")
        waitUntil(function() return State.hasBegun end)
        build(11)
        build(12)
        upgrade(12)
        nextWave("first")
        upgrade(12)
        build(13)
        upgrade(11)
        nextWave("second")
        """;

    [Fact]
    public void BuildingsOfEveryLevelAndTheirNewCreaturesAreDrawnInTheCamp()
    {
        string folder = Path.GetDirectoryName(Pictures.PathOf("camp/built"))!;
        Directory.CreateDirectory(folder);
        GameRun run = GameRun
            .Play(new TestContent(), Steps.Replace("FOLDER", folder), screenshot: "camp/last")
            .AssertClean();

        Assert.Equal(Shots, run.Said.Split("@shot ").Skip(1).Select(rest => rest.Split('\n')[0].Trim()));
        Assert.All(Shots, name => Assert.True(File.Exists($"{folder}/{name}.png")));
    }
}
