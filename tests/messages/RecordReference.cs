/*
 * Holds field tables for the messages under test and a small protobuf coder driven by them, whose
 * results the tests expect of our classes. Encode writes a value map in table order; Decode takes
 * the bytes field by field, looks up the tag and fills a map prepared by Fresh. Skip checks a
 * field's bounds before its content is read, and the helpers rely on that. Decode also notes what
 * the values cannot say: undeclared bytes, which singular fields were met, and whether an int32
 * was too wide.
 */
using System.Text;

namespace Lanes.Messages.Tests;

/// <summary>
/// The account messages and the battle start records written out once more from their field tables, with a plain
/// writer and reader of the wire that follow the encoding rules by hand.
/// </summary>
internal static class RecordReference
{
    public enum Kind
    {
        Int32,
        Int64,
        Float,
        Text,
        Bytes,
        Message,
    }

    public enum Label
    {
        Required,
        Optional,
        Repeated,
    }

    /// <summary>
    /// Of is the nested table and is set for message fields only. Default is what Fresh puts in and
    /// what Encode leaves out for an optional field; for messages, bytes and required texts it is
    /// null, meaning absent.
    /// </summary>
    public sealed record Field(int Tag, string Name, Kind Kind, Label Label, Schema? Of = null, object? Default = null);

    public sealed record Schema(string Name, IReadOnlyList<Field> Fields)
    {
        public Field? ByTag(int tag) => Fields.FirstOrDefault(f => f.Tag == tag);
    }

    // A required number starts as zero, as every fresh message's numbers do, and is written all the same.
    private static Field Req(int tag, string name, Kind kind, Schema? of = null) =>
        new(tag, name, kind, Label.Required, of, Zero(kind));

    /// <summary>
    /// The boxed type must fit the kind. Equals on a boxed long 0 and a boxed int 0 is false, so
    /// with a plain 0 for Int64 an optional uid of zero would be written instead of left out.
    /// </summary>
    private static object? Zero(Kind kind) =>
        kind switch
        {
            Kind.Int32 => 0,
            Kind.Int64 => 0L,
            Kind.Float => 0f,
            _ => null,
        };

    private static Field Opt(int tag, string name, Kind kind, Schema? of = null) =>
        new(tag, name, kind, Label.Optional, of, Zero(kind));

    private static Field OptText(int tag, string name) => new(tag, name, Kind.Text, Label.Optional, null, "");

    private static Field Rep(int tag, string name, Kind kind, Schema? of = null) =>
        new(tag, name, kind, Label.Repeated, of);

    private static Field Client(int tag) => Opt(tag, "client_id", Kind.Int32);

    /// <summary>
    /// Encode writes in the order of these lists and the tests compare byte for byte, so the fields
    /// of a table must stay in ascending order of their tags.
    /// </summary>
    public static readonly Schema[] Account =
    [
        new("RegisterAccount", [Req(1, "msg_body", Kind.Text), Client(2)]),
        new("RegisterAccountRet", [Req(1, "ret_code", Kind.Int32), Client(2)]),
        new("AccountLogin", [Req(1, "msg_body", Kind.Text), Client(2), OptText(3, "client_ip")]),
        new(
            "AccountLoginRet",
            [Req(1, "ret_code", Kind.Int32), Opt(2, "uid", Kind.Int64), Client(3), Opt(4, "time_stamp", Kind.Int64)]
        ),
        new(
            "UserRelogin",
            [
                Req(1, "uid", Kind.Int64),
                Req(2, "random_key", Kind.Text),
                Client(3),
                Opt(4, "recv_serial_id", Kind.Int32),
                OptText(5, "client_ip"),
            ]
        ),
        new("HeartBeat", [Req(1, "time", Kind.Float), Client(2)]),
        new("RefreshRandomKey", [Req(1, "random_key", Kind.Text), Client(2)]),
        new("KickOutUser", [Req(1, "flag", Kind.Int32), Client(2), Opt(3, "time_stamp", Kind.Int64)]),
        new(
            "CommonMsg",
            [Req(1, "msg_id", Kind.Int32), Req(2, "msg_body", Kind.Bytes), Client(3), Opt(4, "serial_id", Kind.Int32)]
        ),
        new(
            "PushNetworkConfig",
            [
                Req(1, "ShowDelayTipInFighting", Kind.Int32),
                Req(2, "ShowDelayTipOutFighting", Kind.Int32),
                Req(3, "OvertimeInFighting", Kind.Int32),
                Req(4, "OvertimeOutFighting", Kind.Int32),
                Req(5, "ReconnectInterval", Kind.Int32),
                Req(6, "HeartBeatInterval", Kind.Int32),
                Client(7),
            ]
        ),
    ];

