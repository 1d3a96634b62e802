using System.Globalization;
using System.Text.RegularExpressions;
using ProtoBuf;

namespace Lanes.Messages.Tests;

/// <summary>
/// The service, frame, command and account messages against a peer that declares them by their tables: every field that
/// the peer writes is one that we declare, and we write back the peer's bytes.
/// </summary>
public class PeerSchemaTests
{
    private const string Service = "tests/messages/service.proto";
    private const string Account = "tests/messages/account.proto";
    private const string Huge = "9223372036854775807";

    // Each message twice: every field set, with numbers at the ends of their ranges, and then only what is required, at
    // zero, which is written all the same.
    public static TheoryData<string, string, string> Messages =>
        new()
        {
            { Service, "heart_beat", "time: 2500" },
            { Service, "heart_beat", "time: 0" },
            { Service, "dynamic_key_ret", "key: -1" },
            { Service, "dynamic_key_ret", "key: 0" },
            { Service, "HeartBeat", "time: -1.5 now_num: 2147483647" },
            { Service, "HeartBeat", "time: 0 now_num: 0" },
            { Service, "FsuHeartbeat", "fight_num: -2147483648" },
            { Service, "ServerLogin", "server_id: 0" },
            { Service, "ClientClosed", "client_id: -7 uid: 2147483647" },
            { Service, "ClientClosed", "client_id: 0 uid: 0" },
            { Service, "KickOutUser", "client_id: 3 reason: -2" },
            { Service, "KickOutUser", "client_id: 0 reason: 0" },
            { Service, "KickOutUserDelay", "client_id: 3 reason: -2" },
            { Service, "UpdatafsuConfigs", "flag: -1" },
            { Service, "UpdatafsuConfigs", "" },
            { Service, "MatchSuccess", "msg_body: \"\\000\\377\"" },
            { Service, "MatchSuccess", "msg_body: \"\"" },
            { Service, "GetPlayerData", "msg_body: \"\\001\"" },
            { Service, "SendServerMsg", "server_id: -1 msg_body: \"\\377\"" },
            { Service, "SendServerMsg", "server_id: 0 msg_body: \"\"" },
            { Service, "QueuePosNotify", "pos: 2147483647" },
            { Service, "UploadLoadingProgress", "loading_progress: -100" },
            { Service, "ChoosePlayerType", "player_type: 3" },
            { Service, "ConfirmPlayerType", "is_confirm: 0" },
            {
                Service,
                "RpcMsg",
                "server_id: -1 msg_time_id: 2 module_name: \"模块\" func_name: \"f\" args: \"{}\" my_server_id: 4 "
                    + "instance_name: \"i\" need_ret: true"
            },
            {
                Service,
                "RpcMsg",
                "server_id: 0 msg_time_id: 0 module_name: \"\" func_name: \"\" args: \"\" my_server_id: 0"
            },
            { Service, "RpcMsgRet", "server_id: 1 msg_time_id: -2 result: \"ok\"" },
            { Service, "RpcMsgRet", "server_id: 0 msg_time_id: 0 result: \"\"" },
            { Service, "ClientRequest", "uid: -1 msg_id: 2 msg_body: \"正文\"" },
            { Service, "ClientRequest", "uid: 0 msg_id: 0 msg_body: \"\"" },
            { Service, "ClientResponse", "client_id: 1 msg_id: 2 msg_body: \"b\"" },
            { Service, "FightRequest", "client_id: 1 msg_id: -2 msg_body: \"b\"" },
            { Service, "FightResponse", "client_id: 1 msg_id: 2 msg_body: \"\"" },
            { Service, "BroadcastMsg", "msg_id: 5 msg_body: \"\\000\"" },
            { Service, "BroadcastMsg", "msg_id: 0 msg_body: \"\"" },
            { Service, "MulticastMsg", "msg_id: 1 msg_body: \"x\" client_list: 3 client_list: -5 client_list: 0" },
            { Service, "MulticastMsg", "msg_id: 0" },
            { Service, "SyncEvent", "event_type: 403 data: \"\\000\\377\" player_id_list: 3 player_id_list: -5" },
            { Service, "SyncEvent", "event_type: 0" },
            {
                Service,
                "SyncFrameEventData",
                "fight_id: -4711 events { event_type: 1 } events { event_type: 2 data: \"\" player_id_list: 0 }"
            },
            { Service, "SyncFrameEventData", "fight_id: 0" },
            {
                Service,
                "FightEvent",
                "fight_id: -1 event_type: 122 player_id: 2147483647 data: \"\\377\" frameCount: -3"
            },
            { Service, "FightEvent", "event_type: 100" },
            { Service, "FightInputList", "eventList { event_type: 100 } eventList { fight_id: 4 event_type: 0 }" },
            { Service, "FightInputList", "" },
            {
                Service,
                "FightOutputList",
                "eventList { fight_id: 1 events { event_type: 403 } } eventList { fight_id: 0 }"
            },
            { Account, "RegisterAccount", "msg_body: \"名\" client_id: -1" },
            { Account, "RegisterAccount", "msg_body: \"\"" },
            { Account, "RegisterAccountRet", "ret_code: -1 client_id: 2" },
            { Account, "RegisterAccountRet", "ret_code: 0" },
            { Account, "AccountLogin", "msg_body: \"m\" client_id: 2147483647 client_ip: \"::1\"" },
            { Account, "AccountLogin", "msg_body: \"\"" },
            { Account, "AccountLoginRet", $"ret_code: -2147483648 uid: {Huge} client_id: -1 time_stamp: -{Huge}" },
            { Account, "AccountLoginRet", "ret_code: 0" },
            {
                Account,
                "UserRelogin",
                $"uid: {Huge} random_key: \"k\" client_id: 1 recv_serial_id: -1 client_ip: \"10.0.0.1\""
            },
            { Account, "UserRelogin", "uid: 0 random_key: \"\"" },
            { Account, "HeartBeat", "time: -16777216 client_id: -9" },
            { Account, "HeartBeat", "time: 0" },
            { Account, "RefreshRandomKey", "random_key: \"钥\" client_id: 3" },
            { Account, "RefreshRandomKey", "random_key: \"\"" },
            { Account, "KickOutUser", $"flag: -1 client_id: 2 time_stamp: {Huge}" },
            { Account, "KickOutUser", "flag: 0" },
            { Account, "CommonMsg", "msg_id: 11000 msg_body: \"\\010\\000\" client_id: 1 serial_id: -1" },
            { Account, "CommonMsg", "msg_id: 0 msg_body: \"\"" },
            {
                Account,
                "PushNetworkConfig",
                "ShowDelayTipInFighting: 1 ShowDelayTipOutFighting: -2 OvertimeInFighting: 3 OvertimeOutFighting: 4 "
                    + "ReconnectInterval: 2147483647 HeartBeatInterval: -2147483648 client_id: 7"
            },
            {
                Account,
                "PushNetworkConfig",
                "ShowDelayTipInFighting: 0 ShowDelayTipOutFighting: 0 OvertimeInFighting: 0 OvertimeOutFighting: 0 "
                    + "ReconnectInterval: 0 HeartBeatInterval: 0"
            },
        };

