-- What the player has taken up, which decides what a tap on the field does. At most one of these is set:
-- "slot" of the hand, with its "card"; "spell", a skill being aimed; "place", one of the player's buildings.

local Actions = require("GameLogic/FightLogic/Actions")
local Events = require("GameLogic/FightLogic/Events")
local Field = require("GameLogic/FightLogic/Field")
local Objections = require("GameLogic/FightLogic/Objections")
local Sounds = require("Framework/Sounds")
local State = require("GameLogic/FightLogic/State")

-- A figure hides the ground behind it, so it is looked for at these heights, from the head down.
local FIGURE_HEIGHTS = { 1.6, 0.8, 0 }

local Cursor = {
    -- Whether the hands were last emptied by a build or a cast that was sent, whose answer may still be on its way,
    -- rather than by putting down what they held.
    played = false,
    -- The place that the last build was sent to, until the hands take something again or a play is refused: while no
    -- building stands there, its answer is on its way.
    sentTo = nil,
}

local function set(slot, spell, place)
    Cursor.slot, Cursor.card, Cursor.spell, Cursor.place = slot, slot and State.hand[slot], spell, place
    Events.raise(Events.CursorChanged)
end

local function take(slot, spell, place)
    Sounds.play("pick")
    Cursor.played, Cursor.sentTo = false, nil
    set(slot, spell, place)
end

local function played()
    Cursor.clear()
    Cursor.played = true
end

function Cursor.clear()
    set(nil, nil, nil)
end

function Cursor.isEmpty()
    return not (Cursor.card or Cursor.spell or Cursor.place)
end

-- Whether a build has been sent and its building does not stand yet.
function Cursor.isBuilding()
    return Cursor.sentTo ~= nil and not State.buildings[Cursor.sentTo]
end

function Cursor.takeCard(slot)
    if Actions.allowed(Objections.toCard(State.hand[slot])) then
        take(slot, nil, nil)
    end
end

function Cursor.takeSpell(skill)
    if Actions.allowed(Objections.toCasting(skill)) then
        take(nil, skill, nil)
    end
end

local function buildingUnder(screenPoint)
    for _, height in ipairs(FIGURE_HEIGHTS) do
        local place = Field.placeAt(State.playerID, Field.under(screenPoint, height))
        if State.buildings[place] then
            return place
        end
    end
end

-- Plays what is held at a point of the screen; with empty hands, chooses the building there.
function Cursor.useAt(screenPoint)
    local x, z = Field.under(screenPoint)
    if Cursor.card then
        local place = Field.placeAt(State.playerID, x, z)
        if Actions.build(Cursor.card, place) then
            played()
            Cursor.sentTo = place
        end
    elseif Cursor.spell then
        if Actions.cast(Cursor.spell, x, z) then
            played()
        end
    else
        local place = buildingUnder(screenPoint)
        if place and place ~= Cursor.place then
            take(nil, nil, place)
        else
            Cursor.clear()
        end
    end
end

function Cursor.start()
    Cursor.clear()
    local input = Client.SceneObject.Find("Battle/BattleInput"):GetComponent("BattleInput")
    Events.on(Events.FieldTapped, function()
        if not State.outcome then
            Cursor.useAt(Client.Vector2(input.pointUpPos.X, input.pointUpPos.Y))
        end
    end)
    Events.on(Events.Hand, function()
        if Cursor.card then
            Cursor.clear()
        end
    end)
    -- A play that the simulation refused is no longer on its way.
    Events.on(Events.Lack, function()
        Cursor.played, Cursor.sentTo = false, nil
    end)
    Events.on(Events.Sold, function()
        if Cursor.place and not State.buildings[Cursor.place] then
            Cursor.clear()
        end
    end)
end

return Cursor
