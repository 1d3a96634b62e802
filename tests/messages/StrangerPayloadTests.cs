/*
 * Checks MsgFormat against payloads whose bytes are built here by hand with BinaryPrimitives, not
 * by the library's own writer. Each case pairs type codes with values by position. Write turns the
 * pair into bytes, BytesToNetList reads them, and the test compares each value that was carried.
 * Then Add fills a second list from the same values, and NetListToBytes must reproduce the
 * handmade bytes exactly.
 */
using System.Buffers.Binary;
using System.Text;
using NetworkLib;

namespace Lanes.Messages.Tests;

// Payloads as someone who knows only the byte form writes them: every kind of value in several orders, the extremes of
// every number, texts of several bytes a character, and codes that carry nothing.
public sealed class StrangerPayloadTests : IDisposable
{
    /// <summary>
    /// Bit pattern 1 is the smallest positive float, about 1.4e-45, which a flush to zero would
    /// lose.
    /// </summary>
    private static readonly float Subnormal = BitConverter.Int32BitsToSingle(1);

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so a capture lasts for one case and
    /// Dispose ends it.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Both arrays of a case must have the same length, since Write and the test index one by the
    /// other's position. A null value stands beside a code that carries nothing.
    /// </summary>
    public static TheoryData<int[], object?[]> Payloads =>
        new()
        {
            { [], [] },
            {
                [1, 2, 3, 4, 5, 6, 7, 8],
                [(byte)255, short.MinValue, int.MinValue, long.MinValue, float.NaN, double.NaN, "", (1f, 2f, 3f)]
            },
            {
                [8, 7, 6, 5, 4, 3, 2, 1],
                [
                    (-0f, Subnormal, float.MaxValue),
                    "語😀ß",
                    -0d,
                    -Subnormal,
                    long.MaxValue,
                    int.MaxValue,
                    short.MaxValue,
                    (byte)0,
                ]
            },
            { [7, 7, 7], ["", new string('語', 70), "a\0b"] },
            { [5, 6, 5], [float.NegativeInfinity, double.Epsilon, float.MinValue] },
            { [3, 0, 1, 9, 7], [-1, null, (byte)2, null, "x"] },
        };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void AStrangersPayloadIsReadValueForValueAndWrittenBackByteForByte(int[] codes, object?[] values)
    {
        // A C# enum cast doesn't check for defined members, so codes such as 9 pass through
        // unchanged.
        DataType[] types = [.. codes.Select(code => (DataType)code)];
        // The reader gets this payload with two 0xEE bytes after it, so it must stop where the
        // types end and leave the rest alone.
        byte[] payload = Write(codes, values);

        using NetList list = MsgFormat.BytesToNetList([.. payload, 0xEE, 0xEE], types);

        // Codes outside 1 to 8 leave no entry in the list that was read. For codes 3, 0, 1, 9, 7
        // the list holds three entries, and the byte from position 2 is at index 1.
        object?[] carried = [.. values.Where((_, i) => codes[i] is >= 1 and <= 8)];
        Assert.Equal(carried.Length, list.Count);
        for (int i = 0; i < carried.Length; i++)
        {
            // The type of the expected value picks the reader. Floating-point results are compared
            // as bits, because -0 and 0 are equal as numbers and would hide a lost sign.
            object actual = carried[i] switch
            {
                byte => list.ReadByte(i),
                short => list.ReadInt16(i),
                int => list.ReadInt32(i),
                long => list.ReadInt64(i),
                float => BitConverter.SingleToInt32Bits(list.ReadFloat(i)),
                double => BitConverter.DoubleToInt64Bits(list.ReadDouble(i)),
                string => list.ReadString(i)!,
                _ => Bits(list.ReadNetVector3(i)),
            };
            object expected = carried[i] switch
            {
                float number => BitConverter.SingleToInt32Bits(number),
                double number => BitConverter.DoubleToInt64Bits(number),
                ValueTuple<float, float, float> vector => Bits(
                    new NetVector3(vector.Item1, vector.Item2, vector.Item3)
                ),
                var other => other!,
            };
            Assert.Equal(expected, actual);
        }

        // Our writer, given the same list, puts each value where the list's index and the schema's position agree.
        NetList again = NetList.Get();
        // Unlike the list that was read, this one keeps an entry for every code, so the last case
        // adds five entries and not three.
        foreach (object? value in values)
            Add(again, value);
        // Hex text makes a mismatch readable in the test's output.
        Assert.Equal(Convert.ToHexString(payload), Convert.ToHexString(MsgFormat.NetListToBytes(again, types)));
    }