    [Theory]
    [MemberData(nameof(Messages))]
    public void WeReadEveryFieldThatAPeerWritesAndWriteItBackAsThePeerDoes(string schemaFile, string name, string text)
    {
        string schema = File.ReadAllText(Checkout.PathOf(schemaFile));
        string space = schemaFile == Account ? "CL2MSMsg" : "MsgDef";
        Type type = typeof(ProtoMessage).Assembly.GetType($"{space}.{name}", throwOnError: true)!;
        byte[] theirs = Protoc.Encode(schema, name, text);

        var message = (IExtensible)Serializer.NonGeneric.Deserialize(type, new MemoryStream(theirs));
        var ours = new MemoryStream();
        Serializer.NonGeneric.Serialize(ours, message);

        // A field that we declare under another tag or type would be kept aside and written back unread.
        Assert.Equal(0, message.GetExtensionObject(createIfMissing: false)?.GetLength() ?? 0);
        Assert.Equal(Convert.ToHexString(theirs), Convert.ToHexString(ours.ToArray()));
        // And each number reads as the peer meant it: no other width, and no zig-zag form.
        string topLevel = Regex.Replace(text, @"\w+ \{[^{}]*(\{[^{}]*\}[^{}]*)*\}", "");
        foreach (Match field in Regex.Matches(topLevel, @"(?<=^|\s)(\w+): (-?[0-9]\S*)"))
        {
            object? value = type.GetProperty(field.Groups[1].Value)!.GetValue(message);
            if (value is not System.Collections.IList)
                Assert.Equal(
                    double.Parse(field.Groups[2].Value, CultureInfo.InvariantCulture),
                    Convert.ToDouble(value, CultureInfo.InvariantCulture)
                );
        }
    }
}
