/*
 * Checks the `pb` module, which loads proto2 schemas from text and converts between Lua tables and
 * bytes. The constructor loads the schema as 'shop.proto' into the global `pb`, and the tests
 * build on that. Encoding is compared with protoc's output for the same schema; decoding is tried
 * on hand-made, random and broken bytes. Malformed bytes give nil and a reason, whereas mistakes
 * in a schema, a type name or a value to encode raise an error.
 */
namespace Lanes.Scripting.Tests;

public class ProtoModuleTests : ScriptTest
{
    /// <summary>
    /// Given both to protoc and to the module, so the two can't drift apart. Coin starts at 1,
    /// which makes 1 and not 0 the value of an absent coin without a default.
    /// </summary>
    private const string Schema = """
        syntax = "proto2";
        package shop;
        enum Coin { GOLD = 1; GEM = 5; }
        message Order {
          message Line { required int32 id = 1; optional Line extra = 2; }
          required int32 i32 = 1; optional int64 i64 = 2; optional uint32 u32 = 3; optional uint64 u64 = 4;
          optional sint32 s32 = 5; optional sint64 s64 = 6; optional fixed32 f32 = 7; optional sfixed32 sf32 = 8;
          optional sfixed64 sf64 = 9; optional float ratio = 10; optional double price = 11; optional bool paid = 12;
          optional string note = 13; optional bytes blob = 14; optional Coin coin = 15;
          repeated Line lines = 16; repeated int32 loose = 17; repeated sint32 tight = 18 [packed = true];
        }
        message Defaults {
          optional int32 count = 1 [default = -3]; optional string title = 2 [default = "none"]; optional Coin coin = 3;
          optional float ratio = 4 [default = 0.5]; optional Order order = 5; repeated int32 list = 6;
          oneof pay { int32 cash = 7; string card = 8; }
          optional bytes blob = 9 [default = "a\377\n"];
        }
        """;

    public ProtoModuleTests()
    {
        Env.Global.Set("schema", Schema);
        Run("pb = require 'pb'; pb.load(schema, 'shop.proto')");
    }

    [Fact]
    public void EveryFieldTypeAgreesWithProtoc()
    {
        // The values sit at the edges: the note takes 150 bytes, 50 characters of three each, so
        // its length needs a two-byte varint, and `paid: false` must be written because proto2
        // records presence.
        byte[] expected = Protoc.Encode(
            Schema,
            "shop.Order",
            $$"""
            i32: -1 i64: 9007199254740993 u32: 4294967295 u64: 18446744073709551615 s32: -2147483648 s64: -5
            f32: 4000000000 sf32: -7 sf64: -8 ratio: 0.25 price: 0.1 paid: false note: "{{new string(
                '兵',
                50
            )}}" blob: "\000\377"
            coin: GEM lines { id: 1 extra { id: 2 } } lines { id: 0 } loose: [3, 5] tight: [-1, 300]
            """
        );
        Env.Global.Set("expected", expected);

        // `ours` tests encoding from Lua values, and `again` tests decoding, since a field lost or
        // changed there would alter the bytes. Lua has no unsigned integers, so u64 is written as
        // -1, the same 64 bits as 18446744073709551615.
        Run(
            """
            ours = pb.encode('shop.Order', {
                i32 = -1, i64 = 9007199254740993, u32 = 4294967295, u64 = -1, s32 = -2147483648, s64 = -5,
                f32 = 4000000000, sf32 = -7, sf64 = -8, ratio = 0.25, price = 0.1, paid = false, note = ('兵'):rep(50),
                blob = '\0\255', coin = 'GEM', lines = { { id = 1, extra = { id = 2 } }, { id = 0 } },
                loose = { 3, 5 }, tight = { -1, 300 } })
            order = pb.decode('shop.Order', expected)
            again = pb.encode('shop.Order', order)
            """
        );

        Assert.Equal(expected, Env.Global.Get<byte[]>("ours"));
        Assert.Equal(expected, Env.Global.Get<byte[]>("again"));
        Assert.Equal(
            "-1 2 true",
            Run("return order.i32, order.lines[1].extra.id, order.coin == pb.enum('shop.Coin').GEM")
        );
    }

