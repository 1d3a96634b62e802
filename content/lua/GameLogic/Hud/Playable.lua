-- How a card or a spell is played: click it and then the field, or drag it there.

local Cursor = require("GameLogic/FightLogic/Cursor")

-- Interface units from the bottom of the screen within which a drag is taken back.
local TRAY_HEIGHT = 140

local Input, LEFT_BUTTON = Client.Input, Client.MouseButton.Left

local Playable = {}

-- Whether what is held was dragged out of the hand and not yet let go of. A drag that the window loses is never told
-- to end, so the button is asked too.
local dragging = false

function Playable.isDragged()
    dragging = dragging and not Cursor.isEmpty() and Input.ButtonIsDown(LEFT_BUTTON)
    return dragging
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

    widget:onClick(toggle):get("UIScaleButton"):SetDragEvent(function()
        if not isHeld() then
            take()
        end
        dragging = isHeld()
    end, nil, function(screenPoint)
        dragging = false
        if isHeld() and screenPoint.Y / Client.Screen.Height > TRAY_HEIGHT / Client.UIRoot.ScreenSize.Y then
            Cursor.useAt(screenPoint)
        end
    end)
    return toggle
end

return Playable
