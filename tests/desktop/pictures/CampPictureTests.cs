using System.Globalization;

namespace Lanes.Desktop.Tests;

/// <summary>
/// The player's own camp as a skirmish with the mouse leaves it: buildings of three levels, and the creatures that
/// they have just sent out. The pictures are kept in artifacts/screenshots/camp, to be looked at.
/// </summary>
/// <remarks>Not beside the others: its pictures are read where the steps saw the plinths and creatures (see
/// <see cref="OnTimeFrames"/>).</remarks>
[Collection(OnTimeFrames.Name)]
public class CampPictureTests
{
    private static readonly string[] Shots = ["first-built", "first-spawned", "second-built", "second-spawned"];

    // Besides choosing the deck, the steps only look; everything else that they do goes through the display's mouse.
    private const string Steps = """
        local State, Field = require("GameLogic/FightLogic/State"), require("GameLogic/FightLogic/Field")
        local Sheets, Units = require("Framework/Sheets"), require("GameLogic/FightLogic/Units")
        local folder = "FOLDER"

        local function tap(place)
            tapAt(Field.place(State.playerID, place))
        end
        local function screenAt(x, y, z)
            local point = Client.Camera.Main:WorldToScreen(Client.Vector3(x, y, z))
            return ("%.0f %.0f"):format(point.X, point.Y)
        end
        -- Says where, in the picture, each plinth's top shows its level, and where the creatures stand that have come
        -- out since the last picture. The top is light stone at the first level, dark iron at the second, gold at the third.
        -- The camera and the creatures may move in the frame of the picture after the steps have looked, and the more
        -- so the longer the frame, so the steps look again at the next frame: the picture is taken again until the
        -- plinths stand where they stood, and a creature's spot in it is one of its two.
        local known = {}
        -- Left and right of the figure, which may hide either side.
        local function spots(place)
            local x, z = Field.place(State.playerID, place)
            return { Client.Vector3(x - 0.58, 0.26, z), Client.Vector3(x + 0.58, 0.26, z) }
        end
        local function plinths()
            local lines = {}
            for place, building in pairs(State.buildings) do
                local words = { Sheets.building_cfg[building.id].TechTree }
                for _, point in ipairs(spots(place)) do table.insert(words, screenAt(point.X, point.Y, point.Z)) end
                lines[place] = table.concat(words, " ")
            end
            return lines
        end
        -- Whether a creature of either side stands in the picture over a spot of a plinth's top: a creature is taken
        -- as a box from its feet to above its head, a unit and a half wide. One that has fallen is no creature any more,
        -- but it lies where it fell until the field takes it away, the length of its body off in any direction: it is
        -- taken as a low box that long each way from where it stood.
        local UNSEEN_CARRIER, HEIGHT, LYING = 3, 2.5, 1.2
        local function covers(low, high)
            local camera = Client.Camera.Main
            local left, right, bottom, top = math.huge, -math.huge, math.huge, -math.huge
            for _, x in ipairs({ low.X, high.X }) do
                for _, y in ipairs({ low.Y, high.Y }) do
                    for _, z in ipairs({ low.Z, high.Z }) do
                        local corner = camera:WorldToScreen(Client.Vector3(x, y, z))
                        left, right = math.min(left, corner.X), math.max(right, corner.X)
                        bottom, top = math.min(bottom, corner.Y), math.max(top, corner.Y)
                    end
                end
            end
            for place in pairs(State.buildings) do
                for _, point in ipairs(spots(place)) do
                    local seen = camera:WorldToScreen(point)
                    if seen.X > left - 4 and seen.X < right + 4 and seen.Y > bottom - 4 and seen.Y < top + 4 then
                        return true
                    end
                end
            end
            return false
        end
        local function stands(unit, reach, height)
            local at = unit.Transform.Position
            return covers(Client.Vector3(at.X - reach, 0, at.Z - reach), Client.Vector3(at.X + reach, height, at.Z + reach))
        end
        local function hidden()
            for _, side in ipairs(Units.creatures) do
                for _, unit in pairs(side) do
                    if stands(unit, 0.75, HEIGHT) then return true end
                end
            end
            for _, unit in pairs(Client.BattleField.Instance.mBattleUnits) do
                if not unit.IsActiveUnit and unit.unitData.Type ~= UNSEEN_CARRIER and stands(unit, HEIGHT, LYING) then
                    return true
                end
            end
            return false
        end
        local function newCreatures()
            local spots = {}
            for actorID, unit in pairs(Units.creatures[Field.sideOf(State.playerID)]) do
                local at = unit.Transform.Position
                if not known[actorID] then spots[actorID] = screenAt(at.X, 1, at.Z) end
            end
            return spots
        end
        -- The camera strolls to the front a few seconds after the player has last moved it.
        local function lookAtCamp()
            press("camp")
            settle(0.5)
            tapAt(Field.place(State.playerID, 8))
        end
        -- A picture of the plinths is taken again while a creature, of the wave before or of the other side, walks in
        -- front of one, for a while: the busier the machine, the slower they go by.
        local function shoot(name)
            local shown, again, spots, later, clear
            local latest = Client.FrameTime.UnscaledNow + 20
            local isOfPlinths = name:find("-built$") ~= nil
            repeat
                Client.Graphics.SaveScreenshot(folder .. "/" .. name .. ".png")
                shown, spots = plinths(), newCreatures()
                clear = not (isOfPlinths and hidden())
                wait()
                clear = clear and not (isOfPlinths and hidden())
                again, later = plinths(), newCreatures()
                local still = clear or Client.FrameTime.UnscaledNow > latest
                for place, line in pairs(shown) do still = still and again[place] == line end
                if not still and isOfPlinths then lookAtCamp() end
            until still
            if isOfPlinths and not clear then print("@hidden " .. name) end
            for _, line in pairs(shown) do print(("@building %s %s"):format(name, line)) end
            for actorID, spot in pairs(spots) do
                print(("@creature %s %s %s"):format(name, spot, later[actorID] or spot))
                known[actorID] = true
            end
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

        -- The camp is built of the cheapest card of the hand. Seven cards are a whole hand, so the cheapest of these, the
        -- Archer, is always at hand, and its figure leaves both sides of its plinth's top in sight: a wide robe (the
        -- Cleric's) hides nearly all of it.
        require("GameLogic/Battles").defaults.cards = { 100020, 100080, 100060, 100040, 100070, 100100, 100110 }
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
        Dictionary<string, Texture> pictures = Shots.ToDictionary(
            name => name,
            name => Texture.Decode(File.ReadAllBytes($"{folder}/{name}.png"))!
        );
        // The new creatures may stand on the plinths in the pictures after a wave.
        // A picture that was taken with a creature still in front of a plinth, once the steps had waited for it to go by
        // as long as they wait, shows what that creature hides, not what the plinth holds: it is not held to the plinths,
        // but one picture of them at least must have been taken clear.
        var built = Marks(run.Said, "@building")
            .Where(mark => mark.Shot.EndsWith("-built", StringComparison.Ordinal))
            .ToArray();
        var buildings = built
            .Where(mark => !run.Said.Contains($"@hidden {mark.Shot}", StringComparison.Ordinal))
            .ToArray();
        Assert.True(buildings.Length > 0, "Every picture of the plinths was taken with a creature in front of one.");
        foreach (var (shot, numbers) in buildings)
        {
            int level = numbers[0];
            int[] tops =
            [
                .. TopsByLevel.Select(isTop =>
                    numbers[1..].Chunk(2).Sum(spot => Count(pictures[shot], spot[0], spot[1], 3, isTop))
                ),
            ];
            // The light stone of the first level is also that of every plinth's rim and of light paint on some figures
            // (a drum, a sleeve), so it is not held against a higher level; the iron and the gold are.
            bool isShown =
                tops[level - 1] > 20
                && tops.Where((count, index) => index > 0 && index != level - 1).All(count => count < tops[level - 1]);
            Assert.True(
                isShown,
                $"{shot}: the plinth of level {level} at {numbers[1]}, {numbers[2]} shows {string.Join(", ", tops)} pixels of the tops of levels 1 to 3{(run.Said.Contains($"@hidden {shot}", StringComparison.Ordinal) ? ", with a creature in front of a plinth" : "")}"
            );
        }
        // The steps build every level; the third stands only in the second wave's picture, which a creature may hide.
        Assert.Equal([1, 2, 3], built.Select(building => building.Numbers[0]).Distinct().Order());

        // Each building sends out a creature at the wave. A creature of an earlier wave may already stand on its spot,
        // and some creatures show little blue, so the new blue must show at one spot of the wave at least: at one of the
        // two where a new creature stood as the picture was drawn.
        foreach (string wave in new[] { "first", "second" })
        {
            var creatures = Marks(run.Said, "@creature").Where(mark => mark.Shot == $"{wave}-spawned").ToArray();
            Assert.True(creatures.Length >= buildings.Count(building => building.Shot == $"{wave}-built"), wave);
            var counts = creatures
                .SelectMany(creature => new[] { creature.Numbers[..2], creature.Numbers[2..] })
                .Select(at =>
                    (
                        At: $"{at[0]}, {at[1]}",
                        Before: Count(pictures[$"{wave}-built"], at[0], at[1], 8, IsBlue),
                        After: Count(pictures[$"{wave}-spawned"], at[0], at[1], 8, IsBlue)
                    )
                )
                .ToArray();
            string seen = string.Join("; ", counts.Select(count => $"{count.Before} then {count.After} at {count.At}"));
            Assert.True(
                counts.Any(count => count.After > count.Before + 20),
                $"{wave}: no new creature is drawn: {seen}"
            );
        }
    }

    // The tops of the plinths: light stone, dark iron and gold.
    private static readonly Func<Color, bool>[] TopsByLevel =
    [
        color => color is { R: > 0.6f, G: > 0.6f, B: > 0.5f } && color.R >= color.B && color.R - color.B < 0.15f,
        color =>
            color is { R: > 0.25f and < 0.55f, G: < 0.6f, B: < 0.7f } && color.B > color.R && color.B - color.R < 0.2f,
        color => color is { R: > 0.6f, G: > 0.4f, B: < 0.35f },
    ];

    private static bool IsBlue(Color color) => color.B > 0.5f && color.B > color.R * 2;

    /// <summary>What the steps printed after the mark: the picture's name, then whole numbers.</summary>
    private static (string Shot, int[] Numbers)[] Marks(string said, string mark) =>
        [
            .. said.Split('\n')
                .Select(line => line.Split(mark + " "))
                .Where(parts => parts.Length == 2)
                .Select(parts => parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .Select(words =>
                    (words[0], words[1..].Select(word => int.Parse(word, CultureInfo.InvariantCulture)).ToArray())
                ),
        ];

    // Screen points count from the bottom left, as the picture's pixels do.
    private static int Count(Texture picture, int x, int y, int radius, Func<Color, bool> test) =>
        Enumerable
            .Range(-radius, 2 * radius)
            .SelectMany(_ => Enumerable.Range(-radius, 2 * radius), (dx, dy) => picture.GetPixel(x + dx, y + dy))
            .Count(test);
}
