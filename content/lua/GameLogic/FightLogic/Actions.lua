-- What the player can do. Each action sends its command and gives true, or says why not and gives false.

local Cards = require("GameLogic/FightLogic/Cards")
local Events = require("GameLogic/FightLogic/Events")
local Objections = require("GameLogic/FightLogic/Objections")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")

local BUILD, UPGRADE, SELL, BUY_SPELL, CAST, REFRESH, GIVE_UP, ASCEND, BUY_SCIENCE = 100, 101, 102, 103, 104, 105, 109, 115, 117

local Actions = {}

-- True without an objection. With one, the player is told.
function Actions.allowed(objection, value)
    if objection then
        Events.raise(Events.Refused, Texts.get(objection, value))
    end
    return not objection
end

local allowed = Actions.allowed

local function send(...)
    -- The simulation would drop it without a word.
    if not State.hasBegun then
        return allowed("not_begun")
    end
    local list = Client.Engine.QuickVarList.Get()
    for _, value in ipairs({ ... }) do
        if math.type(value) == "float" then
            list:AddFloat(value)
        else
            list:AddInt(value)
        end
    end
    Client.CommonFunction.SendFightMsg(list)
    return true
end

function Actions.build(id, place)
    return allowed(Objections.toPlace(place)) and allowed(Objections.toCard(id)) and send(BUILD, id, place)
end

function Actions.upgrade(place)
    return allowed(Objections.toUpgrade(place)) and send(UPGRADE, Cards.upgradeOf(State.buildings[place].id), place)
end

function Actions.sell(place)
    return allowed(Objections.toSale(place)) and send(SELL, place)
end

function Actions.refresh()
    return allowed(Objections.toRefresh()) and send(REFRESH)
end

function Actions.ascend()
    return allowed(Objections.toAscent()) and send(ASCEND)
end

function Actions.learn(skill)
    return allowed(Objections.toLearning(skill)) and send(BUY_SPELL, skill, (Objections.nextSpellSlot()))
end

function Actions.cast(skill, x, z)
    return allowed(Objections.toCasting(skill)) and send(CAST, skill, x + 0.0, 0.0, z + 0.0)
end

function Actions.research(id)
    return allowed(Objections.toScience(id)) and send(BUY_SCIENCE, id)
end

function Actions.giveUp()
    if State.rules.isLocal and (State.setup.practice or not State.hasBegun) then
        State.finish(State.side)
        return true
    end
    return send(GIVE_UP)
end

return Actions
