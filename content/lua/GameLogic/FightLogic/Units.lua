-- What the client leaves to the script about units: which way they face at first, their effects and their shots.

local Events = require("GameLogic/FightLogic/Events")
local Field = require("GameLogic/FightLogic/Field")
local Sheets = require("Framework/Sheets")
local State = require("GameLogic/FightLogic/State")

local ASCENT_EFFECT = "1213"
local CHEST_HEIGHT = 1.1
local UNSEEN_CARRIER = 3
local IDLE = 1

-- By side. Creatures face along the lane; those who only stand show the camera some of their face.
local MARCHING = { Client.Vector3(0, 90, 0), Client.Vector3(0, 270, 0) }
local STANDING = { Client.Vector3(0, 120, 0), Client.Vector3(0, 240, 0) }

local Units = {
    -- The living creatures of the player and of the player opposite, by side and actor id.
    creatures = nil,
}

local field, shots
local on = {}

local function turn(unit, angles)
    unit.Transform.EulerAngles = angles[unit:GetIntGroup()]
end

on[Events.UnitCreated] = function(actorID, id, playerID, _, _, unit)
    turn(unit, MARCHING)
    if Field.laneOf(playerID) == State.lane and Sheets.building_cfg[id].Type ~= UNSEEN_CARRIER then
        Units.creatures[Field.sideOf(playerID)][actorID] = unit
    end
end

on[Events.UnitDied] = function(actorID)
    Units.creatures[Field.LEFT][actorID], Units.creatures[Field.RIGHT][actorID] = nil, nil
end

local function onDefender(actorID)
    turn(field:GetUnitRole(actorID), STANDING)
end

on[Events.GodCreated] = onDefender
on[Events.KingCreated] = onDefender
on[Events.TowerCreated] = onDefender

on[Events.GodAscended] = function(_, _, actorID)
    onDefender(actorID)
    field:GetUnitRole(actorID):GetEffectContainer():PlayEffect(ASCENT_EFFECT)
end

-- A negative id ends the effect.
on[Events.Effect] = function(actorID, effect)
    local unit = field:GetUnitRole(actorID)
    local effects = unit and unit:GetEffectContainer()
    if effects and effect > 0 then
        effects:PlayEffect(tostring(effect))
    elseif effects then
        effects:StopEffect(tostring(-effect))
    end
end

on[Events.Shot] = function(shotID, id, shooterID, targetID, from)
    local shooter, target = field:GetUnitRole(shooterID), field:GetUnitRole(targetID)
    if not target then
        return
    end
    local row = Sheets.ProjectileCfg[id]
    local start = Client.Vector3(from.x, math.max(shooter and shooter.unitData.LaunchY or 0, CHEST_HEIGHT), from.z)
    shots[shotID] = Client.EffectManager.Instance:PlayBullet(row.Id, start, target.Transform, CHEST_HEIGHT, row.MoveType, row.Speed)
end

on[Events.ShotTurned] = function(shotID, targetID)
    local shot, target = shots[shotID], field:GetUnitRole(targetID)
    if shot and target then
        shot:ChangeMoveTarget(target.Transform, CHEST_HEIGHT, shot.type, shot.speed, 0)
    end
end

on[Events.ShotLanded] = function(shotID)
    if shots[shotID] then
        shots[shotID]:Stop()
        shots[shotID] = nil
    end
end

local function landShots()
    for shotID in pairs(shots) do
        on[Events.ShotLanded](shotID)
    end
end

on[Events.Cleared] = function()
    landShots()
    Units.creatures = { {}, {} }
end

-- The events that began the effects of lasting buffs have been missed, or their units replaced. A buff that the
-- sheets do not know shows nothing.
on[Events.Restored] = function(snapshot)
    for _, actor in pairs(snapshot.actor_state) do
        for _, buff in pairs(actor.buff) do
            local row = Sheets.buff_cfg[buff.buffID]
            for _, effect in ipairs(row and row.Effects or {}) do
                if effect > 0 then
                    on[Events.Effect](actor.actorID, effect)
                end
            end
        end
    end
end

-- No frames follow the last, so nothing else would end the shots in flight or the marching.
on[Events.Ended] = function()
    landShots()
    field:SetPauseState(true)
    for _, unit in pairs(field.mBattleUnits) do
        unit:ChangeState(IDLE)
    end
end

function Units.start(battleField)
    field, shots, Units.creatures = battleField, {}, { {}, {} }
    for event, listener in pairs(on) do
        Events.on(event, listener)
    end
end

return Units
