/*
 * Tests the untyped payloads: a NetList of values is written by a list of DataTypes and read back
 * by the same list. NetListToBytes hands its list back to the pool, so tests build a new one with
 * OneOfEach for each encoding and dispose the lists that BytesToNetList returns. The tests cover
 * the byte layout, conversion between types, reuse and allocation, and the refusal of damaged
 * payloads. Warnings are read from the log capture that each test has to itself.
 */
using CsCheck;
using NetworkLib;
using static Lanes.Messages.DataType;

namespace Lanes.Messages.Tests;

public sealed class PayloadTests : IDisposable
{
    /// <summary>
    /// The order must match the calls in OneOfEach, since values and types are paired by position.
    /// </summary>
    private static readonly DataType[] EveryType =
    [
        DataType.Byte,
        DataType.Int16,
        Int,
        DataType.Int64,
        Float,
        DataType.Double,
        DataType.String,
        Vector3,
    ];

    /// <summary>
    /// xUnit makes a new instance for each test, so Heard starts empty and Heard[0] is the first
    /// message of that test.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void EveryTypeHasItsLittleEndianFormAndComesBack()
    {
        // A string is written as a 32-bit count of its UTF-8 bytes and then the bytes: "a兵" is two
        // characters but four bytes, 61 and E585B5. The 0xAA added before reading back shows that
        // bytes left over at the end are ignored.
        byte[] payload = MsgFormat.NetListToBytes(OneOfEach(), EveryType);

        Assert.Equal(
            "02"
                + "FEFF"
                + "E9030000"
                + "0000000001000000"
                + "0000C03F"
                + "00000000000004C0"
                + "0400000061E585B5"
                + "0000803F0000004000004040",
            Convert.ToHexString(payload)
        );
        using NetList list = MsgFormat.BytesToNetList([.. payload, 0xAA], EveryType);
        Assert.Equal(
            (8, 2, -2, 1001, 1L << 32),
            (list.Count, list.ReadByte(0), list.ReadInt16(1), list.ReadInt32(2), list.ReadInt64(3))
        );
        Assert.Equal(
            (1.5f, -2.5, "a兵", new NetVector3(1, 2, 3)),
            (list.ReadFloat(4), list.ReadDouble(5), list.ReadString(6), list.ReadNetVector3(7))
        );
        Assert.Empty(_log.Heard);
    }

    [Fact]
    public void AnUnknownTypeSkipsItsValueAndTakesNoBytes()
    {
        DataType[] types = [Int, Invalid, DataType.Byte];
        // The value under Invalid is passed over but still uses up its position, so 258 meets Byte
        // and is cut to its low byte, 2.
        byte[] payload = MsgFormat.NetListToBytes(NetList.Get().Add(1001).Add("skipped").AddByte(258), types);

        Assert.Equal("E903000002", Convert.ToHexString(payload));
        using NetList list = MsgFormat.BytesToNetList(payload, types);
        // The list read back has no slot for the unknown type, so the byte sits at index 1, not 2.
        Assert.Equal((2, 2), (list.Count, list.ReadByte(1)));
    }

    [Fact]
    public void AValueOfAnotherTypeIsConvertedWithAWarning()
    {
        using NetList list = NetList
            .Get()
            .Add(-2.7f)
            .Add("12")
            .Add("x")
            .Add("5000000000")
            .Add(0x1_0000_0102L)
            .Add(new NetVector3(1, 2, 3));

        // In turn: -2.7 is cut towards zero, "12" is parsed, "x" is no number and "5000000000" is
        // too large for 32 bits, so both give 0, the long keeps its low 32 bits, and a vector
        // gives 0. The values are read in this order, which makes the float's warning Heard[0].
        Assert.Equal([-2, 12, 0, 0, 0x102, 0], Enumerable.Range(0, list.Count).Select(list.ReadInt32));
        Assert.Equal(
            (0L, 2, 12f, "NetVector3"),
            (list.ReadInt64(3), list.ReadByte(4), list.ReadFloat(1), list.ReadString(5))
        );
        Assert.EndsWith("the data type is Float rather than Int, will be forcibly converted", _log.Heard[0]);
    }

