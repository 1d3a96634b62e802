-- The messages that the scripts exchange with the battle server. Frames, snapshots and commands are the client's own.

local pb = require("pb")

pb.load(
    [[
    syntax = "proto2";
    package online;

    message Login { required string token = 1; }
    message Welcome { required int32 ret_code = 1; }
    message Join {
        required int32 battle_id = 1;
        optional bool against_computer = 2;
        repeated int32 cards = 3;
        repeated int32 spells = 4;
        repeated int32 sciences = 5;
    }
    message Match {
        message Seat { required int32 fight_id = 1; required int32 player_id = 2; }
        required Seat seat = 1;
    }
    message Refusal {}
    message Attend {
        required int32 fight_id = 1;
        required int32 player_id = 2;
        required int32 uid = 3;
        required int32 player_fight_type = 4;
    }
    message Report {
        message Counts { required int32 kill_num = 1; required int32 break_num = 2; required int32 all_gold = 6; }
        message Figures { required int32 player_id = 1; required Counts fight_stat = 9; }
        required int32 fight_id = 1;
        required int32 winner = 2;
        required int32 duration = 3;
        repeated Figures FightDataList = 4;
        required int32 rounds = 7;
    }
    message KickOutUser { required int32 client_id = 1; required int32 reason = 2; }
    message NewFight {
        message UserData { optional int32 player_type = 8; }
        required int32 fight_id = 1;
        repeated UserData user_list = 3;
    }
    ]],
    "online.proto"
)

local SENT = { Login = 1000, Join = 2001, Attend = 813 }
local RECEIVED = {
    [11000] = "Welcome",
    [201] = "KickOutUser",
    [401] = "Match",
    [2002] = "Refusal",
    [800] = "NewFight",
    [809] = "Report",
}

-- The decoder gives a missing number its default, but a missing part has none to stand in for it.
local REQUIRED_PARTS = { Match = "seat" }

local Protocol = {}

function Protocol.send(name, fields)
    Client.NetworkMgr.Instance:SendBytesMsg(SENT[name], pb.encode("online." .. name, fields))
end

-- The name and the fields of a message. Nothing for one that is not ours; a damaged one is an error, except a kick:
-- its id alone says that the account plays elsewhere, and a connection that came back would drive that one out. Damaged
-- start records are left unread: no later connection would hear them again, and the battle tells a role by the way too.
function Protocol.read(id, body)
    local name = RECEIVED[id]
    if not name then
        return
    end
    -- The decoder may give the damage back or raise it.
    local decoded, message, damage = pcall(pb.decode, "online." .. name, body)
    local part = REQUIRED_PARTS[name]
    if decoded and message and part and message[part] == nil then
        decoded, message, damage = true, nil, ("malformed online.%s: its %s is missing"):format(name, part)
    end
    if decoded and message then
        return name, message
    end
    damage = decoded and damage or message
    if name == "KickOutUser" then
        print("A kick whose fields cannot be read: " .. tostring(damage))
        return name, {}
    elseif name == "NewFight" then
        return print("Start records that cannot be read are dropped: " .. tostring(damage))
    end
    error(damage)
end

return Protocol
