-- The note that explains whatever the mouse rests on. It stands above the tray for what lies in the tray, and hangs
-- below anything higher up, so that it is always next to what it explains.

local Cursor = require("GameLogic/FightLogic/Cursor")
local Texts = require("Framework/Texts")

local FARTHEST_X = 495
local GAP = 4
-- The frames after a change of text in which the note's height is read: the layout may be a frame behind.
local MEASURED_FRAMES = 2

local Tip = {}

local tray, note, describers, hovered
local standing, hanging = Client.Vector2(0.5, 0), Client.Vector2(0.5, 1)
-- Whether the note stands on the tray, and its height there once it has been measured.
local onTray, height, toMeasure

function Tip.build(hud)
    tray, note, describers, hovered = hud:find("tray"), hud:find("tips/tip"), {}, nil
    onTray, height, toMeasure = false, 0, 0
end

-- The function gives a title and a text. The widget needs a UIEventTrigger.
function Tip.describe(widget, describer)
    describers[widget.object] = describer
end

-- With the texts "key" and "key_tip".
function Tip.explain(widget, key)
    Tip.describe(widget, function()
        return Texts.get(key), Texts.get(key .. "_tip")
    end)
end

function Tip.isShown()
    return describers[hovered] ~= nil and not (Cursor.card or Cursor.spell)
end

-- How far the note reaches up from the tray, so that announcements there can give way to it.
function Tip.heightOverTray()
    return (Tip.isShown() and onTray) and height + GAP or 0
end

function Tip.refresh()
    note:show(Tip.isShown())
    if Tip.isShown() then
        local title, text = describers[hovered]()
        note:find("title"):text(title)
        note:find("body"):text(text)
        toMeasure = MEASURED_FRAMES
    end
end

-- A point of the object's rectangle, in the tray's space.
local function inTray(object, x, y)
    local world = object.Transform:TransformPoint(Client.Vector3(x, y, 0))
    return tray.transform:InverseTransformPoint(world)
end

local function place(object)
    local rect = object.Transform.Rect
    local middle = rect.Center
    local bottom = inTray(object, middle.X, rect.Y)
    local trayTop = tray.transform.Rect.YMax
    local x = math.max(-FARTHEST_X, math.min(bottom.X, FARTHEST_X))
    onTray = bottom.Y < trayTop
    if onTray then
        note.transform.Pivot = standing
        note:moveTo(x, GAP)
    else
        note.transform.Pivot = hanging
        note:moveTo(x, bottom.Y - trayTop - GAP)
    end
end

function Tip.show(object)
    hovered = object
    if describers[object] then
        place(object)
    end
    Tip.refresh()
end

function Tip.update()
    if toMeasure > 0 then
        toMeasure = toMeasure - 1
        height = note.transform.Rect.Height
    end
end

return Tip
