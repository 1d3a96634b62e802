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
    tray, shownGold = hud:find("tray"), nil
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

-- The gold pops as it rises. Until the battle has told it, no figure stands, and the first that it tells is no rise.
local function showGold()
    local amount = tray:find("gold/amount")
    if not State.isGoldKnown then
        amount:text("")
        return
    elseif shownGold and State.gold > shownGold then
        amount:pop(1.25)
    end
    shownGold = State.gold
    amount:text(State.gold)
end

function Purse.refresh()
    showGold()
    tray:find("power/amount"):text(State.power)

    tray:find("sciences"):sprite(canResearch() and "button_blue" or "button_slate")
    Price.show(tray:find("sciences/price"), State.scienceCoins(), true, "icon_science")
end

-- The tag names a price only where gold or power alone holds the god back, since it tells how much is lacking. With no
-- god, at the top grade, or where a hero is wanting, no gold would raise it, and the button is slate and bare.
function Purse.tick()
    local button, grade = tray:find("ascend"), State.grade()
    local objection, value = Objections.toAscent()
    local tag = button:find("price")
    button:sprite(objection and "button_slate" or "button_blue")
    if objection == "ascending" then
        Price.show(tag, value, true, "icon_up")
    elseif objection == "need_power" then
        Price.show(tag, value, false, "icon_power")
    elseif objection == nil or objection == "need_gold" then
        Price.show(tag, grade.NeedGold, objection == nil)
    else
        Price.show(tag, nil)
    end
end

return Purse
