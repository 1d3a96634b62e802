-- How the battle ended, with a few figures.

local Advice = require("GameLogic/FightLogic/Advice")
local Flow = require("Flow")
local Panel = require("Framework/Panel")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")

local LOOKS = {
    victory = { ribbon = "#ffb020", picture = "card_storm_knight" },
    defeat = { ribbon = "#e0503e", picture = "card_footman" },
    draw = { ribbon = "#8398bd", picture = "card_shieldbearer" },
}

local Result = Panel.new("result_panel")

function Result:build()
    local look = LOOKS[State.outcome]
    self:find("window/ribbon"):tint(look.ribbon)
    self:find("window/picture"):sprite(look.picture)
    self:bind("window/menu", self.back)
    self:bind("window/again", function()
        local again = State.setup.again or Flow.toBattle
        again(State.setup)
    end)
end

function Result:refresh()
    local seconds = math.floor(State.time)
    local clock = ("%d:%02d"):format(seconds // 60, seconds % 60)
    local figures = { clock, State.round, State.kills, State.breakouts[State.side], State.goldEarned }
    self:find("window/ribbon/title"):text(Texts.get(State.outcome))
    -- After an absence the board is not the one that ended the battle: it neither praises nor advises.
    local verdict = State.endedAway and Texts.get("ended_away_text")
        or State.outcome == "defeat" and Advice.afterDefeat()
        or Texts.get(State.outcome .. "_verdict")
    self:find("window/verdict"):text(verdict)
    self:find("window/figures"):text(table.concat(figures, "\n"))
end

function Result:back()
    Flow.toMenu()
end

return Result