    /// <summary>
    /// Static fields are initialised from top to bottom. The tables that UserData nests must stand
    /// above it, or it would take null for them.
    /// </summary>
    public static readonly Schema King = new("king_message", [Req(1, "id", Kind.Int32), Req(2, "level", Kind.Int32)]);
    public static readonly Schema Magic = new(
        "magic_messgage",
        [Req(1, "id", Kind.Int32), Req(2, "m_level", Kind.Int32), Req(3, "m_cur_num", Kind.Int32)]
    );
    public static readonly Schema Building = new(
        "building_messgage",
        [
            Req(1, "id", Kind.Int32),
            Req(2, "m_level", Kind.Int32),
            Req(3, "m_cur_skin", Kind.Int32),
            Req(4, "m_cur_num", Kind.Int32),
            Rep(5, "m_unlock_branches", Kind.Int32),
        ]
    );
    public static readonly Schema Ai = new("ai_message", [Req(1, "score", Kind.Int32)]);
    public static readonly Schema MagicEffect = new(
        "magic_effect_messgage",
        [Req(1, "id", Kind.Int32), Req(2, "level", Kind.Int32)]
    );
    public static readonly Schema HeroTalent = new(
        "hero_talent_message",
        [
            Req(1, "hero_id", Kind.Int32),
            Req(2, "hero_step", Kind.Int32),
            Req(3, "talent_id", Kind.Int32),
            Req(4, "talent_status", Kind.Int32),
        ]
    );
    /// <summary>
    /// From tag 16 on the key no longer fits one byte: for be_banned_hero_list it is 16 times 8, or
    /// 128, written 80 01. king_data is the only required message, so a UserData without it cannot
    /// be written.
    /// </summary>
    public static readonly Schema UserData = new(
        "UserData",
        [
            Opt(1, "uid", Kind.Int64),
            Req(2, "order", Kind.Int32),
            Req(3, "king_data", Kind.Message, King),
            Rep(4, "magic_list", Kind.Message, Magic),
            Rep(5, "building_list", Kind.Message, Building),
            Rep(6, "science_list", Kind.Int32),
            Opt(7, "player_id", Kind.Int32),
            Opt(8, "player_type", Kind.Int32),
            Rep(9, "hand_card", Kind.Int32),
            Opt(10, "hp_ratio", Kind.Int32),
            Opt(11, "ai_data", Kind.Message, Ai),
            Rep(12, "science_theme_list", Kind.Int32),
            Rep(13, "magic_theme_list", Kind.Int32),
            Opt(14, "season_theme_id", Kind.Int32),
            Rep(15, "fight_buff", Kind.Int32),
            Rep(16, "be_banned_hero_list", Kind.Int32),
            Rep(17, "magic_effect_list", Kind.Message, MagicEffect),
            Rep(18, "hero_talent_list", Kind.Message, HeroTalent),
        ]
    );
    public static readonly Schema NewFight = new(
        "NewFight",
        [
            Req(1, "fight_id", Kind.Int32),
            Req(2, "fight_seed", Kind.Int32),
            Rep(3, "user_list", Kind.Message, UserData),
            Opt(4, "fight_type", Kind.Int32),
            Opt(5, "play_mode", Kind.Int32),
            Req(6, "ai_send_emoji", Kind.Int32),
            Opt(7, "battle_id_ext", Kind.Int32),
        ]
    );
    /// <summary>
    /// uid is an int32 here but an int64 in UserData and UserRelogin, so its field cannot be copied
    /// from one table to another.
    /// </summary>
    public static readonly Schema BattleStateReq = new(
        "BattleStateReq",
        [
            Req(1, "fight_id", Kind.Int32),
            Req(2, "player_id", Kind.Int32),
            Req(3, "uid", Kind.Int32),
            Req(4, "player_fight_type", Kind.Int32),
        ]
    );

