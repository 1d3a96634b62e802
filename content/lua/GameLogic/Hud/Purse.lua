-- Gold and power, and the two ways to invest besides building: the god's grade and the sciences.

local Actions = require("GameLogic/FightLogic/Actions")
local Objections = require("GameLogic/FightLogic/Objections")
local Price = require("GameLogic/Hud/Price")
local Sciences = require("GameLogic/Hud/Sciences")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")
local Tip = require("GameLogic/Hud/Tip")

local Purse = {}

local tray, shownGold

local function describeAscent()
    local grade = State.grade()
    return Texts.get("ascend"), Texts.get("ascend_tip_" .. grade.level, grade.NeedPower, grade.NeedGold)
end

function Purse.build(hud)
    tray, shownGold = hud:find("tray"), 0
    Tip.explain(tray:find("gold"), "gold")
    Tip.explain(tray:find("power"), "power")
    Tip.describe(tray:find("ascend"):onClick(Actions.ascend), describeAscent)
    Tip.explain(tray:find("sciences"):show(#State.rules.sciences > 0), "sciences")
    tray:find("sciences"):onClick(function()
        Sciences:open()
    end)
end

local function canResearch()
    for _, id in ipairs(State.rules.sciences) do
        if not Objections.toScience(id) then
            return true
        end
    end
    return false
end

function Purse.refresh()
    if State.gold > shownGold then
        tray:find("gold/amount"):pop(1.25)
    end
    shownGold = State.gold
    tray:find("gold/amount"):text(State.gold)
    tray:find("power/amount"):text(State.power)

    tray:find("sciences"):sprite(canResearch() and "button_blue" or "button_slate")
    Price.show(tray:find("sciences/price"), State.scienceCoins(), true, "icon_science")
end

function Purse.tick()
    local button, grade = tray:find("ascend"), State.grade()
    local objection, value = Objections.toAscent()
    button:sprite(objection and "button_slate" or "button_blue")
    if objection == "no_god" then
        -- Before the battle has told of the god, or after its fall, there is nothing to raise and no price to pay.
        Price.show(button:find("price"), nil)
    elseif objection == "ascending" then
        Price.show(button:find("price"), value, true, "icon_up")
    elseif objection == "need_power" then
        Price.show(button:find("price"), value, false, "icon_power")
    else
        Price.show(button:find("price"), grade.UpgradeID > 0 and grade.NeedGold, State.gold >= grade.NeedGold)
    end
end

return Purse
