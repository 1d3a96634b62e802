-- The list of battles, and a row of small buttons below it.

local Battles = require("GameLogic/Battles")
local Editor = require("Tools/Editor")
local Flow = require("Flow")
local Online = require("Screens/Online")
local Options = require("Screens/Options")
local Panel = require("Framework/Panel")
local Server = require("Online/Server")
local Texts = require("Framework/Texts")

local Menu = Panel.new("menu_panel")

local EXTRAS = {
    { name = "online", action = function() Online:open() end, isOffered = Server.address },
    { name = "settings", action = function() Options:open() end },
    { name = "editor", action = Editor.open },
    { name = "quit", action = function() Client.App.Quit() end },
}

-- The variant that the player chose last, by the name of its battle.
local chosen = {}

local function addEntry(self, battle)
    local entry = self:find("column/battles"):add("menu_entry", battle.name)
    entry:find("tile"):tint(battle.colour):find("picture"):sprite(battle.picture)
    entry:find("badge"):show(battle.setup.tutorial and not Battles.wasWon(battle.name))
    entry:onClick(function()
        Flow.toBattle(Battles.setupOf(battle, chosen[battle]))
    end)
    entry:find("variant"):show(battle.variants):onClick(function()
        chosen[battle] = (chosen[battle] or 1) % #battle.variants + 1
        self:refresh()
    end)
    return entry
end

function Menu:build()
    self.entries, self.extras = {}, {}
    for index, battle in ipairs(Battles.menu) do
        self.entries[index] = addEntry(self, battle)
    end
    for index, extra in ipairs(EXTRAS) do
        self.extras[index] = self:find("column/extras"):add("ui_choice", extra.name):onClick(extra.action)
        self.extras[index]:show(not extra.isOffered or extra.isOffered())
    end
end

function Menu:refresh()
    for index, battle in ipairs(Battles.menu) do
        local entry = self.entries[index]
        entry:find("title"):text(Texts.get(battle.name))
        entry:find("blurb"):text(Texts.get(battle.name .. "_blurb"))
        entry:find("badge/label"):text(Texts.get("start_here"))
        if battle.variants then
            entry:find("variant/label"):text(Texts.get("battle_" .. battle.variants[chosen[battle] or 1]) .. "  ›")
        end
    end
    for index, extra in ipairs(EXTRAS) do
        self.extras[index]:find("label"):text(Texts.get(extra.name))
    end
end

return Menu