    [Fact]
    public void AWideValueIsConvertedOnceAndATextAsA32BitNumber()
    {
        // Just above the midpoint between two floats: a detour through a double lands on the midpoint and rounds down.
        const long AboveMidpoint = (1L << 60) + (1L << 36) + 1;
        using NetList list = NetList.Get().Add(AboveMidpoint).Add("12").Add("5000000000").Add("-2147483648");

        // Floats are 2^37 apart here, so the nearest one is a full step above 2^60. Doubles are
        // 256 apart and would lose the final 1.
        Assert.Equal((float)((1L << 60) + (1L << 37)), list.ReadFloat(0));
        Assert.EndsWith("the data type is Int64 rather than Float, will be forcibly converted", _log.Heard[0]);
        // "5000000000" would fit a long, yet gives 0 because text is parsed as 32 bits whatever
        // type is asked for; "-2147483648" is the lowest that still fits.
        Assert.Equal([12L, 0L, int.MinValue], new[] { list.ReadInt64(1), list.ReadInt64(2), list.ReadInt64(3) });
    }

    [Fact]
    public void AMissingValueIsLoggedAndWrittenAsZero()
    {
        byte[] payload = MsgFormat.NetListToBytes(NetList.Get().AddString(null), [DataType.String, DataType.Int16]);

        // Six zeros: four are the length of the null string, written as an empty one, and two are
        // the Int16 for which the list holds no value.
        Assert.Equal(new byte[6], payload);
        Assert.Contains("index over range", _log.Heard[0]);
    }

    [Fact]
    public void AListGrowsAndIsReusedAfterEncoding()
    {
        NetList list = NetList.Get();
        for (int i = 0; i < NetList.INIT_SIZE; i++)
            list.Add(i);
        // The values at 0 and 511 show that the contents are intact in a buffer of 1024.
        Assert.Equal((1024, 0, 511), (list.Buffer.Length, list.ReadInt32(0), list.ReadInt32(511)));
        // The first list is still in use, so the pool must give out another.
        using (NetList other = NetList.Get())
            Assert.NotSame(list, other);

        // With no types nothing is written, but the list is handed back all the same. It is the
        // last one returned, and so the next one given out, with its count reset.
        MsgFormat.NetListToBytes(list, []);

        using NetList next = NetList.Get();
        Assert.Same(list, next);
        Assert.Equal(0, next.Count);
    }

    [Fact]
    public void EncodingAllocatesOnlyItsResult()
    {
        // This call also does the one-time work, such as filling the pool, so that the measured
        // call is left with its result alone.
        int size = MsgFormat.NetListToBytes(OneOfEach(), EveryType).Length;

        Assert.Equal(
            AllocatedBy(() => new byte[size]),
            AllocatedBy(() => MsgFormat.NetListToBytes(OneOfEach(), EveryType))
        );

        static long AllocatedBy(Func<byte[]> make)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // KeepAlive uses the array, so that its allocation can't be optimised away.
            GC.KeepAlive(make());
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Fact]
    public void TruncatedPayloadsAndFalseLengthsAreRefusedWithoutLosingTheList()
    {
        NetList pooled = OneOfEach();
        byte[] whole = MsgFormat.NetListToBytes(pooled, EveryType);

        // Cuts that fall exactly between two values must fail too, as the remaining types still
        // ask for bytes.
        for (int length = 0; length < whole.Length; length++)
            Assert.Throws<InvalidDataException>(() => MsgFormat.BytesToNetList(whole.AsSpan(0, length), EveryType));
        // The lengths claimed are int.MaxValue, -1 and 2, each with a single byte behind it.
        foreach (string lie in (string[])["FFFFFF7F61", "FFFFFFFF61", "0200000061"])
            Assert.Throws<InvalidDataException>(() =>
                MsgFormat.BytesToNetList(Convert.FromHexString(lie), [DataType.String])
            );

        // A failed read has to hand back the list it took from the pool; one that kept it would
        // leave it marked as in use.
        Assert.False(pooled.IsUsing);
    }

    [Fact]
    public void RandomBytesDecodeOrAreRefused() =>
        Gen.Select(Gen.Byte.Array[0, 40], Gen.Enum<DataType>().Array[0, 6])
            .Sample(
                (bytes, types) =>
                    Record.Exception(() => MsgFormat.BytesToNetList(bytes, types).Dispose())
                        is null
                            or InvalidDataException,
                iter: 2000,
                threads: 1
            );

    /// <summary>
    /// Takes a list from the pool on each call, which the caller must encode or dispose to return
    /// it.
    /// </summary>
    private static NetList OneOfEach() =>
        NetList
            .Get()
            .AddByte(2)
            .AddInt16(-2)
            .AddInt(1001)
            .AddLong(1L << 32)
            .AddFloat(1.5f)
            .AddDouble(-2.5)
            .AddString("a兵")
            .AddVector3(new NetVector3(1, 2, 3));
}
