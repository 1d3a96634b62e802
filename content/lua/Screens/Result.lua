-- How the battle ended, with a few figures.

local Cards = require("GameLogic/FightLogic/Cards")
local Flow = require("Flow")
local Goal = require("GameLogic/Hud/Goal")
local Panel = require("Framework/Panel")
local Sheets = require("Framework/Sheets")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")

local LOOKS = {
    victory = { ribbon = "#ffb020", picture = "card_storm_knight" },
    defeat = { ribbon = "#e0503e", picture = "card_footman" },
    draw = { ribbon = "#8398bd", picture = "card_shieldbearer" },
}

local TANK, RANGED = 1, 3

local Result = Panel.new("result_panel")

-- The cheapest card of a kind that the player was dealt. A stage brings a deck of its own, and a hand is drawn from
-- the deck, so the set-up's cards may name some that the player never had.
local function cheapestOfKind(kind)
    local cheapest
    for _, id in ipairs(State.dealt) do
        local row = Sheets.building_cfg[id]
        if row and row.PoBuild == kind and (not cheapest or row.GoldCost < Sheets.building_cfg[cheapest].GoldCost) then
            cheapest = id
        end
    end
    return cheapest
end

-- Advice that fits the battle's goal, and names only cards that the player had.
function Result.defeatAdvice()
    local goal = Goal.kind()
    if goal then
        return Texts.get("defeat_" .. goal)
    end
    local tank, ranged = cheapestOfKind(TANK), cheapestOfKind(RANGED)
    if tank and ranged then
        return Texts.get("defeat_verdict", Cards.name(tank), Cards.name(ranged))
    end
    return Texts.get("defeat_upgrade")
end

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
    local verdict = State.outcome == "defeat" and Result.defeatAdvice() or Texts.get(State.outcome .. "_verdict")
    self:find("window/verdict"):text(verdict)
    self:find("window/figures"):text(table.concat(figures, "\n"))
end

function Result:back()
    Flow.toMenu()
end

return Result
