-- The spell bar. The first click buys a spell, and every later one takes it up for aiming.

local Actions = require("GameLogic/FightLogic/Actions")
local Cards = require("GameLogic/FightLogic/Cards")
local Cursor = require("GameLogic/FightLogic/Cursor")
local Objections = require("GameLogic/FightLogic/Objections")
local Playable = require("GameLogic/Hud/Playable")
local Price = require("GameLogic/Hud/Price")
local Sheets = require("Framework/Sheets")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")
local Tip = require("GameLogic/Hud/Tip")

local Spells = {}

local buttons

local function isLearnt(skill)
    return State.spellReadyAt[skill] ~= nil
end

-- The tag shows the power that a spell needs until the player has it, and its gold price after: the tip says so.
local function usage(skill)
    local seconds = Sheets.skill_cfg[skill].CD
    if isLearnt(skill) then
        return Texts.get("spell_cast_tip", seconds)
    end
    local objection, power = Objections.toLearning(skill)
    if objection == "need_power" then
        return Texts.get("spell_unlock_tip", power, State.power, State.spellPrice(skill), seconds)
    end
    return Texts.get("spell_buy_tip", State.spellPrice(skill), seconds)
end

local function addButton(bar, index, skill)
    local look = Cards.spellLook(skill)
    local button = bar:add("hud_spell", "spell" .. index):tint(look.colour)
    button:find("picture"):sprite(look.icon)
    Playable.bind(button, function()
        return Cursor.spell == skill
    end, function()
        if isLearnt(skill) then
            Cursor.takeSpell(skill)
        else
            Actions.learn(skill)
        end
    end)
    Tip.describe(button, function()
        local key = "spell_" .. Cards.spellKind(skill)
        return Texts.get(key), Texts.get(key .. "_tip") .. "\n" .. usage(skill)
    end)
    return button
end

function Spells.build(hud)
    buttons = {}
    for index, skill in ipairs(State.rules.spells) do
        buttons[skill] = addButton(hud:find("tray/spells"), index, skill)
    end
end

local function showOffer(button, skill)
    local objection, power = Objections.toLearning(skill)
    button:find("lock"):show(objection and objection ~= "need_gold")
    button:find("shade"):fill(objection and 1 or 0)
    if objection == "need_power" then
        Price.show(button:find("price"), power, false, "icon_power")
    else
        Price.show(button:find("price"), State.spellPrice(skill), not objection)
    end
end

function Spells.refresh()
    for skill, button in pairs(buttons) do
        button:find("halo"):show(Cursor.spell == skill)
        button:find("state"):show(isLearnt(skill))
        if isLearnt(skill) then
            button:find("lock"):show(false)
            button:find("price"):show(false)
        else
            showOffer(button, skill)
        end
    end
end

function Spells.tick()
    for skill, button in pairs(buttons) do
        if isLearnt(skill) then
            local readyAt = State.spellReadyAt[skill]
            local seconds = State.secondsUntil(readyAt)
            button:find("shade"):fill(math.max(readyAt - State.time, 0) / Sheets.skill_cfg[skill].CD)
            button:find("state"):text(seconds > 0 and seconds or Texts.get("ready")):tint(seconds > 0 and "#ffffff" or "#a0f0a0")
        end
    end
end

return Spells
