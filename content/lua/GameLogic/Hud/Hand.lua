-- The cards in the player's hand, and the button that deals new ones.

local Actions = require("GameLogic/FightLogic/Actions")
local Cards = require("GameLogic/FightLogic/Cards")
local Cursor = require("GameLogic/FightLogic/Cursor")
local Objections = require("GameLogic/FightLogic/Objections")
local Playable = require("GameLogic/Hud/Playable")
local Price = require("GameLogic/Hud/Price")
local Sheets = require("Framework/Sheets")
local Sounds = require("Framework/Sounds")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")
local Tip = require("GameLogic/Hud/Tip")

local SLOTS = 7
local LIFT = 14

local KEY_ZERO = Client.Key.Digit0

local Hand = {}

local panel, cards, toggles, refreshButton, shownHand

local function addCard(slot)
    local card = panel:find("tray/hand"):add("hud_card", "card" .. slot)
    card:find("face/key"):text(slot)
    toggles[slot] = Playable.bind(card, function()
        return Cursor.slot == slot
    end, function()
        Cursor.takeCard(slot)
    end)
    Tip.describe(card, function()
        local id = State.hand[slot]
        return Cards.name(id), "<b>" .. Cards.stats(id) .. "</b>\n" .. Cards.story(id)
    end)
    return card
end

function Hand.build(hud)
    panel, cards, toggles, shownHand = hud, {}, {}, State.hand
    for slot = 1, SLOTS do
        cards[slot] = addCard(slot)
    end
    refreshButton = hud:find("tray/refresh"):onClick(Actions.refresh)
    Tip.explain(refreshButton, "refresh")
end

-- An empty slot holds 0, which has no row.
local function rowIn(slot)
    return Sheets.building_cfg[State.hand[slot] or 0]
end

local function showCard(face, slot, id, row)
    local objection = Objections.toCard(id)
    face:moveTo(0, Cursor.slot == slot and LIFT or 0)
    face:find("halo"):show(Cursor.slot == slot)
    face:find("tile"):tint(Cards.colour(id))
    face:find("picture"):sprite(row.CardIcon)
    face:find("title"):text(Cards.name(id))
    face:find("shade"):show(objection)
    face:find("lock"):show(objection and objection ~= "need_gold")
    Price.show(face:find("price"), row.GoldCost, State.gold >= row.GoldCost)
end

function Hand.refresh()
    local isNew = shownHand ~= State.hand
    shownHand = State.hand
    if isNew then
        Sounds.play("shuffle")
    end
    for slot, card in ipairs(cards) do
        local row = rowIn(slot)
        card:show(row)
        if row then
            showCard(card:find("face"), slot, State.hand[slot], row)
        end
        if row and isNew then
            card:find("face"):pop(0.6)
        end
    end
end

function Hand.tick()
    local objection, seconds = Objections.toRefresh()
    refreshButton:sprite(objection and "button_slate" or "button_blue")
    refreshButton:find("caption"):text(objection == "need_time" and seconds or Texts.get("refresh"))
end

function Hand.update()
    for slot = 1, SLOTS do
        if panel.keyWentDown(KEY_ZERO + slot) and rowIn(slot) and panel:isInFront() then
            toggles[slot]()
        end
    end
end

return Hand
