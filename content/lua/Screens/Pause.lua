-- The battle's menu, with a reminder of the controls. A local battle or a replay stands still while it is open.

local Actions = require("GameLogic/FightLogic/Actions")
local Confirm = require("Screens/Confirm")
local Options = require("Screens/Options")
local Panel = require("Framework/Panel")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")

local Pause = Panel.new("pause_panel")

function Pause:build()
    if State.rules.isLocal or State.setup.isReplay then
        Client.FrameTime.Scale = 0
    end
    self:bind("window/buttons/resume", self.close)
    self:bind("window/buttons/give_up", function()
        -- Leaving a replay loses nothing, so only a battle asks first.
        if State.setup.isReplay then
            self:close()
            Actions.giveUp()
            return
        end
        Confirm:ask("give_up_asked", "give_up", "keep_fighting", function()
            self:close()
            Actions.giveUp()
        end)
    end)
    self:bind("window/buttons/settings", function()
        Options:open()
    end)
end

-- The keys take as many cards as the hand holds.
function Pause:refresh()
    self:find("window/help"):text(Texts.get("help", #State.hand))
end

function Pause:close()
    Client.FrameTime.Scale = 1
    Panel.close(self)
end

Pause.back = Pause.close

return Pause
