-- Where game_config.txt says that the battle server and its replay service are.

local config = Client.Game.Launcher.VerDataManager.Instance

local Server = {}

-- No connection has a port above this.
local MAX_PORT = 65535

-- The host and the port; nil when the game has no server. A port that no connection can have is 0, which fails the
-- connect as a server that cannot be reached does, where a number too large for one would stop the game's call.
function Server.address()
    local host, port = config:GetStringByConfig("battle_server"):match("^(.+):(%d+)$")
    port = tonumber(port)
    if port and port > MAX_PORT then
        port = 0
    end
    return host, port
end

-- Nil when there is no such service.
function Server.replayUrl()
    return config:GetStringByConfig("replay_url"):match("^.+$")
end

return Server
