using CsCheck;
using Engine.Config.ExcelTranslator;
using static Engine.Config.ExcelTranslator.ValueType;
using ValueType = Engine.Config.ExcelTranslator.ValueType;

namespace Lanes.Base.Tests;

public sealed class SheetFormatTests
{
    private static readonly SheetColumn key = new("ID", ValueType.String);

    // The sheet "ab": the columns ID and N, and one row of "7" and 5.
    private static readonly byte[] example = Convert.FromHexString(
        "020000006162"
            + "01000000"
            + "02000000"
            + "02000000494403000000"
            + "010000004E00000000"
            + "0100000037"
            + "05000000"
    );

    private static readonly byte[] everyType = new TranslatorTable(
        "all",
        [key, .. Enum.GetValues<ValueType>().Select(type => new SheetColumn(type.ToString(), type))],
        [
            ["a", "1", "true", "0.5", "text", "1||2", "true|false", "1.5", "x|"],
            ["b", "", "", "", "", "", "", "", ""],
        ]
    ).ToDataEntryBytes();

    [Fact]
    public void TheFileFormatAndBothViewsAreExact()
    {
        Assert.Equal(
            example,
            new TranslatorTable(
                "ab",
                [key, new("N", ValueType.Int32)],
                [
                    ["7", "5"],
                ]
            ).ToDataEntryBytes()
        );
        Assert.Equal(everyType, new TranslatorTable([.. everyType, 10, 10]).ToDataEntryBytes());
        Assert.Equal("{\n  \"7\":{\"ID\":\"7\",\"N\":\"5\"}\n}", TranslatorTable.ToJson(example));
        Assert.Equal(
            "-- File Generate By ExcelTranslator\nlocal ab = \n{\n  [\"7\"] = {ID=\"7\",N=5}\n}\nreturn ab;",
            TranslatorTable.ToLuaLable(example)
        );
    }

    [Fact]
    public void EachReaderHasItsOwnRuleForARepeatedKey()
    {
        using var log = new LogCapture();
        var table = new TranslatorTable(
            "s",
            [key, new(" N ", ValueType.Int32)],
            [
                ["5", "1"],
                ["6", "2"],
                ["5", "3"],
            ]
        );

        DataEntryCache rows = TranslatorTable.ToTableCache(table.ToDataEntryBytes(), typeof(Row));
        Assert.Equal([("5", 3), ("6", 2)], rows.TableEntries.Values.Cast<Row>().Select(row => (row.KEY, row.N)));
        Assert.Equal(3, rows.nRow);
        Assert.Contains(
            "\"5\":{\"ID\":\"5\",\" N \":\"1\"},\n  \"6\":{\"ID\":\"6\",\" N \":\"2\"},\n  \"5\":",
            table.ToJson()
        );
        Assert.Empty(log.Heard);
        Assert.Contains("{\n  [\"5\"] = {ID=\"5\", N =1},\n  [\"6\"] = {ID=\"6\", N =2},\n}", table.ToLuaTable());
        Assert.Equal(["[LOG][W]:表格s出现重复Key=5"], log.Heard);
    }

    // Blanks around a stored name are not part of it; what is left must match a field's name exactly.
    [Fact]
    public void AColumnFillsTheFieldOfItsTrimmedName()
    {
        var table = new TranslatorTable(
            "s",
            [key, new(" N\t", ValueType.Int32), new("after", ValueType.Int32)],
            [
                ["a", "1", "2"],
            ]
        );

        var row = (Row)TranslatorTable.ToTableCache(table.ToDataEntryBytes(), typeof(Row))["a"]!;

        Assert.Equal(("a", 1, -1), (row.KEY, row.N, row.After));
    }

    [Fact]
    public void AColumnOfTheWrongTypeCostsOnlyTheRestOfEachRow()
    {
        using var log = new LogCapture();
        var table = new TranslatorTable(
            "s",
            [key, new("N", FloatArray), new("After", ValueType.Int32)],
            [
                ["a", "1|2", "3"],
                ["b", "", "4"],
            ]
        );

        DataEntryCache rows = TranslatorTable.ToTableCache(table.ToDataEntryBytes(), typeof(Row));

        Assert.Equal([("a", -1), ("b", -1)], rows.TableEntries.Values.Cast<Row>().Select(row => (row.KEY, row.After)));
        Assert.Equal(
            ["[LOG][E]:反序列化表格出错:a", "[LOG][E]:反序列化表格出错:b"],
            log.Heard.Select(line => line.Split('\t')[0])
        );
    }

    [Fact]
    public void NumbersMakeKeysAndFlagsDoNot()
    {
        Assert.Equal(["-3"], KeysOf(ValueType.Int32, "-3"));
        Assert.Equal(["1.234568E+07"], KeysOf(Float, "12345678"));
        Assert.Throws<InvalidDataException>(() => KeysOf(Bool, "true"));

        static List<string> KeysOf(ValueType type, string text) =>
            TranslatorTable
                .ToTableCache(
                    new TranslatorTable(
                        "s",
                        [new("ID", type)],
                        [
                            [text],
                        ]
                    ).ToDataEntryBytes(),
                    typeof(Row)
                )
                .GetEntryIDList();
    }