    /// <summary>
    /// Must stay below the tables it lists, or it would hold nulls. Nested tables are listed too,
    /// so they are also tested by themselves.
    /// </summary>
    public static readonly Schema[] Start =
    [
        UserData,
        King,
        Magic,
        Building,
        Ai,
        MagicEffect,
        HeroTalent,
        NewFight,
        BattleStateReq,
    ];

    /// <summary>
    /// A message's values: each field's name to its value, a list for a repeated field, a nested map for a message,
    /// and, under <see cref="Unknown"/>, the undeclared fields' bytes as they came.
    /// </summary>
    public sealed class Values : Dictionary<string, object?>
    {
        /// <summary>
        /// Kept with key and value in order of arrival, and written by Encode after the declared
        /// fields wherever they stood before. A nested message keeps its own.
        /// </summary>
        public List<byte> Unknown { get; } = [];

        /// <summary>
        /// An int32 came with more than 32 bits that are no negative int32's, or in more bytes than it needs: the
        /// standard keeps its low 32 bits, and ours may refuse the message instead, as a number that does not fit
        /// rather than one cut silently.
        /// </summary>
        public bool Wide { get; set; }

        /// <summary>The singular fields that the bytes carried.</summary>
        public HashSet<string> Present { get; } = [];
    }

    /// <summary>A fresh message: defaults, empty lists, and none for messages, bytes and texts without a default.</summary>
    public static Values Fresh(Schema schema)
    {
        // Each declared field gets an entry, so the indexer never throws for a field of the table,
        // and each repeated field gets a new list, so no two fresh messages share one.
        var values = new Values();
        foreach (Field f in schema.Fields)
            values[f.Name] = f.Label == Label.Repeated ? new List<object?>() : f.Default;
        return values;
    }

    // ---- writing ----

    public static byte[] Encode(Schema schema, Values values)
    {
        var output = new List<byte>();
        foreach (Field f in schema.Fields)
        {
            object? value = values[f.Name];
            if (f.Label == Label.Repeated)
            {
                foreach (object? element in (List<object?>)value!)
                    WriteField(output, f, element);
                continue;
            }
            if (value is null)
            {
                if (f.Label == Label.Required)
                    throw new InvalidOperationException($"{schema.Name}.{f.Name} is required");
                continue;
            }
            if (f.Label == Label.Optional && Same(value, f.Default))
                continue;
            WriteField(output, f, value);
        }
        output.AddRange(values.Unknown);
        return [.. output];
    }

    // A float default is left out by its value: 0 and -0 alike, and never a NaN.
    private static bool Same(object? value, object? fallback) =>
        value is float f && fallback is float d ? f == d : Equals(value, fallback);

    private static void WriteField(List<byte> output, Field f, object? value)
    {
        switch (f.Kind)
        {
            case Kind.Int32:
                Key(output, f.Tag, 0);
                // The step through long carries the sign on, so -1 takes ten bytes, nine of FF and
                // a last 01, as a negative int32 does on the wire. The innermost cast must be int,
                // because a boxed int does not unbox as a long.
                Varint(output, (ulong)(long)(int)value!);
                break;
            case Kind.Int64:
                Key(output, f.Tag, 0);
                Varint(output, (ulong)(long)value!);
                break;
            case Kind.Float:
                Key(output, f.Tag, 5);
                output.AddRange(BitConverter.GetBytes(BitConverter.SingleToInt32Bits((float)value!)));
                break;
            case Kind.Text:
                Delimited(output, f.Tag, Encoding.UTF8.GetBytes((string)value!));
                break;
            case Kind.Bytes:
                Delimited(output, f.Tag, (byte[])value!);
                break;
            case Kind.Message:
                Delimited(output, f.Tag, Encode(f.Of!, (Values)value!));
                break;
        }
    }

    /// <summary>
    /// The low three bits hold the wire type: tag 1 with type 0 is 08, and tag 18 with type 2 is
    /// 146, written 92 01.
    /// </summary>
    public static void Key(List<byte> output, int tag, int wire) => Varint(output, (ulong)((tag << 3) | wire));

    public static void Delimited(List<byte> output, int tag, byte[] body)
    {
        Key(output, tag, 2);
        Varint(output, (ulong)body.Length);
        output.AddRange(body);
    }

    /// <summary>
    /// Seven bits go into a byte, lowest first, with the top bit set while more follow. 300 gives
    /// AC, then 300 &gt;&gt; 7 is 2, written 02. Zero still writes one byte, 00.
    /// </summary>
    public static void Varint(List<byte> output, ulong value)
    {
        while (value >= 0x80)
        {
            output.Add((byte)(value | 0x80));
            value >>= 7;
        }
        output.Add((byte)value);
    }

