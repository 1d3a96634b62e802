-- Why the player cannot do something just now: the key of a text and its value, or nothing when it can be done.
-- The simulation has the last word, but it refuses some things in silence, and only after they were tried.

local Cards = require("GameLogic/FightLogic/Cards")
local Rules = require("GameLogic/FightLogic/Rules")
local Sheets = require("Framework/Sheets")
local State = require("GameLogic/FightLogic/State")

local HERO_GRADE, HERO_UPGRADE_GRADE = 2, 3

local Objections = {}

local function toPaying(price)
    if State.gold < price then
        return "need_gold", price - State.gold
    end
end

-- The player's hero, if one stands.
local function heroOf()
    for _, building in pairs(State.buildings) do
        if Cards.isHero(building.id) then
            return building
        end
    end
end

-- In the mode's rule: a skirmish's heroes need no grade, where other battles' do.
local function lacksGrade(grade)
    if State.rules.heroesNeedGrade == nil then
        State.rules.heroesNeedGrade = Rules.heroesNeedGrade(State.playerID)
    end
    return State.rules.heroesNeedGrade and State.grade().level < grade
end

function Objections.toCard(id)
    if Cards.isHero(id) and heroOf() then
        return "one_hero"
    elseif Cards.isHero(id) and lacksGrade(HERO_GRADE) then
        return "need_grade", HERO_GRADE
    end
    return toPaying(Sheets.building_cfg[id].GoldCost)
end

function Objections.toPlace(place)
    if State.buildings[place] then
        return "place_taken"
    elseif not State.rules.places[place] then
        return "not_a_place"
    end
end

function Objections.toUpgrade(place)
    local id = Cards.upgradeOf(State.buildings[place].id)
    if not id then
        return "top_level"
    elseif State.buildings[place].byAlly then
        return "ally_upgrades"
    elseif Cards.isHero(id) and lacksGrade(HERO_UPGRADE_GRADE) then
        return "need_grade", HERO_UPGRADE_GRADE
    end
    return toPaying(State.upgradePrice(id))
end

-- A hero is the god's: once it has fought, and before that while the god rises or stands above grade 2.
function Objections.toSale(place)
    local building, god = State.buildings[place], State.gods[State.side]
    if not Cards.isHero(building.id) then
        return nil
    elseif building.hasSpawned then
        return "hero_stays"
    elseif god and god.ascendsAt then
        return "lack_24"
    elseif State.grade().level > HERO_GRADE then
        return "hero_bound"
    end
end

-- Whether this upgrade of a hero leaves the god unable to rise further: from grade 2 on it needs a hero with an
-- upgrade left, and it upgrades the hero itself as it rises.
function Objections.endsAscent(place)
    local id = Cards.upgradeOf(State.buildings[place].id)
    return id ~= nil
        and Cards.isHero(id)
        and Cards.upgradeOf(id) == nil
        and not State.rules.hasDiamonds
        and State.grade().UpgradeID ~= 0
        and State.grade().level < HERO_UPGRADE_GRADE
end

function Objections.toRefresh()
    if State.refreshIsFree then
        return nil
    elseif State.round < Sheets.constant("RefreshRound") then
        return "need_round", Sheets.constant("RefreshRound")
    elseif State.time < State.refreshAt then
        return "need_time", State.secondsUntil(State.refreshAt)
    end
end

-- From grade 2 on the god needs a hero, and a battle that deals none keeps it there whatever the power.
local function staysForLackOfAHero(grade)
    return grade.level >= HERO_GRADE and not State.rules.hasDiamonds and not State.rules.hasHero
end

function Objections.toAscent()
    local god, grade = State.gods[State.side], State.grade()
    if not god or god.health == 0 then
        return "no_god"
    elseif god.ascendsAt then
        return "ascending", State.secondsUntil(god.ascendsAt)
    elseif grade.UpgradeID == 0 then
        return "top_level"
    elseif staysForLackOfAHero(grade) then
        return "need_hero"
    elseif State.power < grade.NeedPower then
        return "need_power", grade.NeedPower
    elseif grade.level >= HERO_GRADE and not State.rules.hasDiamonds then
        local hero = heroOf()
        if not hero then
            return "need_hero"
        elseif not Cards.upgradeOf(hero.id) then
            return "hero_at_top"
        end
    end
    return toPaying(grade.NeedGold)
end

-- The slot that the next spell goes into, and the power that opens it: the first free slot that the player's power
-- opens, else the first free one. The magic role's own two come after the others.
function Objections.nextSpellSlot()
    local slots = {}
    for rank, power in ipairs(State.rules.slotPower) do
        slots[rank] = { slot = Rules.FIRST_SPELL_SLOT + 1 - rank, power = power }
    end
    if State.hasMagicRole() then
        for _, own in ipairs(State.MAGIC_ROLE_SLOTS) do
            table.insert(slots, { slot = own.slot, power = Sheets.constant(own.power) })
        end
    end
    local first
    for _, each in ipairs(slots) do
        if not State.spellSlots[each.slot] then
            if State.power >= each.power then
                return each.slot, each.power
            end
            first = first or each
        end
    end
    if first then
        return first.slot, first.power
    end
end

function Objections.toLearning(skill)
    local slot, power = Objections.nextSpellSlot()
    if not slot then
        return "no_slot"
    elseif State.power < power then
        return "need_power", power
    end
    return toPaying(State.spellPrice(skill))
end

function Objections.toCasting(skill)
    if State.time < State.spellReadyAt[skill] then
        return "need_time", State.secondsUntil(State.spellReadyAt[skill])
    end
end

function Objections.toScience(id)
    local known = 0
    for _ in pairs(State.sciences) do
        known = known + 1
    end
    if State.sciences[id] then
        return "science_known"
    elseif known >= Sheets.constant("BattleScienceMaxCount") then
        return "science_full"
    elseif State.scienceCoins() < Sheets.science_cfg[id].Unlock_Cost then
        return "need_coins"
    end
end

return Objections
