/*
 * Checks the message classes against the protobuf wire format, with protoc as the independent
 * judge. One battle state exists twice, as text for protoc and as objects from Snapshot, and the
 * tests compare the bytes and the text that each side makes of it. Others pin exact bytes for
 * zeros and defaults, load each message type by reflection, and feed in malformed bodies while
 * counting the bytes allocated on the test's own thread.
 */
using System.Text.RegularExpressions;
using MsgDef;
using NetworkLib;
using ProtoBuf;

namespace Lanes.Messages.Tests;

public class CatalogueTests
{
    /// <summary>
    /// The same state as Snapshot builds, so a change to one needs the same change in the other.
    /// The order and the explicit zeros matter, since this text is compared with what protoc prints
    /// for our bytes. The raw string leaves the octal escapes in data for protoc to read: \000\377
    /// is the bytes 0 and 255.
    /// </summary>
    private const string SnapshotText = """
        fight_id: 77 uid: 0
        player_state { playerID: 1 power: -5 science_list { science_id: 3 buy_round: 2 times: 1 } }
        actor_state { actorID: 9 player_id: 1 curhp: 40 maxhp: 50 level: 2 speed: 300 state: 4
          pos { x: -100 y: 0 z: 2300 } movestate: 1 waypoint { x: 1 y: 2 z: 3 } buff { buffID: 6 time: 0 }
          dataID: 100010 atkspeedrate: 100 heading { x: 100 y: 0 z: 0 } actor_type: 5 pay_player: 2 }
        hand_card: 11 hand_card: 12
        magic_list { magic_id: 21 cd: 30 index: 0 }
        frame_count: 1234 gold: 250
        build_list { actorID: 8 dataID: 7 ownplayerID: 1 placeID: 4 buildplayerID: 2 is_created: 0 }
        run_magic { actorID: 31 pos { x: 0 y: 0 z: 0 } effectID: 32 dataID: 33 playerID: 2 }
        show_magic { playerID: 2 magic_list { magic_id: 22 index: 1 } }
        fight_event { event_type: 403 data: "\000\377" player_id_list: 3 player_id_list: 5 }
        refresh_rd: 60
        diamond_state { actor_id: 41 diamond_id: 42 group: 1 map_type: 2 upgrade_frame: 600 level: 3
          maxhp_ratio: 110 atk_ratio: 120 max_hp: 1000.5 cur_hp: 0.25 }
        other_magic_list { actor_id: 2 magic_list { magic_id: 23 cd: 0 index: 2 } }
        """;

    /// <summary>
    /// Handed to protoc in each call, so it has to declare the fields named in the texts,
    /// from_a_newer_server among them, or protoc can't encode them.
    /// </summary>
    private static readonly string Schema = File.ReadAllText(Checkout.PathOf("tests/messages/snapshot.proto"));

    [Theory]
    [InlineData("1206 12FFFFFFFF03", 1)] // An event whose payload claims a gigabyte.
    [InlineData("1206 1AFFFFFFFF03", 1)] // The same for its packed receivers,
    [InlineData("7AFFFFFFFF03", 1)] // and for an undeclared field.
    [InlineData("7B", 100_000)] // Groups nested without end.
    public void AHostileBodyIsRefusedCheaply(string hex, int times)
    {
        // In 1206 12FFFFFFFF03, 12 06 opens field 2 with six bytes, and the inner 12 claims
        // FFFFFFFF03, which is 2^30 - 1 bytes, where none follow. The body is built before the
        // counter is read, so its own size is not charged to the decoder.
        byte[] body = Convert.FromHexString(string.Concat(Enumerable.Repeat(hex.Replace(" ", ""), times)));
        long before = GC.GetAllocatedBytesForCurrentThread();

        Assert.ThrowsAny<Exception>(() => MsgFormat.Deserialize<SyncFrameEventData>(body));

        // The limit of 16 MiB leaves room for setting up the contract and for the exception, yet
        // lies far below the gigabyte claimed.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16 << 20);
    }

    [Fact]
    public void ProtocReadsOurSnapshotAsWeWroteIt()
    {
        // Both directions are checked: protoc must read our bytes as the expected text, and must
        // itself write the same bytes from that text. The second catches differences that a reader
        // forgives, such as another field order.
        byte[] ours = MsgFormat.Serialize(Snapshot())!;

        Assert.Equal(OneLine(SnapshotText), OneLine(Protoc.Decode(Schema, nameof(SyncBattleState), ours)));
        Assert.Equal(Protoc.Encode(Schema, nameof(SyncBattleState), SnapshotText), ours);

        // Protoc sets out its text over lines with its own indentation, so each run of white space
        // is folded into one blank before comparing.
        static string OneLine(string text) => Regex.Replace(text, @"\s+", " ").Trim();
    }

