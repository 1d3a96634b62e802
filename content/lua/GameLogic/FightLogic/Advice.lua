-- What to do better after a defeat, drawn from the board as it stood when the battle ended. Each piece of advice
-- is given only where it holds: better to say nothing than something untrue.

local Cards = require("GameLogic/FightLogic/Cards")
local Field = require("GameLogic/FightLogic/Field")
local Goal = require("GameLogic/Hud/Goal")
local Sheets = require("Framework/Sheets")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")

local TANK, SOLDIER, RANGED = 1, 2, 3
-- Those that hold a front, the sturdiest first: where no tank is to be had, a soldier stands in its stead.
local FRONT_KINDS = { TANK, SOLDIER }
-- The result has room for two lines.
local MOST = 2

local Advice = {}

-- How far towards the enemy a place lies, along the way that the player's side marches.
local function ahead(place)
    local x = Field.place(State.playerID, place)
    return x * Field.heading(State.side)
end

local function kindOf(id)
    return Sheets.building_cfg[id].PoBuild
end

-- The foremost of the buildings on the player's places of a kind, as they stand now, and how far ahead it stands.
-- What a teammate paid for stands there too, but only the teammate may upgrade it, and its refund goes back to them:
-- only with "anyPayer" is it counted.
local function foremost(kind, anyPayer)
    local best, bestAhead
    for place, building in pairs(State.buildings) do
        local distance = ahead(place)
        local counts = anyPayer or not building.byAlly
        if counts and kindOf(building.id) == kind and (not bestAhead or distance > bestAhead) then
            best, bestAhead = building.id, distance
        end
    end
    return best, bestAhead
end

-- The cheapest card of a kind that the player was dealt. A stage brings a deck of its own, and a hand is drawn from
-- the deck, so the set-up's cards may name some that the player never had.
local function cheapestDealt(kind)
    local cheapest
    for _, id in ipairs(State.dealt) do
        local row = Sheets.building_cfg[id]
        if row and row.PoBuild == kind and (not cheapest or row.GoldCost < Sheets.building_cfg[cheapest].GoldCost) then
            cheapest = id
        end
    end
    return cheapest
end

-- A shooter of the player's own that nothing holding a front stands ahead of, and a card to put there: the sturdiest
-- kind of the player's own on the board, or else of those that the player was dealt. A teammate's building ahead of
-- the shooter holds the front all the same, since it stands there; but the advice names none as the player's.
local function front()
    local ranged, rangedAhead = foremost(RANGED)
    if not ranged then
        return nil
    end
    for _, kind in ipairs(FRONT_KINDS) do
        local _, kindAhead = foremost(kind, true)
        if kindAhead and kindAhead > rangedAhead then
            return nil
        end
    end
    local card
    for _, kind in ipairs(FRONT_KINDS) do
        card = card or foremost(kind)
    end
    for _, kind in ipairs(FRONT_KINDS) do
        card = card or cheapestDealt(kind)
    end
    return card and Texts.get("advice_front", Cards.name(card), Cards.name(ranged))
end

local function spend()
    return State.idleRounds > 0 and Texts.get("advice_spend") or nil
end

-- Only what the player paid for is the player's to upgrade.
local function upgrade()
    for _, building in pairs(State.buildings) do
        if Cards.upgradeOf(building.id) and not building.byAlly then
            return Texts.get("advice_upgrade")
        end
    end
end

-- Up to two lines, the most telling first; a battle with a goal of its own keeps one for that.
function Advice.afterDefeat()
    local lines = {}
    local goal = Goal.kind()
    local room = goal and MOST - 1 or MOST
    for _, piece in ipairs({ front, spend, upgrade }) do
        local line = #lines < room and piece()
        if line then
            table.insert(lines, line)
        end
    end
    if goal then
        table.insert(lines, Texts.get("advice_" .. goal))
    end
    return table.concat(lines, "\n")
end

return Advice
