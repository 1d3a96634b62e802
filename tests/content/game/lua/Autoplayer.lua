-- Plays as a sensible beginner would, one action a second, with only what the interface offers.

local Actions = require("GameLogic/FightLogic/Actions")
local Cards = require("GameLogic/FightLogic/Cards")
local Events = require("GameLogic/FightLogic/Events")
local Field = require("GameLogic/FightLogic/Field")
local Objections = require("GameLogic/FightLogic/Objections")
local Sheets = require("Framework/Sheets")
local State = require("GameLogic/FightLogic/State")
local Units = require("GameLogic/FightLogic/Units")

local FRONT = { 14, 7, 22, 13, 6, 21, 12, 5, 20, 4, 19, 11, 3, 18 }
local BACK = { 12, 5, 20, 11, 4, 19, 10, 3, 18, 9, 2, 17, 1, 16 }
local TANK, FIGHTER, RANGED, SUPPORT = 1, 2, 3, 4
local ORDER = { TANK, RANGED, FIGHTER, RANGED, TANK, SUPPORT }
local ARMY, CROWD, FIRST_SPELL_ROUND = 10, 4, 4

local Autoplayer = {}

local function build(id)
    for _, place in ipairs(Sheets.building_cfg[id].AtkRange > 300 and BACK or FRONT) do
        if not Objections.toPlace(place) then
            return not Objections.toCard(id) and Actions.build(id, place)
        end
    end
end

local function recruit(count)
    for _, id in ipairs(State.hand) do
        if Sheets.building_cfg[id].PoBuild == ORDER[count % #ORDER + 1] then
            return build(id)
        end
    end
    return build(State.hand[1])
end

local function upgrade()
    for place = 1, Field.PLACE_COUNT do
        if State.buildings[place] and not Objections.toUpgrade(place) and not Objections.endsAscent(place) then
            return Actions.upgrade(place)
        end
    end
end

local function research()
    for _, id in ipairs(State.rules.sciences) do
        if not Objections.toScience(id) then
            return Actions.research(id)
        end
    end
end

-- The first spell, at the foremost of a crowd that can be seen.
local function conjure()
    local skill = State.rules.spells[1]
    if not State.spellReadyAt[skill] then
        return skill and State.round >= FIRST_SPELL_ROUND and not Objections.toLearning(skill) and Actions.learn(skill)
    end
    local seen, x, z = 0, 0, 0
    for _, unit in pairs(Units.creatures[Field.opposite(State.side)]) do
        local at = unit.Transform.Position
        if unit.visiable and math.abs(at.X) < 12 then
            seen, x, z = seen + 1, x + at.X, z + at.Z
        end
    end
    return seen >= CROWD and not Objections.toCasting(skill) and Actions.cast(skill, x / seen, z / seen)
end

local function act()
    local count, hero = 0, State.hand[7]
    for _ in pairs(State.buildings) do
        count = count + 1
    end
    if research() or conjure() then
        return
    elseif State.round >= 3 and State.grade().level == 1 and not Objections.toAscent() then
        return Actions.ascend()
    elseif hero and Cards.isHero(hero) and Objections.toCard(hero) == "need_gold" then
        return
    end
    return hero and Cards.isHero(hero) and build(hero) or count >= ARMY and upgrade() or recruit(count)
end

-- Until the battle ends.
function Autoplayer.start()
    local steps = 0
    Events.on(Events.Step, function()
        steps = steps + 1
        if steps % 10 == 0 then
            act()
        end
    end)
end

return Autoplayer
