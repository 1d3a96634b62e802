-- The overview map: a strip for each lane, on which the client moves the dots and lifts the fog. It steers the camera.

local BattleCamera = require("GameLogic/FightLogic/BattleCamera")
local Field = require("GameLogic/FightLogic/Field")
local State = require("GameLogic/FightLogic/State")

local WIDTH, MARGIN, GAP = 596, 12, 3
local SCALE = WIDTH / 2 / Field.HALF_LENGTH
local ONE_STRIP, ONE_OF_FOUR = 34, 15

-- As in the scene, seen from the left: where the fog begins and ends, and how far a creature sees into it.
local FOG_FROM, FOG_TO, SIGHT, FOG_COLUMNS = -16, 26, 9, 14
local CAMP_FROM, GOD_X = 18, 50

-- The client's numbers of the maps that are not lanes.
local FIRST_COURT, KINGS_MAP = 3, 9

-- No unit has this actor id.
local NO_UNIT = -1

local GRASS, PAVING, FOG = "#6f9c58", "#8a8c94", "#16223ca0"
local GOD_COLOURS = { "#ffffff", "#ff9080" }
local CAMP_COLOURS = { "#4f86b8", "#b0685c" }

local Overview = {}

local area, view, stripHeight, topLane, laneCount, shownX, shownZ

local function stripY(lane)
    return ((laneCount - 1) / 2 - (lane - topLane)) * (stripHeight + GAP)
end

local function addPatch(parent, lane, fromX, toX, colour)
    local patch = parent:add("map_patch"):tint(colour)
    return patch:resize(math.abs(toX - fromX) * SCALE, stripHeight):moveTo((fromX + toX) / 2 * SCALE, stripY(lane))
end

local function declare(map, line, mapType, lane, fromX, toX)
    local y, half = stripY(lane), stripHeight / 2 - 2
    map:SetMediumMapLineData(line, mapType, Client.Vector2(fromX * SCALE, y - half), Client.Vector2(toX * SCALE, y + half))
end

local function addFog(map, lane)
    local heading, step = Field.heading(State.side), (FOG_TO - FOG_FROM) / FOG_COLUMNS
    local tiles = area:find("ground"):add("map_patch", "fog"):tint("#00000000")
    for column = 1, FOG_COLUMNS do
        local x = FOG_FROM + column * step
        addPatch(tiles, lane, (x - step) * heading, x * heading, FOG)
    end
    local near, far = FOG_FROM * heading * SCALE, FOG_TO * heading * SCALE
    map:AddFogData(lane, heading < 0, math.min(near, far), math.max(near, far), SIGHT * SCALE, FOG_COLUMNS, tiles.transform)
end

local function addLane(map, lane)
    local ground, gate, edge = area:find("ground"), Field.HALF_LANE, Field.HALF_LENGTH
    addPatch(ground, lane, -edge, edge, PAVING)
    addPatch(ground, lane, -gate, gate, GRASS)
    addPatch(ground, lane, -gate, -CAMP_FROM, CAMP_COLOURS[Field.LEFT])
    addPatch(ground, lane, CAMP_FROM, gate, CAMP_COLOURS[Field.RIGHT])

    for side = Field.LEFT, Field.RIGHT do
        local god = ground:add("map_patch", "god"):sprite(State.rules.emblem):tint(GOD_COLOURS[side])
        god:resize(stripHeight, stripHeight):moveTo(-GOD_X * Field.heading(side) * SCALE, stripY(lane))
    end

    declare(map, lane, lane, lane, -gate, gate)
    declare(map, lane, FIRST_COURT + 2 * lane, lane, -edge, -gate)
    declare(map, lane, FIRST_COURT + 2 * lane + 1, lane, gate, edge)
    if Client.BattleFogOfWar.FogOfWarState then
        addFog(map, lane)
    end
end

-- The battle says how many creatures it may show at once, and their dots are made now: one made in a fight would cost
-- its frame more than a frame may allocate. Given to no unit, a dot waits hidden, and the call that gives the dots out
-- is bound here rather than at the first creature.
local function supplyDots(map)
    local dots, spare, icons = {}, {}, area:find("icons")
    Client.MediumMapUnit.SetConstSprite("bar_blue", "bar_red", "bar_back", "bar_back", "minimap_blue", "minimap_red")
    for _ = 1, map.MostIconsAtOnce do
        local dot = icons:add("map_icon").object
        map:AddMediumMapUnit(NO_UNIT, dot, topLane, "")
        spare[#spare + 1] = dot
    end
    map:SetLuaFunction(function(_, actorID, _, line)
        dots[actorID] = table.remove(spare) or icons:add("map_icon").object
        map:AddMediumMapUnit(actorID, dots[actorID], line, "")
    end, function(actorID)
        spare[#spare + 1], dots[actorID] = dots[actorID], nil
    end)
end

local function steer(screenPoint)
    local point = Client.CommonFunction.RelativeToRectangle(area.transform, screenPoint)
    local row = math.floor(laneCount / 2 - point.Y / (stripHeight + GAP))
    BattleCamera.take(point.X / SCALE, topLane + math.max(0, math.min(row, laneCount - 1)))
end

function Overview.build(hud, field)
    local plate, map = hud:find("overview"), field.MediumMap
    area, view, shownX = plate:find("map"), plate:find("map/view"), nil
    if State.setup.threeLanes then
        stripHeight, topLane, laneCount = ONE_OF_FOUR, Field.KINGS_ROAD, 4
        addPatch(area:find("ground"), topLane, -Field.HALF_LENGTH, Field.HALF_LENGTH, PAVING)
        declare(map, KINGS_MAP, KINGS_MAP, topLane, -Field.HALF_LENGTH, Field.HALF_LENGTH)
    else
        stripHeight, topLane, laneCount = ONE_STRIP, Field.CENTRE_LANE, 1
    end
    for lane = math.max(topLane, 0), topLane + laneCount - 1 do
        addLane(map, lane)
    end
    plate:resize(WIDTH + 2 * MARGIN, laneCount * (stripHeight + GAP) - GAP + 2 * MARGIN)
    view:resize(2 * BattleCamera.halfWidth * SCALE, stripHeight + 6)
    supplyDots(map)

    plate:get("UIScaleButton"):SetDragEvent(steer, steer, nil)
    plate:get("UIScaleButton"):SetPressEvent(function()
        steer(Client.Input.MousePosition)
    end)
end

function Overview.update()
    if shownX ~= BattleCamera.x or shownZ ~= BattleCamera.z then
        shownX, shownZ = BattleCamera.x, BattleCamera.z
        local farthest = Field.HALF_LENGTH - BattleCamera.halfWidth
        view:moveTo(math.max(-farthest, math.min(shownX, farthest)) * SCALE, stripY(Field.laneAt(shownZ)))
    end
end

return Overview
