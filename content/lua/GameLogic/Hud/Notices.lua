-- What is announced for a moment: why something was refused, and the turns of the battle.

local Events = require("GameLogic/FightLogic/Events")
local Field = require("GameLogic/FightLogic/Field")
local Goal = require("GameLogic/Hud/Goal")
local Sheets = require("Framework/Sheets")
local Sounds = require("Framework/Sounds")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")
local Tip = require("GameLogic/Hud/Tip")

local FADE_SECONDS = 0.3
local REFUSAL_SECONDS, BANNER_SECONDS, OPENING_SECONDS = 2.2, 2, 4
local SALARY = 2
local REFUSALS_TO_FAIL = 2
-- Where a refusal stands over the tray, unless a tip stands there.
local REFUSAL_Y = 144

local Notices = {}

local refusal, banner -- each a widget, and the seconds that it has left
local lastGold, salary
-- The refusals of the player's own give-up while it is put to the team; nil when none is.
local refusals
local on = {}

local function show(texts)
    local title, subtitle = texts()
    banner.widget:find("title"):text(title)
    banner.widget:find("subtitle"):text(subtitle)
    banner.language = Texts.language()
    return banner.widget:find("title")
end

-- Texts gives the title and the subtitle in the language of the moment: a banner that shows while the player changes
-- the language is written again in the new one.
local function announce(texts, seconds)
    -- The guide has the player's attention.
    if State.setup.tutorial then
        return
    end
    banner.texts = texts
    show(texts):pop(1.4)
    banner.left = seconds or BANNER_SECONDS
end

-- A refusal, as a banner, is written again in the language that the player chooses while it shows.
local function writeRefusal()
    refusal.widget:find("label"):text(Texts.get(refusal.key, refusal.value))
    refusal.language = Texts.language()
end

on[Events.Refused] = function(key, value)
    Sounds.play("refuse")
    refusal.key, refusal.value = key, value
    writeRefusal()
    refusal.widget:pop(1.15)
    refusal.left = REFUSAL_SECONDS
end

on[Events.Lack] = function(lack)
    local key = "lack_" .. lack
    Events.raise(Events.Refused, Texts.find(key) and key or "lack")
end

-- No answer comes when the countdown runs out, so the player is told its length when the team is asked. Only one vote
-- runs at a time: a teammate's starts after the player's own has ended, and its answers are not his.
on[Events.GiveUpAsked] = function(playerID)
    refusals = nil
    if playerID ~= State.playerID then
        return
    end
    refusals = 0
    -- A countdown below 0 lapses at the battle's next step, as one of 0 does.
    local seconds = math.max(Sheets.constant("SurrenderCountdown"), 0)
    announce(function()
        return Texts.get("give_up_put"), Texts.get("give_up_put_time", seconds)
    end, OPENING_SECONDS)
end

-- An agreement ends the battle, which says so itself.
on[Events.GiveUpAnswered] = function(playerID, agrees)
    if not refusals or agrees ~= 0 or playerID == State.playerID then
        return
    end
    refusals = refusals + 1
    if refusals < REFUSALS_TO_FAIL then
        return Events.raise(Events.Refused, "give_up_refused_once")
    end
    refusals = nil
    Events.raise(Events.Refused, "give_up_refused")
end

on[Events.Gold] = function(gold, reason)
    if reason == SALARY then
        salary = gold - lastGold
    end
    lastGold = gold
end

on[Events.Round] = function(round)
    Sounds.play("round")
    local key, paid = round == State.rules.battle.FinalRound and "final_round" or "round_number", salary
    announce(function()
        return Texts.get(key, round), Texts.get("salary", paid)
    end)
end

on[Events.Title] = function(playerID, title)
    local breakout = Field.sideOf(playerID) == State.side and "own_breakout" or "enemy_breakout"
    announce(function()
        return Texts.get("title_" .. title), Texts.get(breakout)
    end)
end

on[Events.GodAscended] = function(lane, side)
    if lane == State.lane and side == State.side then
        Sounds.play("upgrade")
        local level = State.grade().level
        announce(function()
            return Texts.get("ascended"), Texts.get("ascended_" .. level)
        end)
    end
end

local function onPurchase(playerID)
    if playerID == State.playerID then
        Sounds.play("upgrade")
    end
end

on[Events.SpellBought] = onPurchase
on[Events.ScienceBought] = onPurchase

function Notices.build(hud)
    refusal, banner = { widget = hud:find("refusal"), left = 0, lift = 0 }, { widget = hud:find("banner"), left = 0 }
    lastGold, salary, refusals = 0, 0, nil
    for event, listener in pairs(on) do
        Events.on(event, listener)
    end
    announce(function()
        return Texts.get(State.setup.title or State.setup.name or "skirmish"), Goal.text()
    end, OPENING_SECONDS)
end

function Notices.refresh()
    if banner.left > 0 and banner.language ~= Texts.language() then
        show(banner.texts)
    end
    if refusal.left > 0 and refusal.language ~= Texts.language() then
        writeRefusal()
    end
end

-- A refusal stands on the line of advice over the tray, which gives way to it.
function Notices.isRefusing()
    return refusal.left > 0
end

local function fade(notice, seconds)
    notice.left = math.max(notice.left - seconds, 0)
    notice.widget:alpha(math.min(notice.left / FADE_SECONDS, 1))
end

function Notices.update(seconds)
    local lift = Tip.heightOverTray()
    if lift ~= refusal.lift then
        -- Lifted over a tip, it may reach a tool's panel over the battle, as the tip does.
        refusal.lift = lift
        refusal.widget:moveTo(0, REFUSAL_Y + lift)
        refusal.widget:moveTo(Tip.shiftBesidePanels(refusal.widget), REFUSAL_Y + lift)
    end
    fade(refusal, seconds)
    fade(banner, seconds)
end

return Notices
