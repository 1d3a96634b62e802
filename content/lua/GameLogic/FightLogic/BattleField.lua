-- The table through which the client talks to the battle's scripts. It only passes things on.

local Events = require("GameLogic/FightLogic/Events")
local State = require("GameLogic/FightLogic/State")

local args = {}

BattleField = { EventArgs = args }

-- The values of an event, then perhaps its new unit or its receiver, and last its type.
function BattleField.DealEventType()
    local count = args.maxIndex
    Events.raise(args[count], table.unpack(args, 1, count - 1))
end

function BattleField:SetPlayerID(playerID)
    State.seat(playerID)
end

function BattleField:OnClickBattleInput()
    Events.raise(Events.FieldTapped)
end

return BattleField