    // A cell's elements as "count:hex|hex".
    [Theory]
    [InlineData(ValueType.Int32, "-2", "1:FEFFFFFF")]
    [InlineData(ValueType.Int32, "x", "1:00000000")]
    [InlineData(ValueType.Int32, "99999999999", "1:00000000")]
    [InlineData(Float, "0.5", "1:0000003F")]
    [InlineData(Float, "half", "1:00000000")]
    [InlineData(Bool, "TRUE", "1:01")]
    [InlineData(Bool, "fAlSe", "1:00")]
    [InlineData(Bool, "1", "1:00")]
    // Only the word itself is true: a blank beside it, or a stray NUL, makes another text.
    [InlineData(Bool, " true", "1:00")]
    [InlineData(Bool, "true\0", "1:00")]
    [InlineData(ValueType.String, "", "1:")]
    [InlineData(Int32Array, "1||2", "3:01000000|00000000|02000000")]
    [InlineData(Int32Array, "", "0:")]
    [InlineData(BoolArray, "true|x|True", "3:01|00|01")]
    [InlineData(StringArray, "|", "2:|")]
    public void ACellTextBecomesTheElementsOfItsType(ValueType type, string text, string expected)
    {
        IReadOnlyList<byte[]> cell = TranslatorTable.StringToByteList(type, text);

        Assert.Equal(expected, $"{cell.Count}:{string.Join('|', cell.Select(Convert.ToHexString))}");
    }

    [Fact]
    public void AnUnknownTypeNameOrCodeFailsWithItsOwnText()
    {
        Assert.Equal(
            [Int32Array, StringArray, Bool],
            ((string[])["INT[]", "String[]", "bool"]).Select(TranslatorTable.StringToValueType)
        );
        Assert.Equal(
            "StringToValueType(): 属性的值类型错误!long",
            Assert.Throws<FormatException>(() => TranslatorTable.StringToValueType("Long")).Message
        );
        Assert.Equal(
            "属性类型[9]错误！Error Msg = 属性类型[9]错误！",
            Assert.Throws<FormatException>(() => TranslatorTable.StringToByteList((ValueType)9, "1")).Message
        );
        (string Code, bool IsArray)[] shortCodes =
        [
            ("1", false),
            ("2", false),
            ("3", false),
            ("0", false),
            ("2", true),
        ];
        Assert.Equal(
            [ValueType.Int32, Float, Bool, ValueType.String, FloatArray],
            shortCodes.Select(code => TranslatorTable.ExcelValueToValueType(code.Code, code.IsArray))
        );
    }

    [Fact]
    public void ACutSheetFailsEvenRightAfterTheWholeOneWasRead()
    {
        for (int length = 0; length < everyType.Length; length++)
        {
            TranslatorTable.ToTableCache(everyType, typeof(Row));
            Assert.Throws<InvalidDataException>(() => TranslatorTable.ToTableCache(everyType[..length], typeof(Row)));
            Assert.Throws<InvalidDataException>(() => new TranslatorTable(everyType[..length]));
        }
    }

    [Fact]
    public void AnUnknownTypeCodeIsNamed()
    {
        byte[] bytes = [.. example];
        bytes[29] = 8;
        var error = Assert.Throws<InvalidDataException>(() => new TranslatorTable(bytes));
        Assert.Equal("ExcelTranslatorBuffer.OutDynamicValue() 不存在的类型！ 8", error.Message);
    }

    [Fact]
    public void NoCountOrLengthIsTrusted()
    {
        foreach (int hostile in (int[])[int.MaxValue, 100_000_000, -1, int.MinValue, 0])
        {
            for (int offset = 0; offset <= everyType.Length - sizeof(int); offset++)
            {
                byte[] bytes = [.. everyType];
                BitConverter.TryWriteBytes(bytes.AsSpan(offset), hostile);
                ReadsOrFailsCheaply(bytes);
            }
        }
        byte[] endlessRowsOfNoColumns = Convert.FromHexString("00000000" + "FFFFFF7F" + "00000000");
        Assert.Throws<InvalidDataException>(() => new TranslatorTable(endlessRowsOfNoColumns));
        Gen.Byte.Array[0, 200].Sample(noise => ReadsOrFailsCheaply([.. example[..6], .. noise]), threads: 1);
    }

    private static void ReadsOrFailsCheaply(byte[] bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(Record.Exception(() => TranslatorTable.ToJson(bytes)) is null or InvalidDataException);
        Assert.True(
            Record.Exception(() => TranslatorTable.ToTableCache(bytes, typeof(Row))) is null or InvalidDataException
        );
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 5_000_000);
    }

    public sealed class Row : DataEntryBase
    {
        public int N;
        public int After = -1;
    }
}