    [Fact]
    public void UnknownFieldsSurviveAtEveryDepth()
    {
        // The text "time: 0" occurs once, in the buff of the actor, so the first unknown field
        // lands two levels down and the second at the top. Another "time: 0" in SnapshotText would
        // be given the field as well.
        string newer =
            SnapshotText.Replace("time: 0", "time: 0 from_a_newer_server: 'deep'") + " from_a_newer_server: 'top'";
        byte[] theirs = Protoc.Encode(Schema, nameof(SyncBattleState), newer);

        var snapshot = MsgFormat.Deserialize<SyncBattleState>(theirs);

        // The known fields must be untouched by the unknown ones. Equal bytes after writing then
        // show that the unknown fields were kept, in the places where protoc had put them.
        Assert.Equivalent(Snapshot(), snapshot, strict: true);
        Assert.Equal(theirs, MsgFormat.Serialize(snapshot));
    }

    [Fact]
    public void RequiredZerosAreWrittenAndOptionalDefaultsAreNot()
    {
        // 0D is field 1 as a 32-bit value, and 00401C45 is the float 2500 in little-endian order.
        AssertBytes("0D00401C45", new heart_beat { time = 2500 });
        AssertBytes("10001A00", new BroadcastMsg { msg_body = [] });
        AssertBytes(
            "080010001A0022002A003000",
            new RpcMsg
            {
                module_name = "",
                func_name = "",
                args = "",
            }
        );
        // The empty king_data is still written, as 1A 04 and then its own two zeros, 08 00 and 10
        // 00.
        AssertBytes("10001A0408001000", new UserData { king_data = new() });
        AssertBytes("080012016B", new CL2MSMsg.UserRelogin { random_key = "k" });
        AssertBytes("080010001800200028003000", new DiamondState());
        // An empty body decodes without an exception, and a string that is absent from it reads as
        // "" rather than null.
        Assert.Equal("", MsgFormat.Deserialize<RpcMsg>([]).instance_name);

        static void AssertBytes<T>(string hex, T message)
            where T : IExtensible => Assert.Equal(hex, Convert.ToHexString(MsgFormat.Serialize(message)!));
    }

    [Fact]
    public void EveryMessageOfBothCataloguesHasAValidContract()
    {
        Type[] messages =
        [
            .. typeof(ProtoMessage).Assembly.GetTypes().Where(type => type.IsSubclassOf(typeof(ProtoMessage))),
        ];

        // Assert.All passes on an empty list, so the count makes sure that the scan found the
        // types. It has to be raised or lowered when a message class is added or removed.
        Assert.Equal(62 + 10, messages.Length);
        // Reading makes protobuf-net build the contract of the type, which throws if the contract
        // is invalid. The bytes are one field: F8 06 is the key 888, so number 111 as a varint
        // (111 * 8 + 0), with the value 1.
        Assert.All(
            messages,
            type => Assert.IsType(type, Serializer.Deserialize(type, new MemoryStream([0xF8, 0x06, 0x01])))
        );
    }

    // Every bytes field of both catalogues, with its tag.
    [Theory]
    [InlineData(typeof(SyncEvent), "data", 2)]
    [InlineData(typeof(FightEvent), "data", 4)]
    [InlineData(typeof(EndFight), "inputData", 5)]
    [InlineData(typeof(EndFight), "outputData", 6)]
    [InlineData(typeof(MatchSuccess), "msg_body", 1)]
    [InlineData(typeof(GetPlayerData), "msg_body", 1)]
    [InlineData(typeof(SendServerMsg), "msg_body", 2)]
    [InlineData(typeof(BroadcastMsg), "msg_body", 3)]
    [InlineData(typeof(MulticastMsg), "msg_body", 2)]
    [InlineData(typeof(CL2MSMsg.CommonMsg), "msg_body", 2)]
    public void ABytesFieldWrittenTwiceIsReadAsItsLastValue(Type type, string field, int tag)
    {
        // As a peer sends it when it writes a field again, or two messages one after the other to be read as one.
        byte key = (byte)(tag << 3 | 2);
        // For tag 2 the key is 0x12, giving 12 02 AA AA 12 01 BB. A key fits in one byte only up
        // to tag 15. The first value is the longer one, so that joining the two (AA AA BB) or
        // writing over the first (BB AA) would show.
        byte[] twice = [key, 2, 0xAA, 0xAA, key, 1, 0xBB];

        object message = Serializer.NonGeneric.Deserialize(type, new MemoryStream(twice));

        Assert.Equal([0xBB], (byte[]?)type.GetProperty(field)!.GetValue(message));
    }

