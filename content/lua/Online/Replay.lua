-- Watching the last online battle again, from the seat that the player had.

local Battles = require("GameLogic/Battles")
local Flow = require("Flow")
local Notice = require("Screens/Notice")
local Server = require("Online/Server")
local Sheets = require("Framework/Sheets")

local PREFERENCE = "last_battle"

-- The notice for each word of a refused recording.
local REFUSALS = { damaged = "replay_damaged", too_large = "replay_too_large" }

local Replay = {}

local loading -- the battle's root, until its recording has come
local watching -- the battle's root, while its recording plays

-- Written at once, as a win is: a kill within the second for which settings are gathered would lose the only way back
-- to the battle just ended. The session writes it once a battle, as the battle's end is told.
function Replay.remember(setup)
    Client.Preferences.SetString(PREFERENCE, ("%d %d %d"):format(setup.battleID, setup.fightID, setup.playerID))
    Client.Preferences.Save()
end

-- An int32, as the server gives its ids; nil for any other text, or a number past that range.
local function int32(text)
    local number = text and math.tointeger(tonumber(text))
    return number and number >= -0x80000000 and number <= 0x7fffffff and number or nil
end

-- Its set-up; nil when there is none to watch.
function Replay.last()
    -- A battle's id is any int32 that its server gives, a negative one too.
    local battleID, fightID, playerID = Client.Preferences.GetString(PREFERENCE, ""):match("^(%d+) (%-?%d+) (%d+)$")
    battleID, fightID, playerID = int32(battleID), int32(fightID), int32(playerID)
    if not (Server.replayUrl() and battleID and fightID and playerID and Sheets.battle_cfg[battleID]) then
        return nil
    end
    local setup = Battles.online("replay", battleID, fightID, playerID)
    setup.isReplay = true
    return setup
end

function Replay.watch(setup)
    Client.Game.Launcher.VerDataManager.VideoUrl = Server.replayUrl()
    Flow.toBattle(setup)
end

function Replay.enter(field)
    loading = field
    Notice:show("replay_loading", "cancel", Flow.toMenu)
end

function Replay.update()
    -- A battle that the player is leaving tells nothing more, however its recording has come or played.
    if Flow.isTravelling() then
        return
    end
    -- A recording that stops short of the battle's end would leave the battle standing still for good.
    if watching and watching:IsRecordPlayedOut() then
        watching = nil
        Notice:show("replay_cut", "menu", Flow.toMenu)
        return
    end
    if not (loading and loading:IsRecordLoaded()) then
        return
    end
    local recording = loading.mBattleRecordFrame
    if #recording.mSyncFrameEventDatas > 0 then
        Notice:close()
        watching = loading
    else
        -- A recording that came and was refused says why, rather than pass for one that holds no battle.
        Notice:show(REFUSALS[recording.Refusal] or "replay_failed", "menu", Flow.toMenu)
    end
    loading = nil
end

function Replay.leave()
    loading, watching = nil, nil
end

return Replay
