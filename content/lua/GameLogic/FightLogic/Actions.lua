-- What the player can do. Each action sends its command and gives true, or says why not and gives false.

local Cards = require("GameLogic/FightLogic/Cards")
local Events = require("GameLogic/FightLogic/Events")
local Flow = require("Flow")
local Objections = require("GameLogic/FightLogic/Objections")
local Sheets = require("Framework/Sheets")
local State = require("GameLogic/FightLogic/State")

local BUILD, UPGRADE, SELL, BUY_SPELL, CAST, REFRESH = 100, 101, 102, 103, 104, 105
local GIVE_UP, ASCEND, BUY_SCIENCE = 109, 115, 117

-- By the types of fight_msg_cfg. A vector is three numbers.
local BYTE, INT, VECTOR = 1, 3, 8
local ADDERS = { [BYTE] = "AddByte", [INT] = "AddInt", [VECTOR] = "AddFloat" }

local Actions = {}

-- True without an objection. With one, the player is told.
function Actions.allowed(objection, value)
    objection = State.setup.isReplay and "only_watching" or objection
    if objection then
        Events.raise(Events.Refused, objection, value)
    end
    return not objection
end

local allowed = Actions.allowed

local function send(command, ...)
    -- The simulation would drop it without a word.
    if not State.hasBegun then
        return allowed("not_begun")
    end
    local list = Client.Engine.QuickVarList.Get():AddInt(command)
    local values, index = { ... }, 1
    for _, type in ipairs(Sheets.fight_msg_cfg[command].ArgsType) do
        for _ = 1, type == VECTOR and 3 or 1 do
            list[ADDERS[type]](list, values[index])
            index = index + 1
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

-- The simulation reckons a sale on the battle as the screen will show it a step later: that step is played first, and
-- where it has changed the refund that the player was offered, the sale waits for the player to see the new one.
function Actions.sell(place, offered)
    local field = Client.BattleField.Instance
    if field and not State.setup.isReplay then
        field:PlayFramesTakenIn()
    end
    if State.outcome or not State.buildings[place] then
        return false
    end
    if not allowed(Objections.toSale(place)) then
        return false
    end
    local refund = State.refund(place)
    if offered and refund ~= offered then
        return allowed("sale_changed", refund)
    end
    -- Read before the ask goes out: no frame that the line has delivered by then can tell of it.
    local arrived = field and field.FramesArrived or 0
    if not send(SELL, place) then
        return false
    end
    State.askedToSell(place, arrived)
    return true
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

-- Where the latest spell that went was aimed: the simulation tells that it was cast, not where.
Actions.aimX, Actions.aimZ = 0, 0

function Actions.cast(skill, x, z)
    if not (allowed(Objections.toCasting(skill)) and send(CAST, skill, x, 0, z)) then
        return false
    end
    Actions.aimX, Actions.aimZ = x, z
    return true
end

function Actions.research(id)
    return allowed(Objections.toScience(id)) and send(BUY_SCIENCE, id)
end

function Actions.giveUp()
    if State.setup.isReplay then
        Flow.toMenu()
        return true
    elseif State.rules.isLocal and (State.setup.practice or not State.hasBegun) then
        -- Ended on the screen alone. The simulation may have ended in a step that the screen has not played yet: as a
        -- give-up that it hears would then be too late, its end stands; and no end of its own is played after this one.
        local field = Client.BattleField.Instance
        field:PlayFramesTakenIn()
        if not State.outcome then
            field.IsBattleEnd = true
            State.finish(State.side)
        end
        return true
    elseif not State.rules.isLocal and not require("Online/Session").isHeard(State.setup) then
        -- Without a line no one would hear it: the battle is left, as Leave does. (The session is required late, since
        -- it needs the cursor, which needs these actions.)
        Flow.toMenu()
        return true
    end
    return send(GIVE_UP)
end

return Actions
