/*
 * Checks the project's sheet readers against SheetReference by feeding both the same generated
 * bytes. The three tests build files from fixed seeds through RandomSheet, then pad, cut, alter or
 * scramble them and hand the bytes to Compare. Compare opens a log capture, runs both readers,
 * settles whether a refusal was due, and only then goes on to the grid, the JSON and Lua views and
 * the typed rows. The log must be captured before reading starts, because Lua warnings and the
 * keys of failed rows are taken from it.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine.Config.ExcelTranslator;
using static Lanes.Base.Tests.SheetReference;

namespace Lanes.Base.Tests;

// Seeded sheets as a stranger's tool writes them, read by our readers and by the rules written out once more on their
// own (SheetReference), whole, with filler, cut at every byte and with every byte changed, compared on every cell,
// every text of both views, every typed row and every refusal. Our readings where the rules leave the choice: a
// negative count or length, rows of no columns past what the bytes could hold, a type code outside the table in a
// sheet of no rows and a key that is no finite number are read or refused, either way; texts that the rules would
// write into a view unreadable are escaped, so such a sheet is compared on what a JSON reader reads from both.
public sealed class SheetDifferentialTests
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so KEY is checked separately. A field added to Row
    /// joins the comparison by itself, but gets values only if RandomSheet can make a column of
    /// that name.
    /// </summary>
    private static readonly Dictionary<string, Type> rowFields = typeof(Row)
        .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
        .ToDictionary(field => field.Name, field => field.FieldType);

    /// <summary>
    /// Names and codes must match the fields of Row; an array column's code is its element's code
    /// plus ArrayOffset.
    /// </summary>
    private static readonly (string Name, int Type)[] knownColumns =
    [
        ("I", Int32Code),
        ("B", BoolCode),
        ("F", FloatCode),
        ("S", StringCode),
        ("IA", Int32Code + ArrayOffset),
        ("BA", BoolCode + ArrayOffset),
        ("FA", FloatCode + ArrayOffset),
        ("SA", StringCode + ArrayOffset),
    ];

    [Fact]
    public void SeededSheetsReadAsTheRulesSayWholeAndWithFiller()
    {
        // The seed fixes the whole sheet, so a failure repeats from the seed in its message.
        // Adding or reordering a random draw changes what later draws of the same seed produce.
        for (int seed = 0; seed < 300; seed++)
        {
            var random = new Random(seed);
            byte[] file = RandomSheet(random, plain: seed % 3 != 0);
            // The filler is 0 to 11 bytes long, so for some seeds both passes read the same bytes.
            byte[] filler = new byte[random.Next(0, 12)];
            random.NextBytes(filler);
            foreach (byte[] bytes in (byte[][])[file, [.. file, .. filler]])
            {
                Outcome expected = Read(bytes);
                // Guards the generator: without it, a sheet built wrongly would be refused by both
                // sides and count as agreement.
                Assert.True(expected.Sheet is not null || expected.EitherWay);
                Compare(bytes, expected, $"seed {seed}");
            }
        }
    }

    [Fact]
    public void SeededSheetsCutAtEveryByteOrChangedAtEveryByteAreReadOrRefusedAsTheRulesSay()
    {
        for (int seed = 1000; seed < 1040; seed++)
        {
            var random = new Random(seed);
            // Small sheets keep this affordable, as one byte of file costs one cut and six
            // changes, and both readers run on all of them.
            byte[] file = RandomSheet(random, plain: seed % 2 == 0, small: true);
            // Starts at the empty file and stops one byte short of the whole.
            for (int length = 0; length < file.Length; length++)
                Compare(file[..length], Read(file[..length]), $"seed {seed} cut at {length}");
            for (int offset = 0; offset < file.Length; offset++)
            {
                // A byte of 5 becomes 0, 255, 127, 128, 4 and 13 in turn. Where the byte already
                // has the value, as 0 does, the unchanged file is read again.
                foreach (
                    byte value in (byte[])[0, 0xFF, 0x7F, 0x80, (byte)(file[offset] ^ 1), (byte)(file[offset] + 8)]
                )
                {
                    // A fresh copy keeps changes from piling up, so that exactly one offset is
                    // touched at a time.
                    byte[] changed = [.. file];
                    changed[offset] = value;
                    Compare(changed, Read(changed), $"seed {seed} byte {offset} as {value}");
                }
            }
        }
    }

    [Fact]
    public void ScrambledFilesDescrambleAsTheRulesSayWholeCutAndChangedAtEveryByte()
    {
        for (int seed = 0; seed < 60; seed++)
        {
            var random = new Random(seed);
            // One seed in four scrambles a real sheet, so the result can also be read as one; the
            // others scramble 0 to 39 random bytes.
            byte[] payload =
                seed % 4 == 0 ? RandomSheet(random, plain: true, small: true) : new byte[random.Next(0, 40)];
            if (seed % 4 != 0)
                random.NextBytes(payload);
            byte[] keyPart = new byte[4];
            random.NextBytes(keyPart);
            // The loop below relies on a nine-byte key, the last four bytes being this file's own,
            // and on a payload that starts at offset 8. Payload byte 10, at file offset 18, is
            // combined with key[1].
            byte[] key = [.. FileUtil.DecryptHeadKey, .. keyPart];
            byte[] file = [.. FileUtil.CompanyNameKey, .. keyPart, .. payload];
            for (int i = 0; i < payload.Length; i++)
                file[8 + i] ^= key[i % 9];

            // Descrambling writes into the array it is given, and the scrambled file is still
            // needed for the variants.
            byte[] whole = [.. file];
            Assert.Same(whole, FileUtil.DecryptToBytes(whole));
            // The array keeps its length: the payload moves to the front and the eight bytes left
            // at the end become 10. A payload of 3 bytes thus gives 11 bytes, the last eight of
            // them 10.
            Assert.Equal([.. payload, .. Enumerable.Repeat((byte)10, 8)], whole);
            if (seed % 4 == 0)
                Compare(whole, Read(whole), $"seed {seed} descrambled");

            var variants = new List<byte[]>();
            for (int length = 0; length < file.Length; length++)
                variants.Add(file[..length]);
            for (int offset = 0; offset < file.Length; offset++)
            {
                byte[] changed = [.. file];
                // The mask runs from 1 to 255 and is never 0, so the byte is sure to change.
                changed[offset] ^= (byte)random.Next(1, 256);
                variants.Add(changed);
            }
            foreach (byte[] variant in variants)
            {
                // Both sides get their own copy, so that writing in place on one side cannot
                // affect the other.
                byte[] ours = [.. variant];
                byte[]? expected = Descramble([.. variant], FileUtil.CompanyNameKey, FileUtil.DecryptHeadKey);
                Assert.Same(ours, FileUtil.DecryptToBytes(ours));
                Assert.Equal(expected, ours);
            }
        }
        Assert.Null(FileUtil.DecryptToBytes(null));
    }

    /// <summary>
    /// The order matters: later steps use the grid and rows without null checks, relying on the
    /// asserts and returns before them. The text in what names the seed and change in failure
    /// messages.
    /// </summary>
    private static void Compare(byte[] bytes, Outcome expected, string what)
    {
        using var log = new LogCapture();
        var (grid, gridError) = Attempt(() => new TranslatorTable(bytes));
        var (rows, rowsError) = Attempt(() => TranslatorTable.ToTableCache(bytes, typeof(Row)));
        // InvalidDataException is the one accepted way to refuse; an index or overflow error fails
        // the test even where a refusal was due.
        foreach (Exception? error in (Exception?[])[gridError, rowsError])
            Assert.True(error is null or InvalidDataException, $"{what}: {error}");

        if (expected.Sheet is not { } sheet)
        {
            if (!expected.EitherWay)
                Assert.True(
                    gridError is not null && rowsError is not null,
                    $"{what}: read, refused as {expected.Refusal}"
                );
            // A refusal of "type:9" leaves "9" in code, and the grid's message must then be
            // UnknownTypeText followed by "9".
            if (expected.Refusal is ['t', 'y', 'p', 'e', ':', .. var code] && !expected.EitherWay)
                Assert.Equal(UnknownTypeText + code, gridError!.Message);
            return;
        }
        if (expected.EitherWay && gridError is not null)
            return;
        Assert.True(gridError is null, $"{what}: {gridError}");
        CompareGrid(grid!, sheet, what);
        // Writing the grid back must give the bytes it was read from. Expected.Length ends the
        // comparison before any filler.
        if (!expected.EitherWay && expected.NamesAreText)
            Assert.Equal(bytes[..expected.Length], grid!.ToDataEntryBytes());
        CompareViews(grid!, sheet, log, what);

        var (typed, refusal, failedKeys) = TypedRows(sheet, rowFields);
        if (typed is null)
        {
            // The grid can be readable while the typed rows are refused, so this comes after the
            // grid's checks. A "nonfinite" key may be read or refused.
            Assert.True(rowsError is not null || refusal == "nonfinite", $"{what}: rows read, refused as {refusal}");
            return;
        }
        Assert.True(rowsError is null, $"{what}: {rowsError}");
        Assert.Equal((sheet.Name, sheet.RowCount, sheet.Columns.Length), (rows!.sheetName, rows.nRow, rows.nColu));
        // Compares the keys as a sequence, so their order counts too.
        Assert.Equal(typed.Select(entry => entry.Key), rows.GetEntryIDList());
        foreach (var (key, row) in typed)
        {
            var entry = rows.GetEntry<Row>(key)!;
            Assert.Equal(key, entry.KEY);
            foreach (var (name, type) in rowFields)
            {
                object? actual = typeof(Row).GetField(name)!.GetValue(entry);
                Assert.True(
                    Same(row.Fields.GetValueOrDefault(name), actual),
                    $"{what}: row {key}, field {name}: {Show(row.Fields.GetValueOrDefault(name))} against {Show(actual)}"
                );
            }
        }
        // The key stands between the marker and the line's last tab, so a key that holds tabs
        // itself comes out whole. The 9 is the marker's length in characters and must change with
        // it.
        Assert.Equal(
            failedKeys,
            log.Heard.Where(line => line.Contains("反序列化表格出错:", StringComparison.Ordinal))
                .Select(line =>
                    line[(line.IndexOf("反序列化表格出错:", StringComparison.Ordinal) + 9)..line.LastIndexOf('\t')]
                )
        );
    }

    private static void CompareGrid(TranslatorTable grid, Sheet sheet, string what)
    {
        Assert.Equal((sheet.Name, sheet.RowCount, sheet.Columns.Length), (grid.sheetName, grid.nRow, grid.nColu));
        for (int column = 0; column < sheet.Columns.Length; column++)
            Assert.Equal(sheet.Columns[column], new Column(grid.Attr(column), (int)grid.Type(column)));
        for (int row = 0; row < sheet.RowCount; row++)
        {
            // Row ids are asked for only where the first column is text.
            if (sheet.Columns is [{ Type: StringCode }, ..])
                Assert.Equal(sheet.Id(row), grid.ID(row));
            // A cell is a list of elements, each a byte array; the comparer is needed because
            // arrays are otherwise equal only by reference.
            for (int column = 0; column < sheet.Columns.Length; column++)
                Assert.True(
                    sheet.Cells[row][column].SequenceEqual(grid.Value(row, column), ByteArrays.Instance),
                    $"{what}: cell {row}, {column}"
                );
        }
    }

    private static void CompareViews(TranslatorTable grid, Sheet sheet, LogCapture log, string what)
    {
        // Views are compared only for a text first column, except that a sheet of no rows passes
        // whatever its columns.
        if (sheet.Columns is not [{ Type: StringCode }, ..] && sheet.RowCount > 0)
            return;
        string ourJson = grid.ToJson();
        // Taken after ToJson and before ToLuaTable, so that only the Lua view's lines count as
        // warnings. The cut at 表 drops whatever the log puts before the message.
        int heard = log.Heard.Count;
        string ourLua = grid.ToLuaTable();
        List<string> ourWarnings = [.. log.Heard.Skip(heard).Select(line => line[(line.IndexOf('表'))..])];

        // Null means that the rules gave no text. If Json succeeds and Lua throws, json stays set
        // and is still compared below.
        string? json = null;
        string? lua = null;
        var warnings = new List<string>();
        try
        {
            json = Json(sheet);
            lua = Lua(sheet, warnings);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A number that the rules give no text for: only that both views are made is compared.
        }
        // A Lua call that threw may have left the warnings incomplete, so they count only when it
        // finished.
        if (lua is not null)
            Assert.Equal(warnings, ourWarnings);
        if (lua is not null && IsPlain(sheet))
        {
            Assert.Equal(json, ourJson);
            Assert.Equal(lua, ourLua);
            return;
        }
        using JsonDocument ours = JsonDocument.Parse(ourJson);
        // Our JSON has been parsed by now, so it must be valid even where the rules give nothing
        // to compare with.
        if (json is null)
            return;
        JsonDocument rules;
        try
        {
            rules = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            return;
        }
        // Compares values rather than text, so an escaped character equals the same character
        // written plainly.
        using (rules)
            Assert.True(
                JsonElement.DeepEquals(rules.RootElement, ours.RootElement),
                $"{what}: the JSON reads otherwise\n{json}\n{ourJson}"
            );
    }

    // A sheet whose texts the rules write readable as they stand: names that are Lua names, ids without quotes, and
    // no backslash or control character anywhere.
    private static bool IsPlain(Sheet sheet)
    {
        // Surrounding spaces are allowed, so " S  " counts as S, while an empty name or "7a" does
        // not.
        static bool Name(string text) =>
            text.Trim(' ') is [var first, .. var rest]
            && (char.IsAsciiLetter(first) || first == '_')
            && rest.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')
            && !text.Trim(' ').Contains(' ')
            && text is not ("end" or "and" or "or" or "do" or "if" or "in" or "nil" or "not" or "for");
        static bool Clean(string text) => !text.Any(c => c == '\\' || char.IsControl(c));
        return Name(sheet.Name)
            && sheet.Columns.All(column => Name(column.Name))
            && Enumerable.Range(0, sheet.RowCount).All(row => Clean(sheet.Id(row)) && !sheet.Id(row).Contains('"'))
            && sheet.Cells.All(row =>
                row.Zip(sheet.Columns)
                    .All(pair =>
                        pair.Second.Type % ArrayOffset != StringCode
                        || pair.First.All(element => Clean(Encoding.UTF8.GetString(element)))
                    )
            );
    }

    // --- The stranger's tool: sheets of every column type, in any order, with names padded, unknown or of the wrong
    // type, keys given twice, texts of odd bytes and, now and then, huge ones.

    private static byte[] RandomSheet(Random random, bool plain, bool small = false)
    {
        var columns = new List<(byte[] Name, int Type)>();
        // Seven draws in ten give a text key, since the views of sheets with rows are compared
        // only for those.
        int keyType = random.Next(10) switch
        {
            < 7 => StringCode,
            7 => Int32Code,
            8 => FloatCode,
            _ => random.Next(8),
        };
        string keyName = keyType switch
        {
            StringCode => "ID",
            Int32Code => "NID",
            FloatCode => "FID",
            _ => "K",
        };
        // One sheet in twelve has no columns at all; the loop below then adds none either.
        if (random.Next(12) > 0)
            columns.Add((Encoding.UTF8.GetBytes(keyName), keyType));
        int more = random.Next(0, small ? 4 : 9);
        for (int i = 0; i < more && columns.Count > 0; i++)
        {
            var (name, type) = knownColumns[random.Next(knownColumns.Length)];
            // Five draws in eight keep the column as listed. Columns are drawn with repetition, so
            // a name can occur twice in a sheet.
            switch (random.Next(8))
            {
                case 0:
                    name = "X" + random.Next(3);
                    type = random.Next(8);
                    break;
                case 1:
                    name = $" {name}  ";
                    break;
                case 2:
                    // Adding 1 to 7 modulo 8 can never give the same code back, so the type is
                    // certain to be wrong for the name.
                    type = (type + random.Next(1, 8)) % 8;
                    break;
            }
            columns.Add((Encoding.UTF8.GetBytes(name), type));
        }
        int rows = columns.Count == 0 ? random.Next(0, 3) : random.Next(0, small ? 4 : 8);
        // Indexed by row, column and element, the last level being the element's bytes.
        var cells = new byte[rows][][][];
        var ids = new List<byte[][]>();
        for (int row = 0; row < rows; row++)
        {
            cells[row] = [.. columns.Select(column => RandomCell(random, column.Type, plain, small))];
            // One later row in four takes the key cell of an earlier row, which gives repeated
            // keys.
            if (columns.Count > 0 && ids.Count > 0 && random.Next(4) == 0)
                cells[row][0] = ids[random.Next(ids.Count)];
            if (columns.Count > 0)
                ids.Add(cells[row][0]);
        }
        byte[] sheetName = plain ? Encoding.UTF8.GetBytes("sheet_" + random.Next(100)) : RandomText(random, false, 8);
        return Write(sheetName, [.. columns], cells);
    }

    private static byte[][] RandomCell(Random random, int type, bool plain, bool small)
    {
        int element = type % ArrayOffset;
        // A single value has exactly one element, whereas an array may have none.
        int count = type < ArrayOffset ? 1 : random.Next(0, small ? 3 : 5);
        return [.. Enumerable.Range(0, count).Select(_ => RandomElement(random, element, plain, small))];
    }

    private static byte[] RandomElement(Random random, int type, bool plain, bool small)
    {
        var four = new byte[4];
        switch (type)
        {
            case Int32Code:
                // The extremes are chosen by name because they hardly occur by chance, and Next
                // never returns its upper bound.
                BinaryPrimitives.WriteInt32LittleEndian(
                    four,
                    random.Next(5) switch
                    {
                        0 => int.MinValue,
                        1 => int.MaxValue,
                        2 => random.Next(-3, 4),
                        _ => random.Next(int.MinValue, int.MaxValue),
                    }
                );
                return four;
            case BoolCode:
                // Bytes 2 and 255 test how a bool that is neither 0 nor 1 is read.
                return
                [
                    (byte)(
                        random.Next(4) switch
                        {
                            0 => 0,
                            1 => 1,
                            2 => 2,
                            _ => 255,
                        }
                    ),
                ];
            case FloatCode:
                // Includes both zeros and values on either side of where .NET turns to exponents:
                // 1e-4f is written as 0.0001 but 1e-5f as 1E-05.
                float[] chosen = [0f, -0f, 1f, 0.1f, 1e8f, 1e-5f, 1e-4f, 1234567f, 12345678f, -2.25f, float.Epsilon];
                float value = random.Next(3) switch
                {
                    0 => chosen[random.Next(chosen.Length)],
                    1 => (float)(random.NextDouble() * Math.Pow(10, random.Next(-12, 12))) * (random.Next(2) * 2 - 1),
                    _ => BitConverter.Int32BitsToSingle(random.Next()),
                };
                // Random bits can form an infinity or NaN, which are replaced here so that
                // generated floats stay finite.
                if (!float.IsFinite(value))
                    value = float.MaxValue;
                BinaryPrimitives.WriteSingleLittleEndian(four, value);
                return four;
            default:
                // Length counts pieces, and a piece has at least one byte, so the rare long text
                // has at least 70,000 bytes.
                return RandomText(random, plain, !small && random.Next(40) == 0 ? 70_000 : random.Next(0, 12));
        }
    }

    private static byte[] RandomText(Random random, bool plain, int length)
    {
        // The second set holds backslash sequences as literal characters, which change meaning if
        // a view writes them unescaped.
        string[] pieces = plain
            ? ["a", "Z", "7", " ", "\"", "|", "{", "}", "=", ",", "語", "😀", "é", "[", "]", "--", "'"]
            : ["a", "\\", "\\n", "\\x", "\\u00e9", "\\ud800", "\n", "\r", "\t", "\0", "\u001f", "\"", "語", "😀", "]]"];
        var text = new List<byte>();
        for (int i = 0; i < length; i++)
        {
            // A lone byte from 0x80 up is not valid UTF-8, so even plain texts can hold bytes that
            // do not decode.
            if (random.Next(20) == 0)
                text.Add((byte)random.Next(0x80, 0x100));
            else
                text.AddRange(Encoding.UTF8.GetBytes(pieces[random.Next(pieces.Length)]));
        }
        return [.. text];
    }

    /// <summary>
    /// Catches all exceptions and leaves it to Compare to judge them. The class constraint lets
    /// null stand for a failed read.
    /// </summary>
    private static (T? Value, Exception? Error) Attempt<T>(Func<T> read)
        where T : class
    {
        try
        {
            return (read(), null);
        }
        catch (Exception error)
        {
            return (null, error);
        }
    }

    /// <summary>
    /// A field without an expected value must still hold its type's initial value. Floats are
    /// compared by bits, so -0f differs from 0f and a NaN equals itself; the float[] arm must stay
    /// before Array, whose element equality would miss the first difference.
    /// </summary>
    private static bool Same(object? expected, object? actual) =>
        (expected ?? Initial(actual)) switch
        {
            float number => actual is float other
                && BitConverter.SingleToInt32Bits(number) == BitConverter.SingleToInt32Bits(other),
            float[] numbers => actual is float[] others
                && numbers
                    .Select(BitConverter.SingleToInt32Bits)
                    .SequenceEqual(others.Select(BitConverter.SingleToInt32Bits)),
            Array list => actual is Array others && list.Cast<object>().SequenceEqual(others.Cast<object>()),
            var value => Equals(value, actual),
        };

    private static object? Initial(object? actual) =>
        actual switch
        {
            int => 0,
            bool => false,
            float => 0f,
            _ => null,
        };

    private static string Show(object? value) =>
        value is Array list ? $"[{string.Join(",", list.Cast<object>())}]" : value?.ToString() ?? "none";

    private sealed class ByteArrays : IEqualityComparer<byte[]>
    {
        public static readonly ByteArrays Instance = new();

        /// <summary>
        /// A null array becomes an empty span, so null and empty count as equal.
        /// </summary>
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        /// <summary>
        /// Equal arrays have equal lengths, which is all that a hash code must respect.
        /// </summary>
        public int GetHashCode(byte[] obj) => obj.Length;
    }

    /// <summary>
    /// Columns are matched to these public fields by name, so they must stay in step with
    /// knownColumns and the key names in RandomSheet. Columns named K or X0 to X2 have no field
    /// here on purpose.
    /// </summary>
    public sealed class Row : DataEntryBase
    {
        public string? ID;
        public int NID;
        public float FID;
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
