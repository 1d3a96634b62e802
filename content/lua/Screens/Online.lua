-- The battles that the server hosts, and the replay of the last.

local Battles = require("GameLogic/Battles")
local Panel = require("Framework/Panel")
local Replay = require("Online/Replay")
local Session = require("Online/Session")
local Texts = require("Framework/Texts")

local BATTLES = {
    { name = "duel", battleID = 1, picture = "card_duelist", colour = "#6cb4ff" },
    { name = "team_battle", battleID = 2, picture = "card_wyvern", colour = "#c49cff" },
    { name = "diamond_duel", battleID = 9, picture = "card_diamond", colour = "#58d8d0" },
}
local REPLAY = { name = "replay", picture = "card_king", colour = "#ffd964" }

local Online = Panel.new("online_panel")

local function addEntry(self, look, action)
    local entry = self:find("window/battles"):add("menu_entry", look.name):onClick(action)
    entry:find("tile"):tint(look.colour):find("picture"):sprite(look.picture)
    entry:find("badge"):show(false)
    entry:find("variant"):show(look.battleID):onClick(function()
        look.againstComputer = not look.againstComputer
        self:refresh()
    end)
    self.entries[look] = entry
end

function Online:build()
    self.entries = {}
    for _, battle in ipairs(BATTLES) do
        addEntry(self, battle, function()
            Session.join(Battles.setup({ name = battle.name, battleID = battle.battleID, againstComputer = battle.againstComputer }))
        end)
    end
    local last = Replay.last()
    if last then
        addEntry(self, REPLAY, function()
            Replay.watch(last)
        end)
    end
    self:bind("window/done", self.close)
end

function Online:refresh()
    for look, entry in pairs(self.entries) do
        entry:find("title"):text(Texts.get(look.name))
        entry:find("blurb"):text(Texts.get(look.name .. "_blurb"))
        entry:find("variant/label"):text(Texts.get(look.againstComputer and "against_computer" or "against_player") .. "  ›")
    end
end

Online.back = Online.close

return Online