    /// <summary>
    /// A field's tag is its number times 8 plus its wire type: 0x32 is 50 = 6 * 8 + 2, the field
    /// `list` in packed form. Of a oneof the last member read wins and clears the other, and a
    /// message field that occurs twice is merged, so `order` keeps i32 from the first part and i64
    /// from the second.
    /// </summary>
    [Theory]
    [InlineData(
        "''",
        @"m.count, m.title, m.coin, m.ratio, m.order, #m.list, m.cash, m.blob == 'a\255\n'",
        "-3 none 1 0.5 nil 0 nil true"
    )]
    [InlineData(@"'\x78\x01\x7b\x08\x01\x7c\x08\x04'", "m.count", "4")] // After an unknown number and an unknown group.
    [InlineData(@"'\x32\x02\x01\x02\x30\x03'", "table.concat(m.list)", "123")] // Packed, then not.
    [InlineData(@"'\x38\x01\x42\x01x'", "m.cash, m.card", "nil x")]
    [InlineData(@"'\x2a\x02\x08\x01\x2a\x02\x10\x02'", "m.order.i32, m.order.i64", "1 2")]
    public void DecodingFollowsTheProto2Rules(string bytes, string fields, string expected) =>
        Assert.Equal(expected, Run($"local m = pb.decode('shop.Defaults', {bytes}); return {fields}"));

    /// <summary>
    /// The import is found by the name passed to pb.load in the constructor, so the order of
    /// loading matters. GEM must resolve through the imported enum to give 5.
    /// </summary>
    [Fact]
    public void ASchemaImportsThoseLoadedBefore() =>
        Assert.Equal(
            "5",
            Run(
                """
                pb.load('import "shop.proto"; message Wallet { optional shop.Coin coin = 1 [default = GEM]; }')
                return pb.decode('Wallet', '').coin
                """
            )
        );

    [Fact]
    public void HostileBytesGiveNilAndAReason() =>
        Assert.Equal(
            "true true",
            Run(
                """
                math.randomseed(1)
                for _ = 1, 3000 do
                    local bytes = ''
                    for _ = 1, math.random(24) do bytes = bytes .. string.char(math.random(0, 255)) end
                    local message, reason = pb.decode('shop.Order', bytes)
                    assert(message or reason)
                end
                local nested = ''
                for _ = 1, 200 do nested = '\x12' .. string.char(#nested & 127 | 128, #nested >> 7) .. nested end
                return select(2, pb.decode('shop.Order.Line', nested)):find('too deeply') ~= nil,
                    select(2, pb.decode('shop.Order', '\x6a\xff\xff\xff\xff\x0f')):find('end inside') ~= nil
                """
            )
        );

    /// <summary>
    /// Each message must name the field, type or place concerned. 1 &lt;&lt; 31 is one more than an
    /// int32 holds, and 'Order' fails because the type's full name includes its package, shop.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('shop.Order', {})", "required field shop.Order.i32")]
    [InlineData("pb.encode('shop.Order', { i32 = 1 << 31 })", "shop.Order.i32 cannot hold number 2147483648")]
    [InlineData("pb.encode('shop.Order', { i32 = 1, coin = 'TIN' })", "shop.Order.coin cannot hold string")]
    [InlineData("local l = { id = 1 }; l.extra = l; pb.encode('shop.Order.Line', l)", "contains itself")]
    [InlineData("pb.decode('Order', '')", "no message type 'Order'")]
    [InlineData("pb.load('message A { optional B b = 1; }', 'a.proto')", "a.proto:1:")]
    [InlineData("pb.load('import \"nowhere.proto\";')", "nowhere.proto")]
    [InlineData("pb.load('syntax = \"proto3\";')", "only proto2")]
    public void MistakesAreNamed(string script, string reason) => AssertFails(script, reason);
}
