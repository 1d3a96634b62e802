-- Where the player looks. The camera follows the fighting until the player takes it (a drag, A or D, the map, Camp),
-- and then stays where it was put until the player asks it to follow again (Front, Space): a view that wandered off
-- by itself would turn the next click meant for the camp into one on the road. Nor does it follow while a card, a
-- spell or a building is held: what is aimed at must stay under the pointer until it is played.
-- Dragging is the client's own. "x" and "z" are the point in the middle of the view.

local Cursor = require("GameLogic/FightLogic/Cursor")
local Events = require("GameLogic/FightLogic/Events")
local Field = require("GameLogic/FightLogic/Field")
local Panel = require("Framework/Panel")
local State = require("GameLogic/FightLogic/State")
local Units = require("GameLogic/FightLogic/Units")

local CAMP_X, LIMIT_X = 27, 40
local KEY_SPEED = 50

-- The share of the way to its goal that the camera covers in a second, were it to keep its speed.
local HURRY, STROLL = 11, 2.2

-- Seconds for which the camera stays after the player has built, or after the scripts have shown something.
local STAY_AFTER_BUILDING, STAY_AFTER_SHOWING = 3.5, 8

-- The front is kept this far ahead of the middle of the view, and is looked for once in so many steps.
local LEAD, STEPS_BETWEEN_LOOKS = 1, 3

local BattleCamera = { x = 0, z = 0, halfWidth = 19 }

local Input, Controller = Client.Input, Client.BattleCameraMoveCtrl
local DRAG_COMMANDS = { Client.Engine.GameCommand.StartDragBattleCamera, Client.Engine.GameCommand.DragBattleCamera }

local camera, controller, offset, position
local goalX, goalZ, pace -- no goal while the player drags
local following -- the goal is the camera's own, not the player's
local taken -- the player has moved the camera, and has not yet asked it to follow
local stay, steps

-- A chosen building's card stands where the building was on the screen, and would be left behind by a view that the
-- player moves: the choice goes with it, so that the next click on the building chooses it again. The scripts' own
-- looks keep it, as the tutorial holds its camp in view while the player upgrades.
local function letGoOfBuilding()
    if Cursor.place then
        Cursor.clear()
    end
end

local function aim(x, z, speed)
    goalX, goalZ, pace, following = math.max(-LIMIT_X, math.min(x, LIMIT_X)), z, speed, false
    controller:ResetCameraMoveState()
end

local function campX()
    return -CAMP_X * Field.heading(State.side)
end

-- Where a side's foremost creature stands, as x and z, or nil. It reads numbers, not positions: a position handed to
-- the script is an object of its own, and this looks at every creature of the side at each step.
local function vanguard(side)
    local heading, bestX, bestZ = Field.heading(side), nil, nil
    for _, unit in pairs(Units.creatures[side]) do
        if unit.IsActiveUnit and unit.visiable then
            local x = unit.GroundX
            if not bestX or x * heading > bestX * heading then
                bestX, bestZ = x, unit.GroundZ
            end
        end
    end
    return bestX, bestZ
end

-- A script's first read of a member of the host's objects binds that member, some 10 KB, and the first creatures would
-- bring the four reads of the vanguard into their frames: a god, there from the battle's first steps, meets them.
local function bindVanguardReads(_, _, _, _, _, _, _, _, god)
    if god then
        local _ = god.IsActiveUnit, god.visiable, god.GroundX, god.GroundZ
    end
end

local function lookAtFront(speed)
    local x, z = vanguard(State.side)
    if not x then
        x, z = vanguard(Field.opposite(State.side))
    end
    if x then
        aim(x + LEAD * Field.heading(State.side), Field.laneZ(Field.laneAt(z)), speed)
    else
        aim(campX(), Field.laneZ(State.lane), speed)
    end
end

-- A look that the scripts ask for, such as a lesson's; the following takes over after a while.
function BattleCamera.show(x, lane)
    stay = STAY_AFTER_SHOWING
    aim(x, Field.laneZ(lane), HURRY)
