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

-- Interface units from a building to the middle of its card. The far rows have no room above them.
local ABOVE, BELOW = 140, -112

local Building = {}

local anchor, card, shownPlace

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
    if id then
        return Cards.name(id), Cards.stats(id)
    end
    return Texts.get("upgrade"), Texts.get("top_level")
end

function Building.build(hud)
    anchor, card, shownPlace = hud:find("building"), hud:find("building/card"), nil
    Tip.describe(card:find("upgrade"):onClick(whenChosen(Actions.upgrade)), describeUpgrade)
    Tip.explain(card:find("sell"):onClick(whenChosen(Actions.sell)), "sell")
end

local function moveTo(place)
    local x, z = Field.place(State.playerID, place)
    Client.CommonFunction.FollowPosition(anchor.object, Client.Vector3(x, 0, z), Panel.root, anchor.transform.Parent, 0)
    card:moveTo(0, z > Field.laneZ(State.lane) and BELOW or ABOVE):pop(0.8)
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
    card:find("sell"):sprite(Objections.toSale(place) and "button_slate" or "button_red")
    Price.show(card:find("upgrade/price"), upgrade and State.upgradePrice(upgrade), objection ~= "need_gold")
    Price.show(card:find("sell/price"), State.refund(place), true)
end

return Building
