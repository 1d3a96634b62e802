-- Where game_config.txt says that the battle server and its replay service are.

local config = Client.Game.Launcher.VerDataManager.Instance

local Server = {}

-- The host and the port; nil when the game has no server.
function Server.address()
    local host, port = config:GetStringByConfig("battle_server"):match("^(.+):(%d+)$")
    return host, tonumber(port)
end

-- Nil when there is no such service.
function Server.replayUrl()
    return config:GetStringByConfig("replay_url"):match("^.+$")
end

return Server
