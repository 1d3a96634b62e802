-- The dialog in which sciences are bought. The battle goes on behind it.

local Actions = require("GameLogic/FightLogic/Actions")
local Cards = require("GameLogic/FightLogic/Cards")
local Objections = require("GameLogic/FightLogic/Objections")
local Panel = require("Framework/Panel")
local Price = require("GameLogic/Hud/Price")
local Sheets = require("Framework/Sheets")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")

local Sciences = Panel.new("sciences_panel")

function Sciences:build()
    self.entries = {}
    for index, id in ipairs(State.rules.sciences) do
        self.entries[index] = self:find("window/list"):add("science_entry", tostring(id)):onClick(function()
            Actions.research(id)
        end)
        self.entries[index]:find("picture"):sprite(Cards.scienceIcon(id))
    end
    self:bind("window/done", self.close)
end

function Sciences:refresh()
    self.revision = State.revision
    self:find("window/coins"):text(Texts.get("science_coins", State.scienceCoins()))
    for index, id in ipairs(State.rules.sciences) do
        local entry, isKnown, isOpen = self.entries[index], State.sciences[id], not Objections.toScience(id)
        entry:sprite(isKnown and "button_gold" or isOpen and "button_blue" or "button_slate")
        entry:find("title"):text(Texts.get("science_" .. id))
        entry:find("blurb"):text(Texts.get("science_" .. id .. "_blurb"))
        entry:find("owned"):show(isKnown):text(Texts.get("learnt"))
        Price.show(entry:find("price"), not isKnown and Sheets.science_cfg[id].Unlock_Cost, isOpen, "icon_science")
    end
end

function Sciences:update()
    if self.revision ~= State.revision then
        self:refresh()
    end
end

Sciences.back = Panel.close

return Sciences
