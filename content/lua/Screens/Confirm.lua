-- Asks before something that cannot be taken back. Escape, like the second button, answers no.

local Panel = require("Framework/Panel")
local Texts = require("Framework/Texts")

local Confirm = Panel.new("confirm_panel")

-- The key names the title, and with "_text" the explanation; the action runs only on yes.
function Confirm:ask(key, yesKey, noKey, action)
    self.key, self.yesKey, self.noKey, self.action = key, yesKey, noKey, action
    self:open()
    self:refresh()
end

function Confirm:build()
    self:bind("window/yes", function()
        self:close()
        self.action()
    end)
    self:bind("window/no", self.close)
end

function Confirm:refresh()
    if not self.key then
        return
    end
    self:find("window/ribbon/title"):text(Texts.get(self.key))
    self:find("window/text"):text(Texts.get(self.key .. "_text"))
    self:find("window/yes/label"):text(Texts.get(self.yesKey))
    self:find("window/no/label"):text(Texts.get(self.noKey))
end

Confirm.back = Confirm.close

return Confirm