    [Fact]
    public void AFalseLengthIsRefusedBeforeItIsAllocated()
    {
        // A first, empty read does the one-time work for this type, so that its allocations stay
        // out of the count below.
        MsgFormat.Deserialize<SyncEvent>([]);
        long before = GC.GetAllocatedBytesForCurrentThread();

        // Field 2, and then an unknown field, each claiming a gigabyte.
        Assert.ThrowsAny<Exception>(() => MsgFormat.Deserialize<SyncEvent>([0x12, 0x80, 0x80, 0x80, 0x80, 0x04, 0x00]));
        // 0x7A is field 15 with a length, and 80 80 80 80 04 is 4 << 28, or 2^30.
        Assert.ThrowsAny<Exception>(() => MsgFormat.Deserialize<SyncEvent>([0x7A, 0x80, 0x80, 0x80, 0x80, 0x04, 0x00]));
        // A packed run of numbers with the same claim.
        Assert.ThrowsAny<Exception>(() => MsgFormat.Deserialize<SyncEvent>([0x1A, 0x80, 0x80, 0x80, 0x80, 0x04, 0x00]));

        // One mebibyte is the allowance for the three attempts together, their exceptions
        // included.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
    }

    [Fact]
    public void EndlessNestingIsRefused()
    {
        // 0x7B is 15 << 3 | 3, the start of a group numbered 15. Each byte opens one more level
        // and none closes, so unbounded recursion would overflow the stack, which ends the process
        // instead of throwing something the test could catch.
        const byte UnknownGroupStart = 0x7B;
        byte[] groups = [.. Enumerable.Repeat(UnknownGroupStart, MsgPacket.MaxMsgSize)];

        Assert.ThrowsAny<Exception>(() => MsgFormat.Deserialize<SyncEvent>(groups));
    }

    /// <summary>
    /// The object form of SnapshotText, also the sound body that DamagedBodyTests damages. Members
    /// that the text gives as 0, such as uid, are left unset here, which tests that they are
    /// written all the same.
    /// </summary>
    internal static SyncBattleState Snapshot() =>
        new()
        {
            fight_id = 77,
            player_state =
            {
                new()
                {
                    playerID = 1,
                    power = -5,
                    science_list =
                    {
                        new()
                        {
                            science_id = 3,
                            buy_round = 2,
                            times = 1,
                        },
                    },
                },
            },
            actor_state =
            {
                new()
                {
                    actorID = 9,
                    player_id = 1,
                    curhp = 40,
                    maxhp = 50,
                    level = 2,
                    speed = 300,
                    state = 4,
                    pos = new() { x = -100, z = 2300 },
                    movestate = 1,
                    waypoint = new()
                    {
                        x = 1,
                        y = 2,
                        z = 3,
                    },
                    buff = { new() { buffID = 6 } },
                    dataID = 100010,
                    atkspeedrate = 100,
                    heading = new() { x = 100 },
                    actor_type = 5,
                    pay_player = 2,
                },
            },
            hand_card = { 11, 12 },
            magic_list =
            {
                new() { magic_id = 21, cd = 30 },
            },
            frame_count = 1234,
            gold = 250,
            build_list =
            {
                new()
                {
                    actorID = 8,
                    dataID = 7,
                    ownplayerID = 1,
                    placeID = 4,
                    buildplayerID = 2,
                },
            },
            run_magic =
            {
                new()
                {
                    // An empty pos is still a message that is present: the text expects it with x,
                    // y and z all written as 0.
                    actorID = 31,
                    pos = new(),
                    effectID = 32,
                    dataID = 33,
                    playerID = 2,
                },
            },
            show_magic =
            {
                new()
                {
                    // The text has no cd for this entry, whereas the entry in other_magic_list,
                    // which leaves cd unset too, is expected with cd: 0.
                    playerID = 2,
                    magic_list =
                    {
                        new() { magic_id = 22, index = 1 },
                    },
                },
            },
            fight_event =
            {
                new()
                {
                    // The data holds the lowest and the highest byte, so a detour through text
                    // would spoil it.
                    event_type = 403,
                    data = [0, 255],
                    player_id_list = { 3, 5 },
                },
            },
            refresh_rd = 60,
            diamond_state =
            {
                new()
                {
                    // Both 1000.5 and 0.25 are exact in binary, so protoc prints them just as the
                    // text has them.
                    actor_id = 41,
                    diamond_id = 42,
                    group = 1,
                    map_type = 2,
                    upgrade_frame = 600,
                    level = 3,
                    maxhp_ratio = 110,
                    atk_ratio = 120,
                    max_hp = 1000.5f,
                    cur_hp = 0.25f,
                },
            },
            other_magic_list =
            {
                new()
                {
                    actor_id = 2,
                    magic_list =
                    {
                        new() { magic_id = 23, index = 2 },
                    },
                },
            },
        };
}
