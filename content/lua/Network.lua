-- The scripts' end of the connection to the game server: tables go out and come in as protocol buffers.
-- The client's tools call both globals by name.

local pb = require("pb")

-- A reply has the id of its request plus this.
local REPLY = 10000

pb.load([[
    syntax = "proto2";
    package lanes;
    message Gm { required string command = 1; }
    message GmReply { optional string result = 1; }
    message ExploreReward { required int32 chapter_id = 1; }
    message ExploreRewardReply { optional int32 gold = 1; }
]], "lanes.proto")

NetMsgDefine = {
    gm = { id = 1900, request = "lanes.Gm", reply = "lanes.GmReply" },
    get_explore_reward = { id = 1910, request = "lanes.ExploreReward", reply = "lanes.ExploreRewardReply" },
}

Network = {}

local replies = {}

-- A pretended server replaces this. Nil once the message is on its way, else the client's word for why it is not:
-- "no_connection", "too_large" or "no_key".
function Network:transmit(message, body)
    return Client.NetworkMgr.Instance:SendBytesMsg(message.id, body)
end

function Network:SendMsg(message, fields)
    return self:transmit(message, pb.encode(message.request, fields))
end

function Network:SendMsgGM(command)
    return self:SendMsg(NetMsgDefine.gm, { command = command })
end

function Network:onReply(message, listener)
    replies[message.id + REPLY] = { type = message.reply, listener = listener }
end

-- As if the server had answered.
function Network:receiveReply(message, fields)
    self:HandleNetPacket(message.id + REPLY, pb.encode(message.reply, fields))
end

function Network:HandleNetPacket(id, body)
    local reply = replies[id]
    if reply then
        reply.listener(assert(pb.decode(reply.type, body)))
    end
end

Client.MsgProcessor.Instance:RegistLuaEventFun(Network)

return Network
