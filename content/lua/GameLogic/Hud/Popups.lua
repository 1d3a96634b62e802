-- Gold and words that rise from where they were earned.

local Events = require("GameLogic/FightLogic/Events")
local Panel = require("Framework/Panel")
local Sounds = require("Framework/Sounds")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")

local COUNT, SECONDS, RISE = 16, 1.1, 46
local GOLD, BLOW, MISS = "#ffd84a", "#ff9060", "#dce8fa"
local CRITICAL, DODGE, KILL_GOLD = 1, 2, 4

local OVERHEAD = Client.Vector3(0, 2.4, 0)

local Popups = {}

local layer, field, popups, newest

local function show(actorID, text, colour)
    local unit = field:GetUnitRole(actorID)
    if not (unit and unit.visiable and Client.CommonFunction.ActorInCameraRange(actorID)) then
        return
    end
    -- The oldest makes way.
    newest = newest % COUNT + 1
    local popup = popups[newest]
    popup.age = 0
    popup.widget:show(true):find("label"):text(text):tint(colour)
    Client.CommonFunction.FollowPosition(popup.widget.object, unit.Transform.Position + OVERHEAD, Panel.root, layer.transform, 0)
end

local function onWord(kind, actorID, value, playerID)
    if kind == KILL_GOLD and playerID == State.playerID then
        show(actorID, "+" .. value, GOLD)
    elseif kind == CRITICAL then
        show(actorID, value .. "!", BLOW)
    elseif kind == DODGE then
        show(actorID, Texts.get("dodge"), MISS)
    end
end

local function onBreakOut(actorID, _, playerID, gold)
    if playerID == State.playerID then
        Sounds.play("coin")
        show(actorID, "+" .. gold, GOLD)
    end
end

function Popups.build(hud, battleField)
    layer, field, popups, newest = hud:find("popups"), battleField, {}, 0
    -- Made with the battle, each given a word of its kind and then hidden, rather than made in the frame of the first blow.
    for index = 1, COUNT do
        local widget = layer:add("hud_popup")
        widget:find("label"):text("+000"):tint(GOLD)
        popups[index] = { widget = widget:show(false), age = SECONDS }
    end
    Events.on(Events.FloatWord, onWord)
    Events.on(Events.BreakOut, onBreakOut)
end

function Popups.update(seconds)
    for _, popup in ipairs(popups) do
        if popup.age < SECONDS then
            popup.age = popup.age + seconds
            local rest = math.max(1 - popup.age / SECONDS, 0)
            popup.widget:show(rest > 0):find("label"):moveTo(0, RISE * (1 - rest * rest)):alpha(math.min(rest * 3, 1))
        end
    end
end

return Popups
