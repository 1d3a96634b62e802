-- The diamonds that stand in place of the gods in a diamond duel. They are no actors: the script shows them, keeps
-- their hit points in the state's gods, and takes away the creatures that break out and fly at them.

local Events = require("GameLogic/FightLogic/Events")
local Field = require("GameLogic/FightLogic/Field")
local Sheets = require("Framework/Sheets")
local Sounds = require("Framework/Sounds")
local State = require("GameLogic/FightLogic/State")

local FIGURE, DISTANCE, HEART_HEIGHT = 600021, 51.3, 2.5
local FLIGHT_EFFECT, FLIGHT_SPEED, STRAIGHT = "1005", 55, 1
local ASCENT_EFFECT, FALL_EFFECT = "1213", "1215"
local PAID_FOR_ASCENT = 19

local Diamonds = {}

local field, figures, flights
local on = {}

local function fullHealth(diamond)
    return Sheets.building_cfg[Sheets.diamond_cfg[diamond.grade].BuildingId].HP[diamond.level]
end

local function playAt(side, effect)
    Client.EffectManager.Instance:PlayEffectOnVector3(effect, figures[side].transform.Position)
end

local function setHitPoints(diamond, hitPoints)
    -- No event tells of the enemy's grade, but more hit points than a grade has give the next away.
    while hitPoints > fullHealth(diamond) and Sheets.diamond_cfg[diamond.grade].UpgradeID > 0 do
        diamond.grade = Sheets.diamond_cfg[diamond.grade].UpgradeID
    end
    diamond.hitPoints, diamond.health = hitPoints, hitPoints / fullHealth(diamond)
    figures[diamond.side].unitObject:SetActive(hitPoints > 0)
    State.changed()
end

local function raise(side, grade, level, hitPoints)
    if not figures[side] then
        figures[side] = Client.CommonFunction.CreateDiamond(FIGURE, side - Field.LEFT, side)
        figures[side].transform.Position = Client.Vector3(-DISTANCE * Field.heading(side), 0, Field.laneZ(State.lane))
    end
    local diamond = State.gods[side] or { side = side }
    State.gods[side], diamond.grade, diamond.level = diamond, grade, level
    setHitPoints(diamond, hitPoints or fullHealth(diamond))
end

local function land(actorID)
    if flights[actorID] then
        flights[actorID]:Stop()
        flights[actorID] = nil
    end
end

local function landAll()
    for actorID in pairs(flights) do
        land(actorID)
    end
end

on[Events.Cleared] = landAll
on[Events.Ended] = landAll

on[Events.DiamondCreated] = function(_, side, grade, level)
    raise(side, grade, level)
end

-- A grade or level that the sheets do not know is left out, as the snapshot's other unknown records are.
local function isKnown(grade, level)
    local row = Sheets.diamond_cfg[grade]
    local building = row and Sheets.building_cfg[row.BuildingId]
    return building ~= nil and building.HP[level] ~= nil
end

on[Events.Restored] = function(snapshot)
    for _, home in pairs(snapshot.diamond_state) do
        if isKnown(home.diamond_id, home.level) then
            raise(home.group, home.diamond_id, home.level, home.cur_hp)
        end
    end
end

-- A diamond that a snapshot left out is not shown: the creatures that break out at it vanish, and its hits and
-- ascents go untold.
on[Events.BreakOut] = function(actorID, side)
    local target = figures[Field.opposite(side)]
    if target then
        local from = field:GetUnitRole(actorID).Transform.Position + Client.Vector3(0, 1, 0)
        local effects = Client.EffectManager.Instance
        flights[actorID] = effects:PlayBullet(FLIGHT_EFFECT, from, target.transform, HEART_HEIGHT, STRAIGHT, FLIGHT_SPEED)
    end
    field.MediumMap:DeadUnit(actorID)
    field:RecycleDiamond(actorID)
    Events.raise(Events.UnitDied, actorID)
end

on[Events.DiamondHit] = function(_, side, actorID, hitPoints)
    land(actorID)
    if State.gods[side] then
        setHitPoints(State.gods[side], hitPoints)
        playAt(side, FALL_EFFECT)
    end
end

-- The bill is the only word of the player's own ascent. An ascent under way does not hold up another: each is paid
-- at the grade that stands when it starts, takes that grade's time, and raises the grade when it ends, unless the
-- diamond has fallen or stands at its last grade by then. `ascendsAt` is the end of the first of them.
on[Events.Gold] = function(_, reason)
    local diamond = State.gods[State.side]
    if reason == PAID_FOR_ASCENT and diamond then
        local ascents = diamond.ascents or {}
        if diamond.ascendsAt and #ascents == 0 then
            ascents[1] = diamond.ascendsAt
        end
        ascents[#ascents + 1] = State.time + State.grade().NeedTime
        table.sort(ascents)
        diamond.ascents, diamond.ascendsAt = ascents, ascents[1]
    end
end

local function ascend(diamond)
    local next = State.grade().UpgradeID
    if diamond.hitPoints <= 0 or not (next > 0 and Sheets.diamond_cfg[next]) then
        return
    end
    local damage = fullHealth(diamond) - diamond.hitPoints
    diamond.grade = next
    setHitPoints(diamond, fullHealth(diamond) - damage)
    playAt(State.side, ASCENT_EFFECT)
    Sounds.play("upgrade")
end

on[Events.Step] = function()
    local diamond = State.gods[State.side]
    while diamond and diamond.ascendsAt and State.time >= diamond.ascendsAt do
        local ascents = diamond.ascents or {}
        table.remove(ascents, 1)
        diamond.ascents, diamond.ascendsAt = ascents, ascents[1]
        ascend(diamond)
    end
end

function Diamonds.start(battleField)
    field, figures, flights = battleField, {}, {}
    for event, listener in pairs(on) do
        Events.on(event, listener)
    end
end

return Diamonds
