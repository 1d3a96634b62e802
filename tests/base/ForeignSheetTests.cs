/*
 * Checks TranslatorTable against a second, hand-written reader and writer of the same binary
 * layout, so a mistake that its own two directions share still shows. Write builds a file from
 * typed cells through WriteCell and Text, and the tests pass it to the grid, the typed rows, JSON
 * and Lua. In the other direction TranslatorTable writes and a plain BinaryReader reads back. The
 * layout runs name, row count, column count, a name and type number per column, then the cells; a
 * change to it must be made in Write, SetRowCount and the reading test together.
 */
using System.Text;
using Engine.Config.ExcelTranslator;
using ValueType = Engine.Config.ExcelTranslator.ValueType;

namespace Lanes.Base.Tests;

// Sheet files as another tool makes and reads them, from the layout alone: little-endian numbers, a text as its byte
// length and bytes, an array as its count and elements, and the cells row after row.
public sealed class ForeignSheetTests
{
    /// <summary>
    /// From 128 on these bytes are not valid UTF-8, so a detour through a string would replace them
    /// and change the data.
    /// </summary>
    private static readonly byte[] everyByte = [.. Enumerable.Range(0, 256).Select(value => (byte)value)];

    /// <summary>
    /// 70 characters but 210 bytes in UTF-8, so a length taken in characters would stop early and
    /// misplace each later cell.
    /// </summary>
    private static readonly string longText = string.Concat(Enumerable.Repeat("語", 70));

    [Fact]
    public void AFileOfAnotherToolIsReadValueForValue()
    {
        byte[] file = Write(
            "every",
            [
                ("ID", ValueType.String),
                ("I", ValueType.Int32),
                ("B", ValueType.Bool),
                ("F", ValueType.Float),
                ("S", ValueType.String),
                ("IA", ValueType.Int32Array),
                ("BA", ValueType.BoolArray),
                ("FA", ValueType.FloatArray),
                ("SA", ValueType.StringArray),
            ],
            [
                [
                    "k1",
                    int.MinValue,
                    true,
                    -2.25f,
                    longText,
                    new[] { 3, -4 },
                    new[] { true, false },
                    new[] { 1e-5f },
                    new[] { "", "x" },
                ],
                [
                    "k2",
                    7,
                    false,
                    float.MaxValue,
                    "",
                    Array.Empty<int>(),
                    Array.Empty<bool>(),
                    Array.Empty<float>(),
                    Array.Empty<string>(),
                ],
                ["k3", 0, true, 0f, "after", new[] { 1 }, new[] { true }, new[] { 2f }, new[] { longText }],
            ]
        );
        // Eight line feeds are what FileUtil.DecryptToBytes leaves behind a payload. Reading must
        // end by the counts in the header, and writing back must give the file without them.
        byte[] withFiller = [.. file, 10, 10, 10, 10, 10, 10, 10, 10];

        var grid = new TranslatorTable(withFiller);
        Assert.Equal(file, grid.ToDataEntryBytes());
        Assert.Equal(["k1", "k2", "k3"], Enumerable.Range(0, grid.nRow).Select(grid.ID));

        var rows = TranslatorTable
            .ToTableCache(withFiller, typeof(EveryRow))
            .TableEntries.Values.Cast<EveryRow>()
            .ToList();
        Assert.Equal(
            [
                ("k1", int.MinValue, true, -2.25f, longText),
                ("k2", 7, false, float.MaxValue, ""),
                ("k3", 0, true, 0f, "after"),
            ],
            rows.Select(row => (row.KEY, row.I, row.B, row.F, row.S))
        );
        // Arrays are compared one by one because tuple equality would compare them by reference.
        Assert.Equal([3, -4], rows[0].IA!);
        Assert.Equal([true, false], rows[0].BA!);
        Assert.Equal([1e-5f], rows[0].FA!);
        Assert.Equal(["", "x"], rows[0].SA!);
        // Assert.Empty fails on null, so a count of zero has to give an empty array.
        Assert.Empty(rows[1].IA!);
        Assert.Empty(rows[1].SA!);
        // The row after the empty cells comes out right only if each zero length or count moved
        // the reader by exactly its own four bytes.
        Assert.Equal([longText], rows[2].SA!);
    }