end

-- Keeps the look that the scripts last asked for while a lesson that speaks of it is read: the following does not take
-- over meanwhile, and a look that the player takes is still theirs.
function BattleCamera.holdLook()
    stay = math.max(stay, STAY_AFTER_SHOWING)
end

-- The foremost creature of a side, as a lesson shows it; false when the side has none on the field.
function BattleCamera.showVanguard(side)
    local x, z = vanguard(side)
    if x then
        BattleCamera.show(x, Field.laneAt(z))
    end
    return x ~= nil
end

function BattleCamera.showCamp()
    BattleCamera.show(campX(), State.lane)
end

-- A look that the player asks for: the camera stays there.
function BattleCamera.take(x, lane)
    taken = true
    letGoOfBuilding()
    aim(x, Field.laneZ(lane), HURRY)
end

function BattleCamera.takeCamp()
    BattleCamera.take(campX(), State.lane)
end

function BattleCamera.showFront()
    stay, taken = 0, false
    letGoOfBuilding()
    lookAtFront(HURRY)
end

function BattleCamera.isAtCamp()
    return math.abs(BattleCamera.x - campX()) < BattleCamera.halfWidth / 4 and Field.laneAt(BattleCamera.z) == State.lane
end

-- The god or king whose fall decides the battle for a side.
function BattleCamera.showRuler(side)
    BattleCamera.show(-LIMIT_X * Field.heading(side), State.kings[side] and Field.KINGS_ROAD or State.lane)
end

local function onDrag()
    goalX, taken = nil, true
    letGoOfBuilding()
end

-- Taking something up stops the following where it is; the player's own glide goes on.
local function onCursor()
    if following and not Cursor.isEmpty() then
        goalX = nil
    end
    stay = STAY_AFTER_BUILDING
end

local function onStep()
    steps = steps + 1
    local leftAlone = stay <= 0 and not taken and Cursor.isEmpty()
    if steps % STEPS_BETWEEN_LOOKS == 0 and leftAlone and not State.setup.sandbox then
        lookAtFront(STROLL)
        following = true
    end
end

local function place(x, z)
    BattleCamera.x, BattleCamera.z = x, z
    position.X, position.Z = x, z + offset
    camera.Position = position
end

function BattleCamera.start()
    camera = Client.Camera.Main.Transform
    controller = camera.SceneObject:GetComponent("BattleCameraMoveCtrl")
    position, offset = camera.Position, controller.DefaultPos.Z
    goalX, following, taken, stay, steps = nil, false, false, 0, 0
    -- A look at the player's god, until the battle begins.
    place(-LIMIT_X * Field.heading(State.side), Field.laneZ(State.lane))

    for _, command in ipairs(DRAG_COMMANDS) do
        Client.Engine.CommandCenter.Instance:RegisterGameCommand(command, onDrag)
    end
    Events.on(Events.CursorChanged, onCursor)
    Events.on(Events.Step, onStep)
    Events.on(Events.GodCreated, bindVanguardReads)
end

function BattleCamera.stop()
    for _, command in ipairs(DRAG_COMMANDS) do
        Client.Engine.CommandCenter.Instance:UnregisterGameCommand(command, onDrag)
    end
end

function BattleCamera.update(seconds)
    local steering = Input.Axis("Horizontal")
    if steering ~= 0 and not Panel.isTyping() then
        BattleCamera.take((goalX or BattleCamera.x) + steering * KEY_SPEED * seconds, Field.laneAt(BattleCamera.z))
    end
    stay = stay - seconds

    if goalX then
        local x, z, share = BattleCamera.x, BattleCamera.z, 1 - math.exp(-pace * seconds)
        if math.abs(goalX - x) + math.abs(goalZ - z) > 0.02 then
            place(x + (goalX - x) * share, z + (goalZ - z) * share)
        end
    elseif Controller.IsMoveCamera then
        position = camera.Position
        BattleCamera.x, BattleCamera.z = position.X, position.Z - offset
    end
end

return BattleCamera
