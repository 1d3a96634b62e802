using System.Text;

namespace Lanes.Battle.Tests;

/// <summary>
/// A second reading of the battle's event output, written from its rules alone: which values each event type
/// carries, to whom, in which lists, and the bytes that a reader of the payload expects. Payload letters: B a byte
/// (its low 8 bits), I an int32, F a float, V three floats, S a length-prefixed UTF-8 text.
/// </summary>
internal static class EventCatalogueReference
{
    public enum Rule
    {
        All,
        Group,
        Enemy,
        Person,
        Nobody,
        Addressee,
    }

    public enum Lists
    {
        Both,
        FrameOnly,
        RecordingOnly,
    }

    public sealed record Entry(string Payload, Rule Rule, Lists Lists = Lists.Both);

    public static readonly IReadOnlyDictionary<int, Entry> Events = new Dictionary<int, Entry>
    {
        [400] = new("", Rule.All),
        [401] = new("IIBVB", Rule.All),
        [402] = new("IBI", Rule.All),
        [403] = new("IV", Rule.All),
        [404] = new("II", Rule.All),
        [405] = new("IBF", Rule.All),
        [406] = new("IB", Rule.All),
        [407] = new("IB", Rule.All),
        [409] = new("II", Rule.All),
        [410] = new("IB", Rule.Person),
        [411] = new("IBBBIII", Rule.All),
        [412] = new("BIB", Rule.All),
        [413] = new("BIB", Rule.All),
        [414] = new("BB", Rule.All),
        [415] = new("B", Rule.Person, Lists.FrameOnly),
        [416] = new("B", Rule.All),
        [417] = new("IBBI", Rule.All),
        [418] = new("II", Rule.All),
        [419] = new("BB", Rule.All),
        [420] = new("BIBB", Rule.All),
        [421] = new("IV", Rule.All),
        [422] = new("BBI", Rule.Group),
        [423] = new("BIBB", Rule.All),
        [424] = new("II", Rule.All),
        [425] = new("IIIIV", Rule.All),
        [426] = new("I", Rule.All),
        [427] = new("S", Rule.Person),
        [428] = new("BIBB", Rule.All),
        [429] = new("BBB", Rule.All),
        [430] = new("I", Rule.Group),
        [431] = new("BB", Rule.Group),
        [432] = new("IIII", Rule.All),
        [433] = new("BB", Rule.All),
        [434] = new("IIFF", Rule.All),
        [435] = new("BI", Rule.Group),
        [436] = new("II", Rule.All),
        // Three ids and five targets: zeros stand in for the missing ones, and the writer keeps to the row's eight.
        [437] = new("IIIIIIII", Rule.All),
        [438] = new("BIB", Rule.All),
        [439] = new("BI", Rule.Group),
        [440] = new("III", Rule.All),
        [441] = new("BI", Rule.Enemy),
        [442] = new("BIB", Rule.Group),
        [443] = new("IIBVB", Rule.All),
        [444] = new("BI", Rule.Group),
        [445] = new("BBI", Rule.Group),
        [446] = new("BI", Rule.Group),
        [447] = new("BB", Rule.All),
        [448] = new("BBIII", Rule.All),
        [449] = new("BBIB", Rule.All),
        [450] = new("BBI", Rule.All),
        [451] = new("BB", Rule.All),
        [452] = new("II", Rule.All),
        [453] = new("IIF", Rule.All),
        [454] = new("IIVI", Rule.All),
        [455] = new("II", Rule.All),
        [456] = new("BI", Rule.All),
        [457] = new("IIS", Rule.Addressee, Lists.FrameOnly),
        [458] = new("I", Rule.All),
        [459] = new("II", Rule.All),
        [460] = new("II", Rule.All),
        [461] = new("BBII", Rule.All),
        [462] = new("IIBV", Rule.All),
        [463] = new("BBB", Rule.Person),
        [464] = new("B", Rule.All),
        [465] = new("BBBBB", Rule.Group),
        [466] = new("I", Rule.All),
        [467] = new("IIV", Rule.All),
        [470] = new("BB", Rule.Person),
        [471] = new("S", Rule.Person),
    };

    /// <summary>Kept as known values; nothing ever writes them.</summary>
    public static readonly int[] NeverWritten = [408, 468, 469, 505, 534];

    /// <summary>The records that only the reconnect snapshot carries, without receivers.</summary>
    public static readonly IReadOnlyDictionary<int, string> States = new Dictionary<int, string>
    {
        [801] = "BB",
        [802] = "BI",
        [803] = "BBB",
        [804] = "BI",
        [805] = "BBI",
        [806] = "BBII",
        [807] = "I",
    };

    /// <summary>The types that an actor's hooks raise while it is dead and that it must then keep to itself.</summary>
    public static readonly int[] SilentWhenDead = [403, 404, 406, 407, 409, 424];

    public static string Layout(int type) => Events.TryGetValue(type, out Entry? entry) ? entry.Payload : States[type];

    /// <summary>The bytes a reader expects for these values, laid out by the letters.</summary>
    public static byte[] Encode(string layout, params object[] values)
    {
        Assert.Equal(layout.Length, values.Length);
        using var bytes = new MemoryStream();
        using var writer = new BinaryWriter(bytes);
        foreach (var (letter, value) in layout.Zip(values))
        {
            switch (letter)
            {
                case 'B':
                    writer.Write((byte)(Convert.ToInt32(value) & 0xFF));
                    break;
                case 'I':
                    writer.Write(Convert.ToInt32(value));
                    break;
                case 'F':
                    writer.Write((float)value);
                    break;
                case 'V':
                    var (x, y, z) = ((float, float, float))value;
                    writer.Write(x);
                    writer.Write(y);
                    writer.Write(z);
                    break;
                case 'S':
                    byte[] text = Encoding.UTF8.GetBytes((string)value);
                    writer.Write(text.Length);
                    writer.Write(text);
                    break;
                default:
                    throw new ArgumentException(layout);
            }
        }
        return bytes.ToArray();
    }

    /// <summary>Reads a payload by the letters, insisting that they account for every byte.</summary>
    public static object[] Decode(int type, byte[] data)
    {
        string layout = Layout(type);
        using var reader = new BinaryReader(new MemoryStream(data));
        object[] values =
        [
            .. layout.Select(letter =>
                letter switch
                {
                    'B' => (object)(int)reader.ReadByte(),
                    'I' => reader.ReadInt32(),
                    'F' => reader.ReadSingle(),
                    'V' => (reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
                    _ => Encoding.UTF8.GetString(reader.ReadBytes(reader.ReadInt32())),
                }
            ),
        ];
        Assert.True(data.Length == reader.BaseStream.Position, $"{type} carries bytes that its layout lacks.");
        return values;
    }

    /// <summary>The receivers that a rule gives for a player (or, for a chat line, an addressee's id).</summary>
    public static List<int> Receivers(BaseBattle battle, Rule rule, int playerID) =>
        rule switch
        {
            Rule.All => battle.GetAllPlayerID(),
            Rule.Group => battle.GetMyGroupPlayerID(playerID),
            Rule.Enemy => battle.GetEnemyGroupPlayerID(playerID),
            Rule.Person or Rule.Addressee => [playerID],
            _ => [],
        };
}
