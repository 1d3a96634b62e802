-- The card beside the chosen building, with which it is upgraded or sold.

local Actions = require("GameLogic/FightLogic/Actions")
local Cards = require("GameLogic/FightLogic/Cards")
local Cursor = require("GameLogic/FightLogic/Cursor")
local Field = require("GameLogic/FightLogic/Field")
local Objections = require("GameLogic/FightLogic/Objections")
local Panel = require("Framework/Panel")
local Price = require("GameLogic/Hud/Price")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")
local Tip = require("GameLogic/Hud/Tip")

-- The card stands beside the camp, at the height of the chosen building, so that it covers none of the places that
-- the player clicks next; and between the round's banner and the line of advice, which would hide it or be hidden.
-- In interface units: the room kept around it, and how high a figure stands over its place.
local GAP, FIGURE_HEIGHT = 10, 1.6

local Building = {}

local anchor, card, banner, hint, shownPlace
-- The refund that the card shows: the one that a click on Sell was offered.
local offered
local point = Client.Vector3(0, 0, 0)

local function chosen()
    return State.buildings[Cursor.place]
end

local function whenChosen(action)
    return function()
        if chosen() then
            action(Cursor.place)
        end
    end
end

local function describeUpgrade()
    local id = chosen() and Cards.upgradeOf(chosen().id)
    if id and Objections.endsAscent(Cursor.place) then
        return Cards.name(id), Cards.stats(id) .. "\n" .. Texts.get("hero_last_upgrade")
    elseif id then
        return Cards.name(id), Cards.stats(id)
    end
    return Texts.get("upgrade"), Texts.get("top_level")
end

-- A hero goes back for nothing once it has fought, where another building gives half; what a teammate paid for gives
-- the player nothing.
local function describeSale()
    local building = chosen()
    local key = building and building.byAlly and "ally_sell_tip"
        or building and Cards.isHero(building.id) and "hero_sell_tip"
        or "sell_tip"
    return Texts.get("sell"), Texts.get(key)
end

function Building.build(hud)
    anchor, card, shownPlace = hud:find("building"), hud:find("building/card"), nil
    banner, hint = hud:find("banner"), hud:find("tray/hint")
    Tip.describe(card:find("upgrade"):onClick(whenChosen(Actions.upgrade)), describeUpgrade)
    Tip.describe(
        card:find("sell"):onClick(whenChosen(function(place)
            Actions.sell(place, offered)
        end)),
        describeSale
    )
end

-- A point of the field, in the space in which the card's anchor stands.
local function onHud(x, height, z)
    point.X, point.Y, point.Z = x, height, z
    return Client.CommonFunction.WorldToLocalPos(point, anchor.transform.Parent)
end

-- How far across the interface the camp's places and their figures reach.
local function campSpan()
    local left, right = math.huge, -math.huge
    for place = 1, Field.PLACE_COUNT do
        local x, z = Field.place(State.playerID, place)
        for _, dx in ipairs({ -Field.PLACE_SIZE / 2, Field.PLACE_SIZE / 2 }) do
            local at = onHud(x + dx, 0, z)
            left, right = math.min(left, at.X), math.max(right, at.X)
        end
    end
    return left - GAP, right + GAP
end

-- The bottom or the top of a widget's rectangle, in the space in which the card's anchor stands.
local function edge(widget, top)
    local rect = widget.transform.Rect
    local world = widget.transform:TransformPoint(Client.Vector3(rect.Center.X, top and rect.YMax or rect.Y, 0))
    return anchor.transform.Parent:InverseTransformPoint(world).Y
end

local function between(value, low, high)
    return math.max(low, math.min(value, high))
end

-- Beside the camp on the side nearer to the building, or on the other where that side has no room on the screen.
local function besideCamp(at)
    local size, room = card.transform.Rect, anchor.transform.Parent.Rect
    local left, right = campSpan()
    local toLeft, toRight = left - size.Width / 2, right + size.Width / 2
    local leftFits, rightFits = toLeft - size.Width / 2 >= room.X, toRight + size.Width / 2 <= room.XMax
    local nearerLeft = at.X - left < right - at.X
    local x = ((nearerLeft and leftFits) or not rightFits) and toLeft or toRight
    local low, high = edge(hint, true) + GAP + size.Height / 2, edge(banner, false) - GAP - size.Height / 2
    return between(x, room.X + size.Width / 2, room.XMax - size.Width / 2), between(at.Y, low, high)
end

local function moveTo(place)
    local x, z = Field.place(State.playerID, place)
    Client.CommonFunction.FollowPosition(anchor.object, Client.Vector3(x, 0, z), Panel.root, anchor.transform.Parent, 0)
    local at = onHud(x, FIGURE_HEIGHT, z)
    local cardX, cardY = besideCamp(at)
    local ground = onHud(x, 0, z)
    card:moveTo(cardX - ground.X, cardY - ground.Y):pop(0.8)
end

function Building.refresh()
    local place = Cursor.place
    anchor:show(place)
    if place and place ~= shownPlace then
        moveTo(place)
    elseif shownPlace and not place then
        Tip.show(nil)
    end
    shownPlace = place
    if not place then
        return
    end

    local id = chosen().id
    local upgrade, objection = Cards.upgradeOf(id), Objections.toUpgrade(place)
    card:find("title"):text(Cards.name(id))
    card:find("stats"):text(Cards.stats(id))
    card:find("upgrade"):sprite(objection and "button_slate" or "button_blue")
    local kept = Objections.toSale(place)
    card:find("sell"):sprite(kept and "button_slate" or "button_red")
    Price.show(card:find("upgrade/price"), upgrade and State.upgradePrice(upgrade), objection ~= "need_gold")
    offered = not kept and State.refund(place) or nil
    Price.show(card:find("sell/price"), offered, true)
end

return Building
