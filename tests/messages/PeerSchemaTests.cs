/*
 * Checks our message classes against bytes that an encoder makes from a schema file and protobuf
 * text. The rows of Messages name the schema, a message in it and its fields; the single test runs
 * once per row. It finds our class by reflection, reads the peer's bytes into it and writes them
 * again. Three checks follow in turn: nothing was kept aside as undeclared, both byte strings are
 * equal, and the top-level numbers have the values of the text. A new row needs a class whose
 * property names match the schema's field names.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using ProtoBuf;

namespace Lanes.Messages.Tests;

/// <summary>
/// The service, frame, command, start, report and account messages against a peer that declares them by their tables: every field that
/// the peer writes is one that we declare, and we write back the peer's bytes.
/// </summary>
public class PeerSchemaTests
{
    private const string Service = "tests/messages/service.proto";
    /// <summary>
    /// Besides naming the schema, this value picks the namespace: rows that carry it are looked up
    /// in CL2MSMsg. HeartBeat and KickOutUser stand in both this schema and the service one with
    /// different fields, so the name alone would not say which class is meant.
    /// </summary>
    private const string Account = "tests/messages/account.proto";
    private const string Start = "tests/messages/start.proto";
    private const string Report = "tests/messages/report.proto";
    /// <summary>
    /// long.MaxValue, kept as text so that the rows can interpolate it. It takes nine varint bytes,
    /// eight of FF and a last 7F; with a minus before it, as in time_stamp, the number is one above
    /// long.MinValue and takes ten.
    /// </summary>
    private const string Huge = "9223372036854775807";
    /// <summary>
    /// The seventeen counters of a fight_stat that are written even at zero. The full row sets
    /// twenty, so crystal_damage, crystal_1_round and crystal_2_round are the ones that may be
    /// absent. It must stay a const, since NoStatistics builds another const from it, and must hold
    /// no braces: the test removes nested blocks only two levels deep.
    /// </summary>
    private const string NoCounters =
        "kill_num: 0 break_num: 0 garrison_kill: 0 assit_num: 0 king_damage: 0 all_gold: 0 conti_ilde_count: 0 "
        + "all_idle_count: 0 break_round: 0 control_round: 0 refresh_times: 0 sell_num: 0 refuse_num: 0 agree_num: 0 "
        + "assit_soilder_num: 0 kill_hero_num: 0 buy_science_times: 0";
    /// <summary>
    /// The required fields of a FightStatData, at zero or false, with the counters nested in
    /// fight_stat. Doubled braces stand for single ones in an interpolated string. The text is a
    /// row of its own and also fills FightDataList and AiFightDataList in EndFight, where the
    /// counters then lie two braces deep.
    /// </summary>
    private const string NoStatistics =
        $"player_id: 0 productivity: 0 is_first_blood: 0 fight_stat {{ {NoCounters} }} fight_title: 0 is_negative: false";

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
            { Start, "king_message", "id: -1 level: 2147483647" },
            { Start, "king_message", "id: 0 level: 0" },
            { Start, "magic_messgage", "id: 3 m_level: -2 m_cur_num: 1" },
            { Start, "magic_messgage", "id: 0 m_level: 0 m_cur_num: 0" },
            {
                Start,
                "building_messgage",
                "id: 100010 m_level: 3 m_cur_skin: 100011 m_cur_num: 22 m_unlock_branches: 1 m_unlock_branches: -2"
            },
            { Start, "building_messgage", "id: 0 m_level: 0 m_cur_skin: 0 m_cur_num: 0" },
            { Start, "ai_message", "score: -2147483648" },
            { Start, "magic_effect_messgage", "id: 5 level: 0" },
            { Start, "hero_talent_message", "hero_id: 100010 hero_step: 2 talent_id: -3 talent_status: 1" },
            { Start, "hero_talent_message", "hero_id: 0 hero_step: 0 talent_id: 0 talent_status: 0" },
            {
                Start,
                "UserData",
                $"uid: {Huge} order: 1 king_data {{ id: 2 level: 3 }} magic_list {{ id: 4 m_level: 5 m_cur_num: 1 }} "
                    + "building_list { id: 6 m_level: 1 m_cur_skin: 6 m_cur_num: 1 m_unlock_branches: 2 } "
                    + "science_list: 7 science_list: -8 player_id: 10 player_type: 2 hand_card: 11 hp_ratio: -50 "
                    + "ai_data { score: 900 } science_theme_list: 12 magic_theme_list: 13 season_theme_id: 14 "
                    + "fight_buff: 15 be_banned_hero_list: 16 magic_effect_list { id: 17 level: 1 } "
                    + "hero_talent_list { hero_id: 18 hero_step: 2 talent_id: 19 talent_status: 1 }"
            },
            { Start, "UserData", "order: 0 king_data { id: 0 level: 0 }" },
            {
                Start,
                "NewFight",
                "fight_id: -1 fight_seed: 2147483647 user_list { order: 0 king_data { id: 1 level: 1 } } "
                    + "user_list { order: 1 king_data { id: 2 level: 2 } } fight_type: 3 play_mode: -4 "
                    + "ai_send_emoji: 1 battle_id_ext: 5"
            },
            { Start, "NewFight", "fight_id: 0 fight_seed: 0 ai_send_emoji: 0" },
            { Start, "BattleStateReq", "fight_id: 1 player_id: -2 uid: 2147483647 player_fight_type: 3" },
            { Start, "BattleStateReq", "fight_id: 0 player_id: 0 uid: 0 player_fight_type: 0" },
            {
                Report,
                "FightStatData.FightStatMessage",
                "kill_num: 1 break_num: 2 garrison_kill: 3 assit_num: 4 king_damage: 5 all_gold: 6 conti_ilde_count: 7 "
                    + "all_idle_count: 8 break_round: 9 control_round: 10 refresh_times: 11 sell_num: 12 refuse_num: 13 "
                    + "agree_num: 14 assit_soilder_num: 15 crystal_damage: 16 crystal_1_round: 17 crystal_2_round: -18 "
                    + "kill_hero_num: 19 buy_science_times: 20"
            },
            { Report, "FightStatData.FightStatMessage", NoCounters },
            {
                Report,
                "FightStatData.MvpStatMessage",
                "break_gold: 1 be_breaked_gold: -2 assist_break_gold: 3 be_assist_gold: 4 be_assisted_magic_gold: 5 "
                    + "be_assisted_build_gold: 6 enemy_be_assisted_gold: 7 enemy_be_assisted_magic_gold: 8 "
                    + "enemy_be_assisted_build_gold: 2147483647"
            },
            { Report, "FightStatData.build_message", "id: 100010 num: -1" },
            { Report, "MagicData", "id: 0 num: 0" },
            { Report, "science_message", "id: 7 round: 12" },
            {
                Report,
                "FightSumData",
                "player_id: 1 battle_power: -2 breakout_gold: 3 kill_gold: 4 science_id: 5 science_id: 6 magic_id: 7 "
                    + "card_id: 8 assist_count: 9 breakout_talent_gold: 10 build_talent_count: 11 magic_talent_count: 12"
            },
            { Report, "FightSumData", "player_id: 0 battle_power: 0 breakout_gold: 0 kill_gold: 0" },
            { Report, "KingData", "id: 1 hp: -1" },
            { Report, "PVEResultData", "" },
            {
                Report,
                "FightStatData",
                "player_id: 1 hero_id: 2 productivity: 3 base_building_list { id: 4 num: 1 } "
                    + "update_building_list { id: 5 num: 2 } magic_list { id: 6 num: 3 } is_first_blood: 1 "
                    + $"achievement: 7 fight_stat {{ {NoCounters} }} "
                    + "mvp_stat { break_gold: 1 be_breaked_gold: 0 "
                    + "assist_break_gold: 0 be_assist_gold: 0 be_assisted_magic_gold: 0 be_assisted_build_gold: 0 "
                    + "enemy_be_assisted_gold: 0 enemy_be_assisted_magic_gold: 0 enemy_be_assisted_build_gold: 0 } "
                    + "title_list: 8 build_stat_list { id: 9 num: 4 } magic_stat_list { id: 10 num: 5 } "
                    + $"fight_title: {Huge} is_negative: true science_list {{ id: 11 round: 6 }} king_hp: -12"
            },
            { Report, "FightStatData", NoStatistics },
            {
                Report,
                "EndFight",
                "fight_id: 1 winner: 3 duration: 123 inputData: \"\\001\" outputData: \"\" rounds: 4 pve_result { } "
                    + $"FightDataList {{ {NoStatistics} }} AiFightDataList {{ {NoStatistics} }} "
                    + "is_giveup: true left_diamon: -5 right_diamon: 6 "
                    + "FightSumDataList { player_id: 1 battle_power: 0 breakout_gold: 0 kill_gold: 0 } "
                    + "FightSumDataList { player_id: 2 battle_power: 0 breakout_gold: 0 kill_gold: 0 }"
            },
            {
                Report,
                "EndFight",
                "fight_id: 0 winner: 0 duration: 0 rounds: 0 is_giveup: false left_diamon: 0 right_diamon: 0"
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

    /// <summary>
    /// Takes one row through reading, writing and the checks. Undeclared fields that merely pass
    /// through would come out as equal bytes, so the check for them stands before the comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void WeReadEveryFieldThatAPeerWritesAndWriteItBackAsThePeerDoes(string schemaFile, string name, string text)
    {
        // The encoder gets the schema's text and none of our types, so the expected bytes owe
        // nothing to the attributes on our classes.
        string schema = File.ReadAllText(Checkout.PathOf(schemaFile));
        // Only the account schema has its own namespace here; service, start and report rows share
        // MsgDef. A row from a further schema file would fall to MsgDef too unless this choice is
        // extended.
        string space = schemaFile == Account ? "CL2MSMsg" : "MsgDef";
        // Reflection writes a nested type with a plus sign, so FightStatData.build_message becomes
        // MsgDef.FightStatData+build_message, while a top-level MagicData keeps its name. With
        // throwOnError, a class that does not exist stops the test here instead of handing null to
        // the deserializer.
        Type type = typeof(ProtoMessage).Assembly.GetType($"{space}.{name.Replace('.', '+')}", throwOnError: true)!;
        // These bytes are both the input to our reader and the result that our writer must reach.
        // For RegisterAccountRet with ret_code: 0 they are 08 00, key and value; an empty text, as
        // for PVEResultData, gives no bytes at all.
        byte[] theirs = Protoc.Encode(schema, name, text);

        // The type is known only at run time, hence the non-generic serializer. The cast is a
        // check as well: a class that is not IExtensible could not report undeclared fields below,
        // and it fails here with an InvalidCastException.
        var message = (IExtensible)Serializer.NonGeneric.Deserialize(type, new MemoryStream(theirs));
        var ours = new MemoryStream();
        Serializer.NonGeneric.Serialize(ours, message);

        // A field that we declare under another tag or type would be kept aside and written back unread.
        Assert.Equal(0, message.GetExtensionObject(createIfMissing: false)?.GetLength() ?? 0);
        // Compared as hex so that a failure prints both sides legibly. This is what catches a
        // required zero that our writer drops: for ret_code: 0 the peer has 0800 and we would have
        // an empty text. It also holds us to the peer's field order and to its choice between
        // packed and single numbers.
        Assert.Equal(Convert.ToHexString(theirs), Convert.ToHexString(ours.ToArray()));
        // And each number reads as the peer meant it: no other width, and no zig-zag form.
        string topLevel = Regex.Replace(text, @"\w+ \{[^{}]*(\{[^{}]*\}[^{}]*)*\}", "");
        // A value must open with a digit or a minus, so quoted texts, bytes, true and false are
        // passed over. From the full EndFight row this takes fight_id, winner, duration, rounds,
        // left_diamon and right_diamon, but not player_id, which stood in a removed block. A third
        // level of braces would leave inner fields behind, to be looked up on the wrong class.
        foreach (Match field in Regex.Matches(topLevel, @"(?<=^|\s)(\w+): (-?[0-9]\S*)"))
        {
            // The property is found by the schema's own field name, letter for letter. Where there
            // is none, GetProperty gives null and the test stops with a NullReferenceException.
            object? value = type.GetProperty(field.Groups[1].Value)!.GetValue(message);
            // The text shows a repeated field one element at a time, as in client_list: 3, while
            // the property holds the whole list, so lists are left to the comparison of bytes.
            // Single numbers meet as doubles: Huge rounds to 2 to the 63rd on both sides, and a
            // float is widened exactly, so a row may use -1.5 or 2500 but not 0.1, whose float and
            // double differ.
            if (value is not System.Collections.IList)
                Assert.Equal(
                    double.Parse(field.Groups[2].Value, CultureInfo.InvariantCulture),
                    Convert.ToDouble(value, CultureInfo.InvariantCulture)
                );
        }
    }
}