    [Fact]
    public void ATextOfEveryByteAndAFlagOfAnyByteKeepTheirBytes()
    {
        // Write cannot make the row needed here, as it encodes real strings and stores flags as 0
        // or 1. The cells come last in the layout, so a row can be appended once the count is
        // raised.
        byte[] file = Write("bytes", [("ID", ValueType.String), ("S", ValueType.String), ("B", ValueType.Bool)], []);
        // A row by hand: a key of every byte value, a text of the same, and a flag stored as 2.
        file = [.. SetRowCount(file, 1), .. Text(everyByte), .. Text(everyByte), 2];

        var grid = new TranslatorTable(file);
        Assert.Equal(file, grid.ToDataEntryBytes());
        Assert.Equal(everyByte, grid.Value(0, 1).Single());

        var row = (EveryRow)TranslatorTable.ToTableCache(file, typeof(EveryRow)).TableEntries.Values.Single();
        // The typed row holds decoded text, with replacement characters for invalid bytes, while
        // the grid above keeps the raw ones.
        Assert.Equal(Encoding.UTF8.GetString(everyByte), row.S);
        Assert.True(row.B);
        Assert.Contains("\"B\":\"True\"", grid.ToJson());
    }

    [Fact]
    public void SheetsWithoutRowsOrWithoutColumnsAreEmpty()
    {
        byte[] noRows = Write("none", [("ID", ValueType.String), ("N", ValueType.Int32Array)], []);
        // Only the header is left: 4 + 7 bytes of name and two zero counts, 19 bytes.
        byte[] nothing = Write("nothing", [], []);
        foreach (byte[] file in (byte[][])[noRows, nothing])
        {
            Assert.Equal(file, new TranslatorTable(file).ToDataEntryBytes());
            Assert.Equal(0, TranslatorTable.ToTableCache(file, typeof(EveryRow)).Count);
            Assert.Equal("{\n}", TranslatorTable.ToJson(file));
        }
    }

    [Fact]
    public void AnyValueAtAnyByteIsReadOrFoundDamaged()
    {
        byte[] file = Write(
            "f",
            [
                ("ID", ValueType.String),
                ("N", ValueType.Int32),
                ("SA", ValueType.StringArray),
                ("BA", ValueType.BoolArray),
            ],
            [
                ["a", 1, new[] { "xy", "" }, new[] { true }],
                ["b", 2, Array.Empty<string>(), new[] { false, true }],
            ]
        );
        // The file has 99 bytes, so 99 × 256 variants go through three readers. They include
        // negative and huge lengths, unknown column types, and equal keys when "a" becomes "b".
        for (int offset = 0; offset < file.Length; offset++)
        {
            for (int value = 0; value < 256; value++)
            {
                // A fresh copy keeps each variant to one changed byte.
                byte[] changed = [.. file];
                changed[offset] = (byte)value;
                foreach (
                    Action read in (Action[])
                        [
                            () => TranslatorTable.ToTableCache(changed, typeof(EveryRow)),
                            () => TranslatorTable.ToJson(changed),
                            () => TranslatorTable.ToLuaLable(changed),
                        ]
                )
                    Assert.True(Record.Exception(read) is null or InvalidDataException, $"byte {offset} as {value}");
            }
        }
    }