    // ---- reading ----

    /// <summary>
    /// Reads as the standard asks of a reader: the last value of a singular field stands, messages met twice are
    /// merged, a repeated number may come one by one or packed, an int32 is the low 32 bits of its varint, and an
    /// undeclared field is kept as it came. None when the bytes are no message.
    /// </summary>
    public static Values? Decode(Schema schema, ReadOnlySpan<byte> bytes)
    {
        var values = Fresh(schema);
        int at = 0;
        while (at < bytes.Length)
        {
            int start = at;
            // Tag 0 is not allowed, and a tag above int.MaxValue would not survive the cast below;
            // either makes the whole input no message.
            if (!ReadVarint(bytes, ref at, out ulong key) || key >> 3 == 0 || key >> 3 > int.MaxValue)
                return null;
            int tag = (int)(key >> 3);
            int wire = (int)(key & 7);
            Field? f = schema.ByTag(tag);
            // Moves past the value and checks that it is whole. The slices and helpers below do
            // not check again, so this must come first, and it is done for undeclared fields too,
            // since they are copied whole.
            if (!Skip(bytes, ref at, wire))
                return null;
            ReadOnlySpan<byte> raw = bytes[start..at];
            if (f is null || !Fits(f, wire))
            {
                if (f is not null)
                    return null; // a declared field of another wire type is no value of it
                values.Unknown.AddRange(raw.ToArray());
                continue;
            }
            int body = start + Length(raw);
            ReadOnlySpan<byte> payload = bytes[body..at];
            // Packed and single numbers go into the same list in the order they come. An empty
            // body adds nothing; a number cut off by the end of the body makes the input no
            // message.
            if (f.Label == Label.Repeated && f.Kind is Kind.Int32 && wire == 2)
            {
                var list = (List<object?>)values[f.Name]!;
                ReadOnlySpan<byte> inner = LengthDelimitedBody(payload);
                int i = 0;
                while (i < inner.Length)
                {
                    int from = i;
                    if (!ReadVarint(inner, ref i, out ulong v))
                        return null;
                    values.Wide |= IsWide(v, i - from);
                    list.Add((int)v);
                }
                continue;
            }
            if (!ReadValue(f, wire, payload, values[f.Name], out object? value))
                return null;
            // Once set, the mark stays even if a later value replaces the wide one, because ours
            // may already have refused on meeting it. A nested message passes its mark up.
            values.Wide |=
                (f.Kind == Kind.Int32 && IsWide(Varint(payload), payload.Length)) || value is Values { Wide: true };
            if (f.Label == Label.Repeated)
                ((List<object?>)values[f.Name]!).Add(value);
            else
            {
                // For a message, ReadValue has already merged the value with the earlier one.
                // Present records that the field was met, which its value cannot show when it is
                // zero.
                values[f.Name] = value;
                values.Present.Add(f.Name);
            }
        }
        return values;
    }

    /// <summary>
    /// Not wide are -1 in five bytes, FF FF FF FF 0F, and -1 in the usual ten. Wide are 5 stretched
    /// to six bytes, 2 to the 32nd plus 5, and a ten-byte negative number below int.MinValue.
    /// </summary>
    private static bool IsWide(ulong v, int length) =>
        (v > uint.MaxValue || length > 5) && !(length == 10 && (long)v is >= int.MinValue and < 0);

    private static ulong Varint(ReadOnlySpan<byte> payload)
    {
        int i = 0;
        ReadVarint(payload, ref i, out ulong v);
        return v;
    }

    /// <summary>The span left after the key.</summary>
    private static int Length(ReadOnlySpan<byte> raw)
    {
        int i = 0;
        ReadVarint(raw, ref i, out _);
        return i;
    }

    private static ReadOnlySpan<byte> LengthDelimitedBody(ReadOnlySpan<byte> payload)
    {
        int i = 0;
        ReadVarint(payload, ref i, out ulong length);
        return payload.Slice(i, (int)length);
    }

    private static bool Fits(Field f, int wire) =>
        f.Kind switch
        {
            Kind.Int32 => wire == 0 || (wire == 2 && f.Label == Label.Repeated),
            Kind.Int64 => wire == 0,
            Kind.Float => wire == 5,
            _ => wire == 2,
        };

