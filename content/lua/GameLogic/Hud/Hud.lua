-- The battle's interface, made of parts. A part has build(hud, field), and may have refresh(), called in a frame in
-- which the state has changed; tick(), called at every step of the battle; and update(seconds), called every frame.

local BattleCamera = require("GameLogic/FightLogic/BattleCamera")
local Cursor = require("GameLogic/FightLogic/Cursor")
local Events = require("GameLogic/FightLogic/Events")
local Panel = require("Framework/Panel")
local Pause = require("Screens/Pause")
local State = require("GameLogic/FightLogic/State")
local Tip = require("GameLogic/Hud/Tip")

local PARTS = {
    Tip,
    require("GameLogic/Hud/Gods"),
    require("GameLogic/Hud/Goal"),
    require("GameLogic/Hud/Clock"),
    require("GameLogic/Hud/Overview"),
    require("GameLogic/Hud/Purse"),
    require("GameLogic/Hud/Hand"),
    require("GameLogic/Hud/Spells"),
    require("GameLogic/Hud/Building"),
    require("GameLogic/Hud/Hint"),
    require("GameLogic/Hud/Notices"),
    require("GameLogic/Hud/Popups"),
}

local Input, SPACE, RIGHT_BUTTON = Client.Input, Client.Key.Space, Client.MouseButton.Right

local Hud = Panel.new("hud_panel")

local function callParts(name, ...)
    for _, part in ipairs(PARTS) do
        if part[name] then
            part[name](...)
        end
    end
end

function Hud:build(field)
    callParts("build", self, field)
    self:bind("pause", function()
        Pause:open()
    end)
    Events.on(Events.Step, function()
        callParts("tick")
    end)
end

function Hud:refresh()
    self.revision = State.revision
    callParts("refresh")
    callParts("tick")
end

function Hud:update(seconds)
    if Input.ButtonWentDown(RIGHT_BUTTON) then
        Cursor.clear()
    elseif Panel.keyWentDown(SPACE) and BattleCamera.isAtCamp() then
        BattleCamera.showFront()
    elseif Panel.keyWentDown(SPACE) then
        BattleCamera.takeCamp()
    end
    if self.revision ~= State.revision then
        self:refresh()
    end
    callParts("update", seconds)
end

-- Fades away at the end of the battle.
function Hud:withdraw()
    self.view:fade(0, 0.5):get("CanvasGroup").BlocksRaycasts = false
end

function Hud:back()
    if State.outcome then
        return
    elseif Cursor.isEmpty() then
        Pause:open()
    else
        Cursor.clear()
    end
end

function Hud:OnPointEnter(object)
    Tip.show(object)
end

function Hud:OnPointExit()
    Tip.show(nil)
end

return Hud
