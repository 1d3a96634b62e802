/*
 * Runs generated messages through MsgFormat and through the hand-written coder in RecordReference,
 * and demands matching results. One test goes from values to bytes: RandomValues makes a map,
 * ToOurs copies it into our class, and both sides write it. The other starts from StrangerBytes:
 * both sides read them, the readings are compared as text through FromOurs and Describe, and what
 * was read is written again. The seeds are fixed, so a failing case comes back on the next run,
 * but adding or moving a random draw changes the cases after it.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using NetworkLib;
using ProtoBuf;
using static Lanes.Messages.Tests.RecordReference;

namespace Lanes.Messages.Tests;

/// <summary>
/// The account messages and the battle start records on seeded values and on seeded bytes as a stranger's server
/// writes them, against their field tables written out once more: every field at its edges, set, left at its default
/// or missing, repeated numbers one by one and packed, fields out of order and twice, numbers in longer varints than
/// they need, and undeclared fields of every wire type, compared field by field and byte for byte.
/// </summary>
public sealed class RecordDifferentialTests : IDisposable
{
    private static readonly MethodInfo SerializeOne = typeof(MsgFormat).GetMethod(nameof(MsgFormat.Serialize))!;
    private static readonly MethodInfo DeserializeOne = typeof(MsgFormat).GetMethod(nameof(MsgFormat.Deserialize))!;

    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Only names travel as test data, and Find turns a name back into its table; that works
    /// because no name stands in both lists.
    /// </summary>
    public static TheoryData<string> Schemas => [.. Account.Concat(Start).Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(Schemas))]
    public void OurMessageIsWrittenAsItsFieldTableWritesIt(string name)
    {
        Schema schema = Find(name);
        for (int seed = 0; seed < 300; seed++)
        {
            // For HeartBeat, nine letters long, seed 2 gives 15847. The length is the same in
            // every run, whereas a string's hash code changes from process to process and would
            // make a failure impossible to repeat.
            var random = new Random(seed * 7919 + name.Length);
            Values values = RandomValues(random, schema, depth: 0);
            object ours = ToOurs(schema, values);

            byte[] expected = Encode(schema, values);

            Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(Serialize(ours)!));
        }
    }

    /// <summary>
    /// The readers may agree that the bytes are no message, or ours alone may refuse, which is
    /// allowed only when the reference marked the message Wide. Otherwise both must read it, and
    /// then the values and the rewritten bytes are compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Schemas))]
    public void AStrangersBytesAreReadAsTheStandardReadsThemAndWrittenBackWhole(string name)
    {
        Schema schema = Find(name);
        for (int seed = 0; seed < 400; seed++)
        {
            var random = new Random(seed * 104729 + name.Length);
            byte[] theirs = StrangerBytes(random, schema, depth: 0);
            string where = $"seed {seed}: {Convert.ToHexString(theirs)}";

            Values? expected = Decode(schema, theirs);
            object? ours;
            try
            {
                ours = Deserialize(schema, theirs);
            }
            catch (Exception error)
            {
                Assert.True(
                    expected is null or { Wide: true },
                    $"{where}: refused with {error.GetType().Name} {error.Message}, read as {Describe(expected)}"
                );
                continue;
            }
            Assert.True(
                expected is not null,
                $"{where}: read what is no message as {Describe(FromOurs(schema, ours))}"
            );
            // Both maps are filled in table order, so equal readings give equal lines. A Wide
            // message that ours did accept must still hold the low 32 bits. Undeclared bytes are
            // not in the line; the rewritten bytes cover them.
            Assert.Equal(Describe(expected), Describe(FromOurs(schema, ours)));

            // Written again: the declared fields in their order, then what was not declared, as it came. A required
            // field that the stranger left out is written as the zero it was read as, or refused for a text,
            // bytes or a message.
            byte[]? again = Serialize(ours);
            // Must be asked before Encode, which throws when a required text, bytes or message is
            // null. Ours has to signal the same case by returning null.
            if (MissesRequiredReference(schema, expected))
                Assert.True(again is null, $"{where}: wrote {Convert.ToHexString(again ?? [])}");
            else
                Assert.Equal(Convert.ToHexString(Encode(schema, expected)), Convert.ToHexString(again!));
        }
    }

    private static Schema Find(string name) => Account.Concat(Start).First(s => s.Name == name);

    private static Type TypeOf(Schema schema) =>
        typeof(ProtoMessage).Assembly.GetType(
            (Account.Contains(schema) ? "CL2MSMsg." : "MsgDef.") + schema.Name,
            true
        )!;

    private static byte[]? Serialize(object ours) =>
        (byte[]?)SerializeOne.MakeGenericMethod(ours.GetType()).Invoke(null, [ours]);

    private static object Deserialize(Schema schema, byte[] bytes)
    {
        try
        {
            return typeof(RecordDifferentialTests)
                .GetMethod(nameof(Read), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(TypeOf(schema))
                .Invoke(null, [bytes])!;
        }
        catch (TargetInvocationException error)
        {
            // Reflection wraps what the reader throws; the inner exception is passed on so that
            // the test's failure text names the real error.
            throw error.InnerException!;
        }
    }

    private static object Read<T>(byte[] bytes)
        where T : IExtensible => MsgFormat.Deserialize<T>(bytes)!;

    /// <summary>
    /// Looks here and in all nested messages that are present. A UserData without king_data counts,
    /// and so does a NewFight with such a UserData in user_list. A UserData without order does not,
    /// because its number reads as zero and can be written.
    /// </summary>
    private static bool MissesRequiredReference(Schema schema, Values values) =>
        schema.Fields.Any(f =>
            (f.Label == Label.Required && f.Kind is Kind.Text or Kind.Bytes or Kind.Message && values[f.Name] is null)
            || (
                f.Kind == Kind.Message
                && (
                    f.Label == Label.Repeated
                        ? ((List<object?>)values[f.Name]!).Any(v => MissesRequiredReference(f.Of!, (Values)v!))
                        : values[f.Name] is Values inner && MissesRequiredReference(f.Of!, inner)
                )
            )
        );

    // ---- our classes and the reference's values ----

    private static object ToOurs(Schema schema, Values values)
    {
        object ours = Activator.CreateInstance(TypeOf(schema))!;
        foreach (Field f in schema.Fields)
        {
            PropertyInfo property = ours.GetType().GetProperty(f.Name)!;
            // Optional fields left at their default are assigned too, so our writer must itself
            // leave out a value equal to the default.
            object? value = values[f.Name];
            if (f.Label == Label.Repeated)
            {
                var list = (IList)property.GetValue(ours)!;
                foreach (object? element in (List<object?>)value!)
                    list.Add(f.Kind == Kind.Message ? ToOurs(f.Of!, (Values)element!) : element);
            }
            else
                property.SetValue(ours, f.Kind == Kind.Message && value is Values v ? ToOurs(f.Of!, v) : value);
        }
        return ours;
    }

    private static Values FromOurs(Schema schema, object ours)
    {
        var values = new Values();
        foreach (Field f in schema.Fields)
        {
            object? value = ours.GetType().GetProperty(f.Name)!.GetValue(ours);
            if (f.Label == Label.Repeated)
                values[f.Name] = ((IList)value!)
                    .Cast<object?>()
                    .Select(e => f.Kind == Kind.Message ? FromOurs(f.Of!, e!) : e)
                    .ToList();
            else
                values[f.Name] = f.Kind == Kind.Message && value is not null ? FromOurs(f.Of!, value) : value;
        }
        return values;
    }

    /// <summary>Every field in one line, floats by their bits, so that two readings compare as texts.</summary>
    private static string Describe(Values? values) =>
        values is null
            ? "no message"
            : "{ " + string.Join(", ", values.Select(kv => $"{kv.Key}: {Show(kv.Value)}")) + " }";

    /// <summary>
    /// The float case must come before IFormattable, which a float also matches. By bits, 0 shows
    /// as f00000000 and -0 as f80000000, and a NaN equals itself. Quotes and the 0x keep an empty
    /// text and empty bytes apart from null.
    /// </summary>
    private static string Show(object? value) =>
        value switch
        {
            null => "null",
            Values v => Describe(v),
            List<object?> list => "[" + string.Join(", ", list.Select(Show)) + "]",
            float f => $"f{BitConverter.SingleToInt32Bits(f):X8}",
            byte[] b => "0x" + Convert.ToHexString(b),
            string s => "\"" + s + "\"",
            IFormattable n => n.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => value.ToString()!,
        };

    // ---- values at their edges ----

    private static readonly int[] EdgeInts = [0, 1, -1, 127, 128, int.MaxValue, int.MinValue, 300, -300];
    /// <summary>
    /// The last two do not fit an int32: cut to 32 bits they would come back as -2147483648 and -1.
    /// </summary>
    private static readonly long[] EdgeLongs =
    [
        0,
        1,
        -1,
        long.MaxValue,
        long.MinValue,
        int.MaxValue + 1L,
        uint.MaxValue,
    ];
    private static readonly float[] EdgeFloats =
    [
        0f,
        -0f,
        2500f,
        float.NaN,
        float.PositiveInfinity,
        float.NegativeInfinity,
        float.Epsilon,
        float.MaxValue,
        -16777216f,
    ];
    /// <summary>
    /// The characters here take one, three or four bytes in UTF-8, and the 200 letters need a
    /// length of two bytes, C8 01.
    /// </summary>
    private static readonly string[] EdgeTexts = ["", "k", "正文", "😀", "\0", new string('x', 200)];

    private static Values RandomValues(Random random, Schema schema, int depth)
    {
        var values = Fresh(schema);
        foreach (Field f in schema.Fields)
        {
            if (f.Label == Label.Repeated)
            {
                var list = (List<object?>)values[f.Name]!;
                // Lists are filled at depths 0 and 1 only, which bounds the size. A
                // building_messgage tested by itself gets m_unlock_branches, but inside a NewFight
                // it is at depth 2 and its list stays empty.
                int count = depth > 1 ? 0 : random.Next(4);
                for (int i = 0; i < count; i++)
                    list.Add(RandomValue(random, f, depth));
                continue;
            }
            if (f.Label == Label.Optional && random.Next(3) == 0)
                continue; // left at its default
            values[f.Name] = RandomValue(random, f, depth);
        }
        return values;
    }

    /// <summary>
    /// The edge lists fill gaps in the random ranges: the upper bound of Next is exclusive, so
    /// int.MaxValue comes from EdgeInts, and Next without bounds is never negative, so negative
    /// floats come from EdgeFloats.
    /// </summary>
    private static object? RandomValue(Random random, Field f, int depth) =>
        f.Kind switch
        {
            Kind.Int32 => random.Next(3) == 0 ? random.Next(int.MinValue, int.MaxValue) : Pick(random, EdgeInts),
            Kind.Int64 => random.Next(3) == 0
                ? random.NextInt64(long.MinValue, long.MaxValue)
                : Pick(random, EdgeLongs),
            Kind.Float => random.Next(3) == 0
                ? BitConverter.Int32BitsToSingle(random.Next())
                : Pick(random, EdgeFloats),
            Kind.Text => Pick(random, EdgeTexts),
            Kind.Bytes => RandomBytes(random, random.Next(6)),
            _ => RandomValues(random, f.Of!, depth + 1),
        };

    private static T Pick<T>(Random random, IReadOnlyList<T> from) => from[random.Next(from.Count)];

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    // ---- a stranger's bytes ----

    private static byte[] StrangerBytes(Random random, Schema schema, int depth)
    {
        // One piece is one whole field or packed list with its key, so the shuffle below moves
        // fields and never splits one.
        var pieces = new List<List<byte>>();
        foreach (Field f in schema.Fields)
        {
            // The second draw is made only when the first does not give zero. A required field is
            // thus missing in 1 of 12 cases, doubled in 11 of 120 and single in the rest. Doubled
            // fields try that the last value stands and that messages are merged.
            int times = f.Label switch
            {
                Label.Repeated => depth > 1 ? 0 : random.Next(4),
                Label.Required => random.Next(12) == 0 ? 0
                : random.Next(10) == 0 ? 2
                : 1,
                _ => random.Next(3) == 0 ? 0
                : random.Next(10) == 0 ? 2
                : 1,
            };
            // Packed numbers share one key. With science_list, tag 6, the numbers 7 and 8 are 32
            // 02 07 08 when packed, and 30 07 30 08 one by one. Int32 is the only kind of repeated
            // number in the tables.
            if (f.Label == Label.Repeated && f.Kind == Kind.Int32 && times > 0 && random.Next(3) == 0)
            {
                var packed = new List<byte>();
                for (int i = 0; i < times; i++)
                    StrangerNumber(random, packed, RandomValue(random, f, depth));
                var piece = new List<byte>();
                Delimited(piece, f.Tag, [.. packed]);
                pieces.Add(piece);
                continue;
            }
            for (int i = 0; i < times; i++)
                pieces.Add(StrangerField(random, f, depth));
        }
        int unknown = random.Next(4) == 0 ? random.Next(1, 4) : 0;
        for (int i = 0; i < unknown; i++)
            pieces.Add(UnknownField(random, schema));
        if (random.Next(5) == 0)
            pieces = [.. pieces.OrderBy(_ => random.Next())];
        return [.. pieces.SelectMany(p => p)];
    }

    private static List<byte> StrangerField(Random random, Field f, int depth)
    {
        var piece = new List<byte>();
        switch (f.Kind)
        {
            case Kind.Int32 or Kind.Int64:
                Key(piece, f.Tag, 0);
                StrangerNumber(random, piece, RandomValue(random, f, depth));
                break;
            case Kind.Float:
                Key(piece, f.Tag, 5);
                piece.AddRange(
                    BitConverter.GetBytes(BitConverter.SingleToInt32Bits((float)RandomValue(random, f, depth)!))
                );
                break;
            case Kind.Text:
                // E6 opens a three-byte UTF-8 character, and only two bytes are there. The
                // reference reads such a text with a replacement character instead of refusing it,
                // and ours must do likewise.
                Delimited(
                    piece,
                    f.Tag,
                    random.Next(15) == 0 ? [0xE6, 0xAD] : Encoding.UTF8.GetBytes((string)RandomValue(random, f, depth)!)
                );
                break;
            case Kind.Bytes:
                Delimited(piece, f.Tag, RandomBytes(random, random.Next(6)));
                break;
            default:
                Delimited(piece, f.Tag, StrangerBytes(random, f.Of!, depth + 1));
                break;
        }
        return piece;
    }

    /// <summary>A number as a writer may put it: shortest, a negative int32 in five bytes, a wider value, or padded.</summary>
    private static void StrangerNumber(Random random, List<byte> output, object? value)
    {
        ulong bits = value is int i ? (ulong)(long)i : (ulong)(long)value!;
        switch (random.Next(8))
        {
            // -1 becomes FF FF FF FF 0F. The low 32 bits are right and the number does not count
            // as Wide, so ours must read it.
            case 0 when value is int n && n < 0:
                Varint(output, (uint)n);
                break;
            // Bits above the 32nd are set while the low 32 still hold n, so the message becomes
            // Wide and ours may refuse it.
            case 1 when value is int n:
                Varint(output, (uint)n | ((ulong)random.Next(1, 1 << 20) << 32));
                break;
            // Below 2 to the 56th the shortest form has at most eight bytes, so the padded one
            // stays within the ten that a varint may have. The number 5, normally 05, becomes 85
            // 00. An int32 that already needs five bytes grows to six and counts as Wide.
            case 2 when bits < 1UL << 56:
                // The same number with a needless byte of zeros on its end.
                Varint(output, bits);
                output[^1] |= 0x80;
                output.Add(0x00);
                break;
            default:
                Varint(output, bits);
                break;
        }
    }

    private static List<byte> UnknownField(Random random, Schema schema)
    {
        // Either just above the table's highest tag or at 100 and beyond, where no table here
        // reaches, so the tag is never a declared one.
        int tag = random.Next(2) == 0 ? schema.Fields.Max(f => f.Tag) + random.Next(1, 5) : random.Next(100, 5000);
        var piece = new List<byte>();
        switch (random.Next(4))
        {
            case 0:
                Key(piece, tag, 0);
                Varint(piece, (ulong)random.NextInt64());
                break;
            case 1:
                Key(piece, tag, 1);
                piece.AddRange(RandomBytes(random, 8));
                break;
            case 2:
                Delimited(piece, tag, RandomBytes(random, random.Next(10)));
                break;
            default:
                Key(piece, tag, 5);
                piece.AddRange(RandomBytes(random, 4));
                break;
        }
        return piece;
    }
}