    /// <summary>
    /// before is the field's value so far and matters only for a singular message met again;
    /// elements of a repeated field stay apart. After Skip has passed the bytes, only a nested
    /// message can still give false.
    /// </summary>
    private static bool ReadValue(Field f, int wire, ReadOnlySpan<byte> payload, object? before, out object? value)
    {
        value = null;
        int i = 0;
        switch (f.Kind)
        {
            case Kind.Int32:
                if (!ReadVarint(payload, ref i, out ulong v32))
                    return false;
                value = (int)v32;
                return true;
            case Kind.Int64:
                if (!ReadVarint(payload, ref i, out ulong v64))
                    return false;
                value = (long)v64;
                return true;
            case Kind.Float:
                value = BitConverter.Int32BitsToSingle(BitConverter.ToInt32(payload));
                return true;
        }
        ReadOnlySpan<byte> body = LengthDelimitedBody(payload);
        switch (f.Kind)
        {
            case Kind.Text:
                // GetString does not throw on broken UTF-8 but puts U+FFFD in its place, so E6 AD
                // reads as that one character and is written back as EF BF BD.
                value = Encoding.UTF8.GetString(body);
                return true;
            case Kind.Bytes:
                value = body.ToArray();
                return true;
            default:
                Values? inner = Decode(f.Of!, body);
                if (inner is null)
                    return false;
                if (f.Label != Label.Repeated && before is Values earlier)
                    inner = Merge(f.Of!, earlier, inner);
                value = inner;
                return true;
        }
    }

    /// <summary>A message met again is laid over the first: its set fields win, lists and unknown bytes add up.</summary>
    private static Values Merge(Schema schema, Values first, Values second)
    {
        // With id 1 and level 2 first, and only level 0 second, the result is id 1 and level 0:
        // Present tells a zero that was sent from a field that was not.
        var merged = Fresh(schema);
        foreach (Field f in schema.Fields)
        {
            if (f.Label == Label.Repeated)
            {
                var list = (List<object?>)merged[f.Name]!;
                list.AddRange((List<object?>)first[f.Name]!);
                list.AddRange((List<object?>)second[f.Name]!);
            }
            else if (!second.Present.Contains(f.Name))
                merged[f.Name] = first[f.Name];
            else if (f.Kind == Kind.Message && first[f.Name] is Values a)
                merged[f.Name] = Merge(f.Of!, a, (Values)second[f.Name]!);
            else
                merged[f.Name] = second[f.Name];
            if (first.Present.Contains(f.Name) || second.Present.Contains(f.Name))
                merged.Present.Add(f.Name);
        }
        merged.Wide = first.Wide || second.Wide;
        merged.Unknown.AddRange(first.Unknown);
        merged.Unknown.AddRange(second.Unknown);
        return merged;
    }

    private static bool Skip(ReadOnlySpan<byte> bytes, ref int at, int wire)
    {
        switch (wire)
        {
            case 0:
                return ReadVarint(bytes, ref at, out _);
            case 1:
                at += 8;
                return at <= bytes.Length;
            case 5:
                at += 4;
                return at <= bytes.Length;
            case 2:
                // Compared as ulong with the bytes left, before at is moved, so a huge length can
                // neither overflow the int nor pass as a small one.
                if (!ReadVarint(bytes, ref at, out ulong length) || length > (ulong)(bytes.Length - at))
                    return false;
                at += (int)length;
                return true;
            // Wire types 3 and 4, the groups, and the undefined 6 and 7 make the whole input no
            // message, even under an undeclared tag.
            default:
                return false;
        }
    }

    /// <summary>
    /// AC 02 gives 44 plus 2 times 128, or 300. On failure value holds only a part and at has moved
    /// on, so callers must give up.
    /// </summary>
    public static bool ReadVarint(ReadOnlySpan<byte> bytes, ref int at, out ulong value)
    {
        value = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            if (at >= bytes.Length)
                return false;
            byte b = bytes[at++];
            // Nine bytes give 63 bits, so the tenth may add only bit 63. A larger value would
            // overflow, and a set top bit, asking for an eleventh byte, is refused by the same
            // test.
            if (shift == 63 && b > 1)
                return false;
            // Widened before the shift, since a shift on an int would lose bits from the fifth
            // byte on.
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return true;
        }
        return false;
    }
}
