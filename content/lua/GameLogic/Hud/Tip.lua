-- The note that explains whatever the mouse rests on.

local Cursor = require("GameLogic/FightLogic/Cursor")
local Texts = require("Framework/Texts")

local FARTHEST_X = 495

local Tip = {}

local tray, note, describers, hovered

function Tip.build(hud)
    tray, note, describers, hovered = hud:find("tray"), hud:find("tray/tip"), {}, nil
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

function Tip.refresh()
    note:show(Tip.isShown())
    if Tip.isShown() then
        local title, text = describers[hovered]()
        note:find("title"):text(title)
        note:find("body"):text(text)
    end
end

function Tip.show(object)
    hovered = object
    if describers[object] then
        local middle = object.Transform:TransformPoint(Client.Vector3(object.Transform.Rect.Center, 0))
        local x = tray.transform:InverseTransformPoint(middle).X
        note:moveTo(math.max(-FARTHEST_X, math.min(x, FARTHEST_X)), 4)
    end
    Tip.refresh()
end

return Tip
