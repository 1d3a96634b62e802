-- The table through which the client talks to the battle's scripts. It only passes things on.

local Events = require("GameLogic/FightLogic/Events")
local State = require("GameLogic/FightLogic/State")

local args = {}

BattleField = { EventArgs = args }

-- A recording holds what every player was told, and a server may send one player what it tells another: an event
-- addressed to another player alone is not this player's. The end is the battle's, whoever it is addressed to, and the
-- client has stopped the battle on it already. The client names the sole receiver apart, since the values before the
-- type may hold a player of the client's own, as a trap holds its unit's owner.
local function isForAnother(count)
    local receiver = args.receiver
    return receiver ~= nil and receiver ~= State.playerID and args[count] ~= Events.BattleEnd
end

-- The values of an event, then perhaps its new unit or its receiver, and last its type.
function BattleField.DealEventType()
    local count = args.maxIndex
    if not isForAnother(count) then
        Events.raise(args[count], table.unpack(args, 1, count - 1))
    end
end

function BattleField:ReconnectClear()
    Events.raise(Events.Cleared)
end

-- The snapshot's hand, as "101|205|". Its own events may deal the same hand again.
function BattleField:RcSoliderCards(cards)
    Events.raise(Events.Hand, cards)
end

function BattleField:RcAllData(snapshot)
    Events.raise(Events.Restored, snapshot)
end

function BattleField:SetPlayerID(playerID)
    State.seat(playerID)
end

function BattleField:OnClickBattleInput()
    Events.raise(Events.FieldTapped)
end

return BattleField