    private static (int, int, int) Bits(NetVector3 vector) =>
        (
            BitConverter.SingleToInt32Bits(vector.x),
            BitConverter.SingleToInt32Bits(vector.y),
            BitConverter.SingleToInt32Bits(vector.z)
        );

    /// <summary>
    /// The switch recovers the runtime type, so that the compiler can pick the matching Add
    /// overload.
    /// </summary>
    private static void Add(NetList list, object? value)
    {
        switch (value)
        {
            case byte number:
                list.Add(number);
                break;
            case short number:
                list.Add(number);
                break;
            case int number:
                list.Add(number);
                break;
            case long number:
                list.Add(number);
                break;
            case float number:
                list.Add(number);
                break;
            case double number:
                list.Add(number);
                break;
            case string text:
                list.Add(text);
                break;
            case ValueTuple<float, float, float> vector:
                list.Add(new NetVector3(vector.Item1, vector.Item2, vector.Item3));
                break;
            // Null lands here. The zero only holds the position, and the byte comparison proves
            // that nothing is written for it.
            default:
                list.Add(0);
                break;
        }
    }

    /// <summary>
    /// Codes 3, 0, 1, 9, 7 with -1, null, 2, null, "x" give FF FF FF FF, then 02, then 01 00 00 00
    /// 78: ten bytes, with none for codes 0 and 9.
    /// </summary>
    private static byte[] Write(int[] codes, object?[] values)
    {
        var bytes = new List<byte>();
        for (int i = 0; i < codes.Length; i++)
        {
            object? value = values[i];
            bytes.AddRange(
                codes[i] switch
                {
                    1 => [(byte)value!],
                    2 => Little(2, span => BinaryPrimitives.WriteInt16LittleEndian(span, (short)value!)),
                    3 => Little(4, span => BinaryPrimitives.WriteInt32LittleEndian(span, (int)value!)),
                    4 => Little(8, span => BinaryPrimitives.WriteInt64LittleEndian(span, (long)value!)),
                    5 => Little(4, span => BinaryPrimitives.WriteSingleLittleEndian(span, (float)value!)),
                    6 => Little(8, span => BinaryPrimitives.WriteDoubleLittleEndian(span, (double)value!)),
                    7 => Text((string)value!),
                    8 => Vector(((float, float, float))value!),
                    _ => [],
                }
            );
        }
        return [.. bytes];
    }

    private delegate void SpanWriter(Span<byte> span);

    /// <summary>
    /// The array converts to a span over itself, so the callback fills the array that is returned.
    /// BinaryPrimitives throws if size is too small for the value.
    /// </summary>
    private static byte[] Little(int size, SpanWriter write)
    {
        var bytes = new byte[size];
        write(bytes);
        return bytes;
    }

    private static byte[] Text(string text)
    {
        // The prefix counts UTF-8 bytes, not characters: "語😀ß" has a string length of 4 but takes
        // 3 + 4 + 2 = 9 bytes, so its prefix is 09 00 00 00. An empty text is four zero bytes.
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        return [.. Little(4, span => BinaryPrimitives.WriteInt32LittleEndian(span, utf8.Length)), .. utf8];
    }

    /// <summary>
    /// Twelve bytes in the order X, Y, Z, with no prefix.
    /// </summary>
    private static byte[] Vector((float X, float Y, float Z) vector) =>
        [
            .. Little(4, span => BinaryPrimitives.WriteSingleLittleEndian(span, vector.X)),
            .. Little(4, span => BinaryPrimitives.WriteSingleLittleEndian(span, vector.Y)),
            .. Little(4, span => BinaryPrimitives.WriteSingleLittleEndian(span, vector.Z)),
        ];
}
