-- Says what the game is waiting for, or why it has stopped waiting. Its one button is the only way past it.

local Panel = require("Framework/Panel")
local Texts = require("Framework/Texts")

local Notice = Panel.new("notice_panel")

-- The key names the title, and with "_text" the explanation. An open notice is replaced.
function Notice:show(key, buttonKey, action)
    self.key, self.buttonKey, self.action = key, buttonKey, action
    self:open()
    self:refresh()
end

function Notice:build()
    self:bind("window/button", function()
        self:close()
        if self.action then
            self.action()
        end
    end)
end

function Notice:refresh()
    self:find("window/ribbon/title"):text(Texts.get(self.key))
    self:find("window/text"):text(Texts.get(self.key .. "_text"))
    self:find("window/button/label"):text(Texts.get(self.buttonKey))
end

-- Escape must neither leave a battle nor reach what lies below.
function Notice:back() end

return Notice
