-- One line above the hand that says what to do next.

local Cursor = require("GameLogic/FightLogic/Cursor")
local Objections = require("GameLogic/FightLogic/Objections")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")
local Tip = require("GameLogic/Hud/Tip")

local IDLE_GOLD = 300
local ROUNDS_OF_ADVICE = 6

local Hint = {}

local line, key

local function advice()
    if Cursor.card then
        return "hint_place"
    elseif Cursor.spell then
        return "hint_aim"
    elseif Cursor.place or State.setup.tutorial or State.setup.isReplay then
        return nil
    elseif not next(State.buildings) then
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
    line:show(key and not Tip.isShown())
end

return Hint
