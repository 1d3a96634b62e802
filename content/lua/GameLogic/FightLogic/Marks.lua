-- What the cursor shows on the ground: the free places and a ghost of the held card, the reach of a spell, or a ring
-- round the chosen building.

local Assets = require("Framework/Assets")
local BattleCamera = require("GameLogic/FightLogic/BattleCamera")
local Buildings = require("GameLogic/FightLogic/Buildings")
local Cards = require("GameLogic/FightLogic/Cards")
local Cursor = require("GameLogic/FightLogic/Cursor")
local Events = require("GameLogic/FightLogic/Events")
local Field = require("GameLogic/FightLogic/Field")
local Objections = require("GameLogic/FightLogic/Objections")
local State = require("GameLogic/FightLogic/State")

local HOLOGRAM = "1303"
local BUILDING_RING = 1.5

local Input = Client.Input

local Marks = {}

local lights, ring, ghost, ghostPlace, lastCameraX

local function showGhost(place)
    if place == ghostPlace then
        return
    end
    Buildings.recycle(ghost)
    ghost, ghostPlace = place and Buildings.create(Cursor.card, State.playerID, place), place
    if ghost then
        ghost.unitComp:GetEffectContainer():PlayEffect(HOLOGRAM)
    end
end

local function moveRing(x, z)
    ring.Transform.Position = Client.Vector3(x, 0, z)
end

local function followMouse()
    local x, z = Field.under(Input.MousePosition)
    if Cursor.spell then
        moveRing(x, z)
    else
        local place = Field.placeAt(State.playerID, x, z)
        showGhost(not Objections.toPlace(place) and place or nil)
    end
end

local function refresh()
    for place, light in ipairs(lights) do
        light:SetActive(Cursor.card ~= nil and not Objections.toPlace(place))
    end
    showGhost(nil)
    lastCameraX = nil

    local radius = Cursor.spell and Cards.spellRadius(Cursor.spell) or BUILDING_RING
    ring:SetActive(Cursor.spell ~= nil or Cursor.place ~= nil)
    ring.Transform.LocalScale = Client.Vector3(radius, 1, radius)
    if Cursor.place then
        moveRing(Field.place(State.playerID, Cursor.place))
    end
end

function Marks.start()
    lights, ring, ghost, ghostPlace = {}, Assets.create("ring_mark"), nil, nil
    for place = 1, Field.PLACE_COUNT do
        local x, z = Field.place(State.playerID, place)
        lights[place] = Assets.create("place_mark")
        lights[place].Transform.Position = Client.Vector3(x, 0, z)
    end
    Events.on(Events.CursorChanged, refresh)
    -- A teammate may build on the player's places, or sell there, while the player holds a card.
    Events.on(Events.Built, refresh)
    Events.on(Events.Sold, refresh)
    refresh()
end

function Marks.update()
    if not (Cursor.card or Cursor.spell) then
        return
    end
    if BattleCamera.x ~= lastCameraX or Input.Axis("Mouse X") ~= 0 or Input.Axis("Mouse Y") ~= 0 then
        lastCameraX = BattleCamera.x
        followMouse()
    end
end

return Marks
