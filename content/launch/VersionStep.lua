-- The launcher's version step. With no "ams_url" configured it makes no request, and the game starts as it was shipped.

local json = require("rapidjson")
local Versions = Client.Game.Launcher.VerDataManager

local SLOT = 3
local MAX_REQUESTS = 6
local UNKNOWN = -1

local data = { localVer = UNKNOWN, zipVer = UNKNOWN, svrVer = UNKNOWN, svrGameVer = UNKNOWN, suggestGameVer = UNKNOWN }
local step = { Data = data }
local node = Client.Game.Launcher.LuaLauncherNode(SLOT, step)
local requests = 0

local function finish()
    Versions.DataVer = math.max(data.localVer, data.zipVer, data.svrVer)
    Client.SDKProxy.Instance:InitCrashReporter(Versions.DataVer)
    node:LuaComp()
end

local function number(value)
    local whole = math.tointeger(tonumber(value))
    return whole and whole >= 0 and whole < 1 << 31 and whole or UNKNOWN
end

local function text(value)
    return type(value) == "string" and value or ""
end

local function onReply(body)
    local reply = json.decode(body)
    local version = type(reply) == "table" and reply.version
    if type(version) == "table" then
        data.svrVer = number(version.data_ver)
        data.svrGameVer = number(version.game_ver)
        data.suggestGameVer = number(version.suggest_game_ver)
        Versions.CdnUrl = text(version.cdn)
        Versions.ForceUrl = text(version.force_url)
        Versions.ForceDesc = text(version.desc)
    end
    finish()
end

local function request()
    if not Client.AppConst.IsNetworkReachable then
        return node:LuaDisconnect(true)
    elseif requests == MAX_REQUESTS then
        return finish()
    end

    requests = requests + 1
    node:LuaExecuting()
    Client.Engine.HttpHelper.Instance:RequestVer(
        math.max(data.localVer, data.zipVer),
        Versions.Instance:GetIntByConfig("game_ver"),
        Versions.Instance:GetStringByConfig("channelID"),
        Client.SDKProxy.Instance:GetMRChannelID(),
        onReply,
        request
    )
end

function step.Begin()
    data.localVer = Client.Preferences.GetInt("LOCAL_VER_KEY", UNKNOWN)
    data.zipVer = Versions.Instance:GetIntByConfig("data_ver")
    if Client.AppConst.AmsUrl == "" then
        finish()
    else
        request()
    end
end

step.Reconnect = request

return node
