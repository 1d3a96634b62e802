/*
 * Checks TranslatorTable from both ends with sheet bytes built by hand in Write. A file is the
 * sheet's name, the row count, the column count, each column's name and type code, and then the
 * cells row by row. Counts, ints and floats take four little-endian bytes, a flag one, and a text
 * is its byte length followed by UTF-8. The tests read those bytes once as a grid of raw cells,
 * which must write the same bytes again, and once into Row objects.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Text;
using Engine.Config.ExcelTranslator;

namespace Lanes.Base.Tests;

// Sheet files as someone who knows only the layout writes them, with a writer of their own: every type, the extremes
// of every number, texts of several bytes a character, and a flag byte that is neither 0 nor 1.
public sealed class StrangerSheetTests
{
    private const int Int32Code = 0;
    private const int BoolCode = 1;
    private const int FloatCode = 2;
    private const int StringCode = 3;
    /// <summary>
    /// An array's type is its element's code plus 4, so 6 is an array of floats; Cell takes the 4
    /// off again to write the elements.
    /// </summary>
    private const int ArrayOffset = 4;

    /// <summary>
    /// The smallest float above zero, whose bit pattern is 1; a reader that flushes such numbers to
    /// zero would lose it.
    /// </summary>
    private static readonly float Subnormal = BitConverter.Int32BitsToSingle(1);

    private static readonly (string Name, int Type)[] EveryColumn =
    [
        ("ID", StringCode),
        ("整数", Int32Code),
        ("旗", BoolCode),
        ("小数", FloatCode),
        ("文字", StringCode),
        ("整数组", Int32Code + ArrayOffset),
        ("旗组", BoolCode + ArrayOffset),
        ("小数组", FloatCode + ArrayOffset),
        ("文字组", StringCode + ArrayOffset),
    ];

    /// <summary>
    /// Cells stand in the order of EveryColumn and are unboxed by Cell, so each must have exactly
    /// the type its column expects. Flags may be a bool or a raw byte, which is why flag arrays are
    /// lists of object.
    /// </summary>
    private static readonly object[][] EveryRow =
    [
        [
            "一",
            int.MinValue,
            (byte)0x7F,
            float.NaN,
            "",
            new List<int> { int.MinValue, -1, 0, int.MaxValue },
            new List<object> { true, false, (byte)0xFF },
            new List<float> { -0f, Subnormal, -Subnormal, float.MaxValue, float.MinValue, float.NegativeInfinity },
            new List<string> { "", "😀", "a|b" },
        ],
        [
            "二",
            int.MaxValue,
            false,
            -0f,
            "ß語😀",
            new List<int>(),
            new List<object>(),
            new List<float>(),
            new List<string>(),
        ],
        [
            "",
            0,
            true,
            Subnormal,
            new string('語', 70),
            new List<int> { 5 },
            new List<object> { false },
            new List<float> { 1.5f },
            new List<string> { "" },
        ],
    ];

    [Fact]
    public void EveryTypeAndExtremeIsReadByBothReadersAndWrittenBackByteForByte()
    {
        byte[] file = Write("表😀", EveryColumn, EveryRow);

        // Eight bytes follow the end of the file. The table must leave them aside, since what it
        // writes back is compared with the bare file.
        var grid = new TranslatorTable([.. file, 10, 10, 10, 10, 10, 10, 10, 10]);
        Assert.Equal(("表😀", 3, 9), (grid.sheetName, grid.nRow, grid.nColu));
        Assert.Equal(EveryColumn.Select(column => column.Name), Enumerable.Range(0, 9).Select(grid.Attr));
        Assert.Equal(["一", "二", ""], Enumerable.Range(0, 3).Select(grid.ID));
        // The grid keeps the flag's raw byte 0x7F and does not turn it into 1; otherwise writing
        // back could not match. The row reader below must still take it as true.
        Assert.Equal([0x7F], grid.Value(0, 2).Single());
        Assert.Equal([true, false, true], grid.Value(0, 6).Select(element => element.Single() != 0));
        // Compared by bits, because -0 and 0 are equal as floats.
        Assert.Equal(
            BitConverter.SingleToInt32Bits(-0f),
            BinaryPrimitives.ReadInt32LittleEndian(grid.Value(1, 3).Single())
        );
        Assert.Equal(file, grid.ToDataEntryBytes());

        DataEntryCache rows = TranslatorTable.ToTableCache(file, typeof(Row));
        Assert.Equal(["一", "二", ""], rows.GetEntryIDList());
        var first = rows.GetEntry<Row>("一")!;
        Assert.Equal((int.MinValue, true, ""), (first.整数, first.旗, first.文字));
        Assert.True(float.IsNaN(first.小数));
        Assert.Equal([int.MinValue, -1, 0, int.MaxValue], first.整数组);
        Assert.Equal([true, false, true], first.旗组);
        Assert.Equal(
            [-0f, Subnormal, -Subnormal, float.MaxValue, float.MinValue, float.NegativeInfinity],
            first.小数组.Select(BitConverter.SingleToInt32Bits).Select(BitConverter.Int32BitsToSingle)
        );
        // The list comparison counts -0 and 0 as equal, so the sign is checked on its own.
        Assert.True(float.IsNegative(first.小数组[0]));
        Assert.Equal(["", "😀", "a|b"], first.文字组);
        var second = rows.GetEntry<Row>("二")!;
        Assert.Equal((int.MaxValue, false, "ß語😀"), (second.整数, second.旗, second.文字));
        Assert.True(float.IsNegative(second.小数));
        Assert.Empty(second.整数组);
        Assert.Empty(second.文字组);
        // An empty ID is a key like any other and finds the third row.
        var third = rows.GetEntry<Row>("")!;
        // Seventy characters of three bytes each make a text of 210 bytes, so a length taken in
        // characters would go wrong here.
        Assert.Equal((Subnormal, new string('語', 70)), (third.小数, third.文字));
        Assert.Equal([""], third.文字组);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    public void ASheetOfNoRowsReadsEmptyWithItsColumns(int columns)
    {
        // Zero, one and nine columns: the counts come from the header alone, as no cell follows
        // it.
        byte[] file = Write("空", EveryColumn[..columns], []);

        var grid = new TranslatorTable(file);
        Assert.Equal((0, columns), (grid.nRow, grid.nColu));
        Assert.Equal(file, grid.ToDataEntryBytes());
        Assert.Equal(0, TranslatorTable.ToTableCache(file, typeof(Row)).Count);
        Assert.Equal("{\n}", grid.ToJson());
    }

    public sealed class Row : DataEntryBase
    {
        public string ID = "";
        public int 整数;
        public bool 旗;
        public float 小数;
        public string 文字 = "";
        public int[] 整数组 = [];
        public bool[] 旗组 = [];
        public float[] 小数组 = [];
        public string[] 文字组 = [];
    }

    private static byte[] Write(string name, (string Name, int Type)[] columns, object[][] rows)
    {
        var bytes = new List<byte>();
        Text(bytes, name);
        Int(bytes, rows.Length);
        Int(bytes, columns.Length);
        foreach (var (columnName, type) in columns)
        {
            Text(bytes, columnName);
            Int(bytes, type);
        }
        foreach (object[] row in rows)
        {
            for (int column = 0; column < columns.Length; column++)
                Cell(bytes, columns[column].Type, row[column]);
        }
        return [.. bytes];
    }

    private static void Cell(List<byte> bytes, int type, object value)
    {
        switch (type)
        {
            case Int32Code:
                Int(bytes, (int)value);
                break;
            case BoolCode:
                // A raw byte goes in as it is, a bool as 1 or 0.
                bytes.Add(
                    value is byte raw ? raw
                    : (bool)value ? (byte)1
                    : (byte)0
                );
                break;
            case FloatCode:
                Int(bytes, BitConverter.SingleToInt32Bits((float)value));
                break;
            case StringCode:
                Text(bytes, (string)value);
                break;
            default:
                var items = (IList)value;
                Int(bytes, items.Count);
                foreach (object item in items)
                    Cell(bytes, type - ArrayOffset, item);
                break;
        }
    }

    private static void Int(List<byte> bytes, int value)
    {
        var four = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, value);
        bytes.AddRange(four);
    }

    private static void Text(List<byte> bytes, string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        Int(bytes, utf8.Length);
        bytes.AddRange(utf8);
    }
}
