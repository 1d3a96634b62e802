-- One line above the hand that says what to do next. It gives way to a tip, and to a refusal, which stands there.

local Cursor = require("GameLogic/FightLogic/Cursor")
local Field = require("GameLogic/FightLogic/Field")
local Notices = require("GameLogic/Hud/Notices")
local Objections = require("GameLogic/FightLogic/Objections")
local Playable = require("GameLogic/Hud/Playable")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")
local Tip = require("GameLogic/Hud/Tip")

local IDLE_GOLD = 300
local ROUNDS_OF_ADVICE = 6

local Hint = {}

local line, key

-- Whether one of the places where the held card may stand is on the screen. Taking a card leaves the view where it
-- is, so with none in view the line says where they are.
local function placeInView()
    local camera, width, height = Client.Camera.Main, Client.Screen.Width, Client.Screen.Height
    for place = 1, Field.PLACE_COUNT do
        if not Objections.toPlace(place) then
            local x, z = Field.place(State.playerID, place)
            local point = camera:WorldToScreen(Client.Vector3(x, 0, z))
            if point.X >= 0 and point.X <= width and point.Y >= 0 and point.Y <= height then
                return true
            end
        end
    end
    return false
end

-- Whether the player has built anything. What a teammate paid for on the player's places is the teammate's to upgrade.
local function hasBuilt()
    for _, building in pairs(State.buildings) do
        if not building.byAlly then
            return true
        end
    end
    return false
end

local function advice()
    if Cursor.card and not placeInView() then
        return "hint_place_away"
    elseif Cursor.card then
        return Playable.isDragged() and "hint_drop_place" or "hint_place"
    elseif Cursor.spell then
        return Playable.isDragged() and "hint_drop_aim" or "hint_aim"
    elseif Cursor.place or State.setup.tutorial or State.setup.isReplay then
        return nil
    elseif not hasBuilt() then
        return "hint_pick"
    elseif State.round > ROUNDS_OF_ADVICE then
        return nil
    elseif State.gold >= IDLE_GOLD then
        return "hint_spend"
    elseif State.grade().level == 1 and not Objections.toAscent() then
        return "hint_ascend"
    end
end

function Hint.build(hud)
    line = hud:find("tray/hint")
end

function Hint.refresh()
    key = advice()
    if key then
        line:find("label"):text(Texts.get(key))
    end
end

function Hint.update()
    -- The view moves, and a drag is let go of, without a change of the battle's state.
    if not Cursor.isEmpty() and key ~= advice() then
        Hint.refresh()
    end
    line:show(key and not Tip.isShown() and not Notices.isRefusing())
end

return Hint
