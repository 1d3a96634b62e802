-- The figures on the building places of every player.

local Events = require("GameLogic/FightLogic/Events")
local Field = require("GameLogic/FightLogic/Field")
local Sounds = require("Framework/Sounds")
local State = require("GameLogic/FightLogic/State")

local BUILD_EFFECT, UPGRADE_EFFECT, SALE_EFFECT = "1212", "1213", "1215"
local PAVING_HEIGHT = 0.03

-- Towards the enemy, and a little towards the camera.
local FACING = { 125, 235 }

local Buildings = {}

local figures

-- A figure that the caller must recycle; nil for a kind that has no figure, which leaves its place empty.
function Buildings.create(id, playerID, place)
    local figure = Client.CommonFunction.CreateBuilding(id, playerID, place)
    if not figure then
        return nil
    end
    local x, z = Field.place(playerID, place)
    figure.transform.Position = Client.Vector3(x, PAVING_HEIGHT, z)
    figure.transform.EulerAngles = Client.Vector3(0, FACING[Field.sideOf(playerID)], 0)
    return figure
end

function Buildings.recycle(figure)
    if figure then
        Client.CommonFunction.RecycleBuilding(figure.gameObject)
    end
end

-- Without an id the place is left empty. A place that the field does not have is refused before anything changes:
-- a figure made for it could not be placed, and would stay in the scene without a key to recycle it by.
local function stand(place, id, playerID)
    if not Field.isPlace(place) then
        error(("the field has no building place %s"):format(tostring(place)))
    end
    local key = Field.laneOf(playerID) * 1000 + Field.sideOf(playerID) * 100 + place
    Buildings.recycle(figures[key])
    figures[key] = id and Buildings.create(id, playerID, place)
end

local function restore(snapshot)
    for _, figure in pairs(figures) do
        Buildings.recycle(figure)
    end
    figures = {}
    for _, building in pairs(snapshot.build_list) do
        -- A place that the field does not have is left out, as a kind that the sheets do not know.
        if Field.isPlace(building.placeID) then
            stand(building.placeID, building.dataID, building.ownplayerID)
        end
    end
end

local function replace(place, id, playerID, effect, sound)
    stand(place, id, playerID)
    local x, z = Field.place(playerID, place)
    Client.EffectManager.Instance:PlayEffectOnVector3(effect, Client.Vector3(x, 0, z))
    if playerID == State.playerID then
        Sounds.play(sound)
    end
end

-- What a teammate pays for on a player's place is that player's building like any other.
local function relayAssists()
    Events.on(Events.AllyBuilt, function(place, id, payerID, ownerID)
        Events.raise(Events.Built, place, id, ownerID, payerID)
    end)
    Events.on(Events.AllyUpgraded, function(place, id, _, ownerID)
        Events.raise(Events.Upgraded, place, id, ownerID)
    end)
    Events.on(Events.AllySold, function(place, _, ownerID)
        Events.raise(Events.Sold, place, ownerID)
    end)
end

function Buildings.start()
    figures = {}
    relayAssists()
    Events.on(Events.Restored, restore)
    Events.on(Events.Built, function(place, id, playerID)
        replace(place, id, playerID, BUILD_EFFECT, "build")
    end)
    Events.on(Events.Upgraded, function(place, id, playerID)
        replace(place, id, playerID, UPGRADE_EFFECT, "upgrade")
    end)
    Events.on(Events.Sold, function(place, playerID)
        replace(place, nil, playerID, SALE_EFFECT, "coin")
    end)
end

return Buildings
