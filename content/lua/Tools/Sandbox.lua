-- What the editor's battle has beyond any other: no fog, places to drop buildings on, and a unit chosen by a tap.

local Assets = require("Framework/Assets")
local Events = require("GameLogic/FightLogic/Events")
local Field = require("GameLogic/FightLogic/Field")
local Hud = require("GameLogic/Hud/Hud")
local Tip = require("GameLogic/Hud/Tip")
local Units = require("GameLogic/FightLogic/Units")

local PLAYERS = { 10, 11 }
local CHEST = Client.Vector3(0, 1, 0)

-- How far from a unit's chest a tap may be, as a share of the screen's height.
local REACH = 0.07

local Fog = Client.BattleFogOfWar

local Sandbox = {}

local areas, ring, chosenID, hadFog
local cheats, cheatsShown -- the cheat panel's canvas group, if the editor made one

-- The cheat panel reads the player and the place from the name.
local function addArea(playerID, place)
    local area = Assets.create("place_area", areas.Transform)
    local x, z = Field.place(playerID, place)
    area.Name = ("%d%02d"):format(playerID, place)
    area.Transform.Position = Client.Vector3(x, 0, z)
end

local function chooseUnitAt(point)
    local nearest, chosen = REACH * Client.Screen.Height, nil
    for _, creatures in pairs(Units.creatures) do
        for actorID, unit in pairs(creatures) do
            local chest = Client.Camera.Main:WorldToScreen(unit.Transform.Position + CHEST)
            local distance = math.sqrt((chest.X - point.X) ^ 2 + (chest.Y - point.Y) ^ 2)
            if distance < nearest then
                nearest, chosen, chosenID = distance, unit, actorID
            end
        end
    end
    if chosen then
        Client.DataCheckerboard.Instance:SetCurrentActor(chosenID, tonumber(chosen.unitData.KEY))
    end
end

local function moveRing()
    local unit = Units.creatures[Field.LEFT][chosenID] or Units.creatures[Field.RIGHT][chosenID]
    ring:SetActive(unit ~= nil)
    if unit then
        ring.Transform.Position = unit.Transform.Position
    end
end

-- Before the client's battle wakes.
function Sandbox.start()
    hadFog, Fog.FogOfWarState = Fog.FogOfWarState, false
    areas, ring, chosenID = Client.SceneObject("Areas"), Assets.create("ring_mark"), nil
    areas:SetActive(false)
    local panel = Client.SceneObject.Find("cheat_panel")
    cheats, cheatsShown = panel and panel:GetComponent("CanvasGroup"), nil
    for _, playerID in ipairs(PLAYERS) do
        for place = 1, Field.PLACE_COUNT do
            addArea(playerID, place)
        end
    end

    local input = Client.SceneObject.Find("Battle/BattleInput"):GetComponent("BattleInput")
    Events.on(Events.FieldTapped, function()
        chooseUnitAt(input.pointUpPos)
    end)
end

-- The cheat panel has a canvas of its own over the game's interface. A dialog over the battle, such as the pause or
-- the result, hides it, so that neither its buttons nor its body are drawn over the dialog's; its routines run on. So
-- does the tip of something in the tray below it, which beside the panel would stand far from what it explains.
local function showCheats()
    -- Its close button takes the panel away.
    if cheats and not Client.SceneObject.Find("cheat_panel") then
        cheats = nil
    end
    local inFront = Hud:isInFront()
    -- Still taking the pointer while it makes way for a tip, so that the pointer's coming over it brings it back.
    local shown, blocks = inFront and not Tip.isOverPanel(), inFront
    if cheats and (shown ~= cheatsShown or blocks ~= cheats.BlocksRaycasts) then
        cheatsShown, cheats.Alpha, cheats.BlocksRaycasts = shown, shown and 1 or 0, blocks
    end
end

function Sandbox.update()
    if areas then
        moveRing()
        showCheats()
    end
end

function Sandbox.stop()
    if areas then
        Fog.FogOfWarState, areas, ring = hadFog, nil, nil
    end
end

-- The cheat panel calls it when a building is picked up and dropped.
function Sandbox:SetAllPlaceAreaState(isOn)
    if areas then
        areas:SetActive(isOn)
    end
end

return Sandbox
