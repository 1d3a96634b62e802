-- The note that explains whatever the mouse rests on. It stands above the tray for what lies in the tray, and hangs
-- below anything higher up, so that it is always next to what it explains. It hangs below a banner that is shown rather
-- than over it, and stands beside a tool's panel over the battle, or the tutorial's arrow, rather than under it; where
-- beside the panel it would no longer reach over what it explains, the panel makes way instead.

local Cursor = require("GameLogic/FightLogic/Cursor")
local Texts = require("Framework/Texts")

local FARTHEST_X = 495
local GAP = 4
-- The frames after a change of text in which the note's height is read: the layout may be a frame behind.
local MEASURED_FRAMES = 2
-- What the note stands beside rather than under, on canvases of their own: the panels of the tools that may lie over
-- the battle, as the sandbox's cheat panel, and the tutorial's arrow, which may point at what the note explains.
local TOOL_PANELS = { "cheat_panel/body", "cheat_panel/fold" }
local ARROW = { "guide_panel/pointer/arrow" }

local Tip = {}

local tray, note, banner, describers, hovered
-- What the pointer rests on since it was clicked, where a click has done all that the note told of.
local dismissed
local standing, hanging = Client.Vector2(0.5, 0), Client.Vector2(0.5, 1)
-- Whether the note stands on the tray, and its height there once it has been measured; whether it made way for a banner;
-- whether a tool's panel must make way for it.
local onTray, height, toMeasure, bannerShown, overPanel

function Tip.build(hud)
    tray, note, banner, describers, hovered = hud:find("tray"), hud:find("tips/tip"), hud:find("banner"), {}, nil
    dismissed = nil
    onTray, height, toMeasure, bannerShown, overPanel = false, 0, 0, false, false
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

-- As Tip.explain, for a button that only does what the note says: once clicked, its note goes until the pointer
-- comes back to it.
function Tip.explainOnce(widget, key, action)
    Tip.explain(widget:onClick(function()
        dismissed = hovered
        Tip.refresh()
        action()
    end), key)
end

function Tip.isShown()
    return describers[hovered] ~= nil and hovered ~= dismissed and not (Cursor.card or Cursor.spell)
end

-- Whether the note stands where a tool's panel lies, which must make way for it while it is shown.
function Tip.isOverPanel()
    return overPanel and Tip.isShown()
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

-- A rectangle of any canvas, as its left, bottom, right and top in the tray's space; nothing when it is not shown.
local function boxInTray(transform)
    local screen = Client.CommonFunction.ScreenRectOf(transform)
    if screen.Width <= 0 then
        return nil
    end
    local low = Client.CommonFunction.RelativeToRectangle(tray.transform, Client.Vector2(screen.X, screen.Y))
    local high = Client.CommonFunction.RelativeToRectangle(tray.transform, Client.Vector2(screen.XMax, screen.YMax))
    return { left = low.X, bottom = low.Y, right = high.X, top = high.Y }
end

local function overlaps(box, left, bottom, right, top)
    return box and box.left < right and left < box.right and box.bottom < top and bottom < box.top
end

-- Shifts a rectangle, the note or another, sideways out of a panel's way, to the nearer side that the screen allows.
local function besidePanels(x, bottom, top, half, paths)
    for _, path in ipairs(paths or TOOL_PANELS) do
        local panel = Client.SceneObject.Find(path)
        local box = panel and boxInTray(panel.Transform)
        if overlaps(box, x - half, bottom, x + half, top) then
            local toLeft, toRight = box.left - GAP - half, box.right + GAP + half
            local leftFits, rightFits = toLeft >= -FARTHEST_X, toRight <= FARTHEST_X
            if leftFits and (not rightFits or x - toLeft <= toRight - x) then
                x = toLeft
            elseif rightFits then
                x = toRight
            end
        end
    end
    return x
end

-- Beside a panel, the note still reaches over the middle of what it explains; else it stays there, and the panel makes
-- way while the note is shown.
local function besideOrOver(x, bottom, top, half)
    local beside = besidePanels(x, bottom, top, half)
    overPanel = math.abs(beside - x) > half
    return besidePanels(overPanel and x or beside, bottom, top, half, ARROW)
end

local function place(object)
    local rect = object.Transform.Rect
    local middle = rect.Center
    local bottom = inTray(object, middle.X, rect.Y)
    local trayTop = tray.transform.Rect.YMax
    local x = math.max(-FARTHEST_X, math.min(bottom.X, FARTHEST_X))
    local half, tall = note.transform.Rect.Width / 2, note.transform.Rect.Height
    onTray = bottom.Y < trayTop
    if onTray then
        local from = trayTop + GAP
        note.transform.Pivot = standing
        note:moveTo(besideOrOver(x, from, from + tall, half), GAP)
        return
    end

    local top = bottom.Y - GAP
    local shown = bannerShown and boxInTray(banner.transform)
    if overlaps(shown, x - half, top - tall, x + half, top) then
        top = shown.bottom - GAP
    end
    note.transform.Pivot = hanging
    note:moveTo(besideOrOver(x, top - tall, top, half), top - trayTop)
end

-- How far a piece of the interface must move sideways to stand beside the tools' panels: 0 when it is clear of them.
function Tip.shiftBesidePanels(widget)
    local box = boxInTray(widget.transform)
    if not box then
        return 0
    end
    local middle = (box.left + box.right) / 2
    return besidePanels(middle, box.bottom, box.top, (box.right - box.left) / 2) - middle
end

function Tip.show(object)
    hovered = object
    if object ~= dismissed then
        dismissed = nil
    end
    if describers[object] then
        place(object)
    end
    Tip.refresh()
end

function Tip.update()
    local shown = banner:get("CanvasGroup").Alpha > 0
    local replace = shown ~= bannerShown
    bannerShown = shown
    if toMeasure > 0 then
        toMeasure = toMeasure - 1
        replace = replace or height ~= note.transform.Rect.Height
        height = note.transform.Rect.Height
    end
    -- The note's height is known a frame late, and a banner may come while it is shown.
    if replace and describers[hovered] then
        place(hovered)
    end
end

return Tip
