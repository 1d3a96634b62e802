-- The least that a battle script does, and a record of all that it is told.
BattleField = { EventArgs = {}, heard = {}, counts = {}, on = {} }

local on, bullets = BattleField.on, {}
local PARABOLA = 2

local function describe(value)
    if type(value) ~= "userdata" then
        return tostring(value)
    end
    return value.x and ("(%g %g %g)"):format(value.x, value.y, value.z) or "unit"
end

local function hear(...)
    local words = {}
    for i, value in ipairs({ ... }) do
        words[i] = describe(value)
    end
    table.insert(BattleField.heard, table.concat(words, " "))
end

local function unitOf(actorID)
    return Client.BattleField.Instance:GetUnitRole(actorID)
end

function BattleField.DealEventType()
    local args = BattleField.EventArgs
    local type = args[args.maxIndex]
    BattleField.counts[type] = (BattleField.counts[type] or 0) + 1
    if not BattleField.quiet then
        hear(table.unpack(args, 1, args.maxIndex))
    end
    if on[type] then
        on[type](table.unpack(args, 1, args.maxIndex))
    end
end

on[401] = function(_, _, _, _, _, unit)
    local left = unit:GetIntGroup() == 1
    unit:SetMapColor(left and "minimap_blue" or "minimap_red")
    unit:LookAtPos(unit.Transform.Position + Client.Vector3(left and 1 or -1, 0, 0))
end

on[412] = function(slot, buildingID, playerID)
    local building = Client.CommonFunction.CreateBuilding(buildingID, playerID, slot)
    building.transform.Position = Client.Vector3(playerID % 2 == 0 and -30 or 30, 0, slot % 5 * 2 - 4)
end

on[424] = function(actorID, effectID)
    local effects = unitOf(actorID) and unitOf(actorID):GetEffectContainer()
    if effects and effectID > 0 then
        effects:PlayEffect(tostring(effectID))
    elseif effects then
        effects:StopEffect(tostring(-effectID))
    end
end

on[425] = function(bulletID, effectID, _, targetID, from)
    local target = unitOf(targetID)
    local start = Client.Vector3(from.x, from.y + 1, from.z)
    bullets[bulletID] = target
        and Client.EffectManager.Instance:PlayBullet(tostring(effectID), start, target.Transform, 1, PARABOLA, 15)
end

on[426] = function(bulletID)
    if bullets[bulletID] then
        bullets[bulletID]:Stop()
    end
    bullets[bulletID] = nil
end

on[427] = function(cards)
    BattleField.hand = cards
end

for _, name in ipairs({ "SetPlayerID", "OnClickBattleInput", "CameraMoveOver", "ReconnectClear", "RcSoliderCards" }) do
    BattleField[name] = function(_, ...)
        hear(name, ...)
    end
end

function BattleField:RcAllData(snapshot)
    hear("RcAllData", snapshot.frame_count)
end
