using CsCheck;
using Lanes.Messages;
using MsgDef;
using NetworkLib;

namespace Lanes.Client.Tests;

/// <summary>
/// Events that read well on the wire but tell nonsense: actors that do not exist or exist twice, rows that no sheet
/// has, players and lanes out of range, and positions of NaN, infinity or far away.
/// </summary>
internal static class HostileEvents
{
    public const string Seed = "0000005eedf0";

    /// <summary>How the client tells an event that it refuses: each error of a hostile battle is one of these.</summary>
    public static readonly string[] Refusals =
    [
        "eventType:",
        "Sync error",
        "call lua 'Syncing' failed",
        "Building数据不存在",
        "删除的Unit",
    ];

    /// <summary>Every type that the catalogue names but the end, which a test tells when it likes.</summary>
    public static readonly int[] Types = [.. Enumerable.Range(400, 72).Where(type => type != 419), 505];

    /// <summary>Mostly the first actors of a battle, so that the nonsense lands on real ones.</summary>
    public static readonly int[] Actors = [1, 2, 3, 4, 5, 6, 0, -1, -7, int.MaxValue, int.MinValue];

    private static readonly Gen<int> Ints = Gen.OneOf(
        Any(Actors),
        Any(100010, 100010, 100010, 600002, 600002, 999999, 10, 11, 19, 21, 1000, int.MaxValue - 1)
    );
    private static readonly Gen<byte> Bytes = Any<byte>(0, 1, 2, 3, 4, 9, 10, 11, 19, 20, 30, 127, 255);
    private static readonly Gen<float> Floats = Any(
        float.NaN,
        float.PositiveInfinity,
        float.NegativeInfinity,
        0f,
        -1f,
        50f,
        1e30f,
        -1e30f
    );

    /// <param name="layoutOf">The argument types of an event type.</param>
    public static Gen<SyncEvent> Of(Func<int, DataType[]> layoutOf) =>
        Gen.Select(
            Any(Types),
            Ints.Array[8],
            Bytes.Array[8],
            Floats.Array[8],
            Gen.OneOf(Floats, Gen.Float[-40, 40]).Array[24],
            (type, ints, bytes, floats, coordinates) => Encode(layoutOf(type), type, ints, bytes, floats, coordinates)
        );

    /// <summary>An event of these values, each written as its layout says.</summary>
    public static SyncEvent Encode(int type, params object[] values)
    {
        DataType[] layout = BattleField.Instance!.GetBattleMSGTypesArray(type)!;
        NetList list = NetList.Get();
        foreach (var (kind, value) in layout.Zip(values))
            _ = kind == DataType.Byte ? list.Add(Convert.ToByte(value)) : list.Add(Convert.ToInt32(value));
        return new SyncEvent { event_type = type, data = MsgFormat.NetListToBytes(list, layout) };
    }

    private static Gen<T> Any<T>(params T[] values) => Gen.Int[0, values.Length - 1].Select(i => values[i]);

    private static SyncEvent Encode(
        DataType[] layout,
        int type,
        int[] ints,
        byte[] bytes,
        float[] floats,
        float[] coordinates
    )
    {
        NetList list = NetList.Get();
        for (int i = 0; i < layout.Length; i++)
        {
            _ = layout[i] switch
            {
                DataType.Byte => list.Add(bytes[i]),
                DataType.Float => list.Add(floats[i]),
                DataType.String => list.Add(ints[i] % 2 == 0 ? "" : "1|2|x|"),
                DataType.Vector3 => list.Add(
                    new NetVector3(coordinates[3 * i], coordinates[3 * i + 1], coordinates[3 * i + 2])
                ),
                _ => list.Add(ints[i]),
            };
        }
        return new SyncEvent { event_type = type, data = MsgFormat.NetListToBytes(list, layout) };
    }
}
