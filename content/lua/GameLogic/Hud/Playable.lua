-- How a card or a spell is played: click it and then the field, or drag it there.

local Cursor = require("GameLogic/FightLogic/Cursor")

-- Interface units from the bottom of the screen within which a drag is taken back.
local TRAY_HEIGHT = 140

local Input, LEFT_BUTTON = Client.Input, Client.MouseButton.Left

local Playable = {}

-- The button of the last drag, and whether that button's card or spell is held. A drag that the window loses is never
-- told to end, and a key may take up something else while the drag goes on: letting go then plays nothing. A button
-- taken away with its interface in the middle of a drag is not told either, so the mouse button is asked too.
local dragged, isDraggedHeld

-- Whether what is held was dragged out of the hand and is played by letting go.
function Playable.isDragged()
    return dragged ~= nil and dragged.IsDragged and Input.ButtonIsDown(LEFT_BUTTON) and isDraggedHeld()
end

-- Whether a drag let go there lands on the field. Let go over the tray, or out of the window, where the player cannot
-- see what lies, it is taken back.
local function isOverField(screenPoint)
    local screen = Client.Screen
    local aboveTray = screenPoint.Y / screen.Height > TRAY_HEIGHT / Client.UIRoot.ScreenSize.Y
    return aboveTray and screenPoint.Y < screen.Height and screenPoint.X >= 0 and screenPoint.X < screen.Width
end

-- Gives the function that a click calls, for a key to call too.
function Playable.bind(widget, isHeld, take)
    local function toggle()
        if isHeld() then
            Cursor.clear()
        else
            take()
        end
    end

    local button = widget:onClick(toggle):get("UIScaleButton")
    button:SetDragEvent(function()
        dragged, isDraggedHeld = button, isHeld
        if not isHeld() then
            take()
        end
    end, nil, function(screenPoint)
        dragged = nil
        if isHeld() and isOverField(screenPoint) then
            Cursor.useAt(screenPoint)
        end
    end)
    return toggle
end

return Playable
