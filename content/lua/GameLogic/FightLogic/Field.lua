-- The lie of the land: sides, lanes and building places, in scene units.

local CELL = 1.2
local LANE_SPACING = 23.2
local HALF_LANE = 34.8

-- Rows of places across the lane, and their columns from the side's own end. The simulation numbers them alike.
local LAYOUT = {
    { z = -4.8, 1, 3, 5, 7, 9, 11, 13 },
    { z = -2.4, 1 },
    { z = 0, 1, 3, 5, 9, 11, 13 },
    { z = 2.4, 1 },
    { z = 4.8, 1, 3, 5, 7, 9, 11, 13 },
}

local Field = {
    LEFT = 1,
    RIGHT = 2,
    CENTRE_LANE = 1,
    KINGS_ROAD = -1,
    HALF_LANE = HALF_LANE,
    HALF_LENGTH = 53.1,
    PLACE_SIZE = 2 * CELL,
}

local places = {}
for _, row in ipairs(LAYOUT) do
    for _, column in ipairs(row) do
        places[#places + 1] = { x = column * CELL - HALF_LANE, z = row.z }
    end
end
Field.PLACE_COUNT = #places

function Field.isPlace(place)
    return places[place] ~= nil
end

function Field.sideOf(playerID)
    return playerID % 2 + 1
end

function Field.laneOf(playerID)
    return playerID // 10
end

function Field.opposite(side)
    return Field.LEFT + Field.RIGHT - side
end

-- 1 for the side that marches towards greater x, -1 for the other.
function Field.heading(side)
    return side == Field.LEFT and 1 or -1
end

function Field.laneZ(lane)
    return (Field.CENTRE_LANE - lane) * LANE_SPACING
end

function Field.laneAt(z)
    return Field.CENTRE_LANE - math.floor(z / LANE_SPACING + 0.5)
end

-- The x and z of a player's place.
function Field.place(playerID, place)
    local spot = places[place]
    return spot.x * Field.heading(Field.sideOf(playerID)), spot.z + Field.laneZ(Field.laneOf(playerID))
end

-- The player's place that a point lies on, or nil.
function Field.placeAt(playerID, x, z)
    for place = 1, #places do
        local placeX, placeZ = Field.place(playerID, place)
        if math.abs(x - placeX) <= CELL and math.abs(z - placeZ) <= CELL then
            return place
        end
    end
end

-- The x and z that a point of the screen shows, at a height above the ground.
function Field.under(screenPoint, height)
    local ray = Client.Camera.Main:ScreenToRay(screenPoint)
    local point = ray:PointAt(((height or 0) - ray.Origin.Y) / ray.Direction.Y)
    return point.X, point.Z
end

return Field
