-- The test scene's pretended server: it answers the scripts' messages at once, from the data of InitSvrData.lua.

local json = require("rapidjson")
local pb = require("pb")

SimulateSvr = { data = {} }

local answers = {
    [NetMsgDefine.gm] = function(request)
        return { result = "pretended " .. request.command }
    end,
    [NetMsgDefine.get_explore_reward] = function(request)
        return { gold = SimulateSvr.data.chapterGold[request.chapter_id] }
    end,
}

function Network:transmit(message, body)
    local reply = answers[message](pb.decode(message.request, body))
    print(("SimulateSvr answers %d with %s"):format(message.id, json.encode(reply)))
    self:receiveReply(message, reply)
end