    [Fact]
    public void OurWriterIsReadByAnotherToolCellForCell()
    {
        var table = new TranslatorTable(
            "ours",
            [
                new("ID", ValueType.String),
                new("I", ValueType.Int32),
                new("B", ValueType.Bool),
                new("F", ValueType.Float),
                new("IA", ValueType.Int32Array),
                new("SA", ValueType.StringArray),
            ],
            [
                ["a", "-12", "TRUE", "0.5", "1||2", "x|"],
                [longText, "", "", "", "", ""],
            ]
        );

        using var reader = new BinaryReader(new MemoryStream(table.ToDataEntryBytes()), Encoding.UTF8);
        Assert.Equal("ours", ReadText(reader));
        Assert.Equal(2, reader.ReadInt32());
        Assert.Equal(6, reader.ReadInt32());
        // Write casts the enum and would follow a renumbering unnoticed; these literal numbers pin
        // the stored values. ToList makes the reads happen once, before the cells are read.
        Assert.Equal(
            [("ID", 3), ("I", 0), ("B", 1), ("F", 2), ("IA", 4), ("SA", 7)],
            Enumerable.Range(0, 6).Select(_ => (ReadText(reader), reader.ReadInt32())).ToList()
        );
        // An empty piece counts as an element, so "1||2" gives 1, 0, 2 and "x|" gives "x" and an
        // empty text, but a wholly empty cell gives no elements.
        Assert.Equal(
            ["a", "-12", "1", "0.5", "3:1,0,2", "2:x,", longText, "0", "0", "0", "0:", "0:"],
            Enumerable.Range(0, 2).SelectMany(_ => ReadRow(reader)).ToList()
        );
        Assert.Equal(reader.BaseStream.Length, reader.BaseStream.Position);

        static IEnumerable<string> ReadRow(BinaryReader reader) =>
            [
                ReadText(reader),
                reader.ReadInt32().ToString(),
                reader.ReadByte().ToString(),
                reader.ReadSingle().ToString(System.Globalization.CultureInfo.InvariantCulture),
                ReadArray(reader, () => reader.ReadInt32().ToString()),
                ReadArray(reader, () => ReadText(reader)),
            ];

        static string ReadArray(BinaryReader reader, Func<string> element)
        {
            int count = reader.ReadInt32();
            return $"{count}:{string.Join(',', Enumerable.Range(0, count).Select(_ => element()))}";
        }
    }

    /// <summary>
    /// The length is a plain four-byte number, which BinaryReader.ReadString does not expect.
    /// </summary>
    private static string ReadText(BinaryReader reader) =>
        Encoding.UTF8.GetString(reader.ReadBytes(reader.ReadInt32()));

    /// <summary>
    /// Cells are not checked against the columns: each row needs one value per column, in order and
    /// of the matching type, or the bytes after it shift.
    /// </summary>
    private static byte[] Write(string name, (string Name, ValueType Type)[] columns, object[][] rows)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(Text(name));
        writer.Write(rows.Length);
        writer.Write(columns.Length);
        foreach (var (columnName, type) in columns)
        {
            writer.Write(Text(columnName));
            writer.Write((int)type);
        }
        foreach (object[] row in rows)
        {
            foreach (object cell in row)
                WriteCell(writer, cell);
        }
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// The runtime type of the cell picks the encoding. Array elements come back through here, so {
    /// "", "x" } becomes count 2, length 0, length 1 and "x", 13 bytes.
    /// </summary>
    private static void WriteCell(BinaryWriter writer, object cell)
    {
        switch (cell)
        {
            case int number:
                writer.Write(number);
                break;
            case bool flag:
                writer.Write(flag ? (byte)1 : (byte)0);
                break;
            case float number:
                writer.Write(number);
                break;
            case string text:
                writer.Write(Text(text));
                break;
            case Array elements:
                writer.Write(elements.Length);
                foreach (object element in elements)
                    WriteCell(writer, element);
                break;
        }
    }

    private static byte[] Text(string text) => Text(Encoding.UTF8.GetBytes(text));

    private static byte[] Text(byte[] bytes) => [.. BitConverter.GetBytes(bytes.Length), .. bytes];

    /// <summary>
    /// The row count follows the name: for "bytes" it sits at offset 4 + 5 = 9. The given array is
    /// changed in place and returned.
    /// </summary>
    private static byte[] SetRowCount(byte[] file, int rows)
    {
        int nameLength = BitConverter.ToInt32(file);
        BitConverter.TryWriteBytes(file.AsSpan(sizeof(int) + nameLength), rows);
        return file;
    }

    /// <summary>
    /// Field names must equal the column names of the sheets above. The ID column has no field here
    /// and arrives as KEY of the base; a sheet may lack some of the columns.
    /// </summary>
    public sealed class EveryRow : DataEntryBase
    {
        public int I;
        public bool B;
        public float F;
        public string? S;
        public int[]? IA;
        public bool[]? BA;
        public float[]? FA;
        public string[]? SA;
    }
}
