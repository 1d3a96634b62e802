using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Lanes.Base.Tests;

/// <summary>
/// The sheet file, its two text views, its typed rows and the scramble, written out once more from their rules alone,
/// with nothing taken from the readers under test: what a stranger who read only the rules expects of any bytes.
/// </summary>
internal static class SheetReference
{
    public const int Int32Code = 0;
    public const int BoolCode = 1;
    public const int FloatCode = 2;
    public const int StringCode = 3;
    public const int ArrayOffset = 4;

    public const string UnknownTypeText = "ExcelTranslatorBuffer.OutDynamicValue() 不存在的类型！ ";

    public sealed record Column(string Name, int Type);

    /// <summary>A sheet as read: every cell is the list of its elements' raw bytes.</summary>
    public sealed record Sheet(string Name, int RowCount, Column[] Columns, byte[][][][] Cells)
    {
        public string Id(int row) =>
            Columns[0].Type == StringCode && Cells[row][0] is [var key, ..] ? Encoding.UTF8.GetString(key) : "";
    }

    /// <summary>
    /// What reading gives: a sheet, or a refusal ("cut", "negative" or "type:CODE"). A negative array count is read as
    /// an empty list by the rule of a cell, and a negative count or length elsewhere is the reader's to judge, so
    /// either answer is taken where <see cref="EitherWay"/> is set; a sheet of no rows sizes none of its cells, so a
    /// type code outside the table may be refused then or not.
    /// </summary>
    public sealed record Outcome(Sheet? Sheet, string? Refusal, bool EitherWay, int Length = 0)
    {
        /// <summary>Whether the names are whole UTF-8 text, which a writer of texts gives back as they were.</summary>
        public bool NamesAreText { get; init; }
    }

    public static Outcome Read(byte[] bytes)
    {
        var reader = new Reader(bytes);
        try
        {
            string name = reader.Text();
            int rows = reader.Count();
            int columnCount = reader.Count();
            var columns = new List<Column>();
            for (int column = 0; column < columnCount; column++)
                columns.Add(new Column(reader.Text(), reader.Int()));
            bool unknownType = columns.Any(column => column.Type is < 0 or > 7);
            if (columnCount == 0 && rows > 0)
                // Rows of no cells have no id, and take no bytes: the reader's to judge.
                return new Outcome(null, "rows", EitherWay: true);
            var cells = new List<byte[][][]>();
            for (int row = 0; row < rows; row++)
            {
                var cellsOfRow = new byte[columnCount][][];
                for (int column = 0; column < columnCount; column++)
                    cellsOfRow[column] = reader.Cell(columns[column].Type);
                cells.Add(cellsOfRow);
            }
            var sheet = new Sheet(name, rows, [.. columns], [.. cells]);
            return new Outcome(sheet, null, reader.ReadNegativeCount || (rows == 0 && unknownType), reader.Position)
            {
                NamesAreText = reader.NamesAreText,
            };
        }
        catch (Refused refused)
        {
            return new Outcome(null, refused.Kind, refused.Kind == "negative");
        }
    }

    private sealed class Refused(string kind) : Exception(kind)
    {
        public string Kind { get; } = kind;
    }

    private sealed class Reader(byte[] bytes)
    {
        private int position;

        public int Position => position;

        public bool ReadNegativeCount { get; private set; }

        public int Int()
        {
            if (bytes.Length - position < 4)
                throw new Refused("cut");
            int value = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(position));
            position += 4;
            return value;
        }

        public int Count()
        {
            int count = Int();
            return count < 0 ? throw new Refused("negative") : count;
        }

        public byte[] Bytes(int length)
        {
            if (length < 0)
                throw new Refused("negative");
            if (bytes.Length - position < length)
                throw new Refused("cut");
            byte[] taken = bytes[position..(position + length)];
            position += length;
            return taken;
        }

        public bool NamesAreText { get; private set; } = true;

        public string Text()
        {
            byte[] text = Bytes(Int());
            NamesAreText &=
                Encoding.UTF8.GetByteCount(Encoding.UTF8.GetString(text)) == text.Length
                && Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(text)).AsSpan().SequenceEqual(text);
            return Encoding.UTF8.GetString(text);
        }

        public byte[][] Cell(int type)
        {
            if (type is < 0 or > 7)
                throw new Refused($"type:{type}");
            if (type < ArrayOffset)
                return [Element(type)];
            int count = Int();
            if (count <= 0)
            {
                ReadNegativeCount |= count < 0;
                return [];
            }
            // Each element takes at least a byte: a count past what is left cannot be met.
            if (count > bytes.Length - position)
                throw new Refused("cut");
            var elements = new byte[count][];
            for (int i = 0; i < count; i++)
                elements[i] = Element(type - ArrayOffset);
            return elements;
        }

        private byte[] Element(int type) =>
            type switch
            {
                BoolCode => Bytes(1),
                StringCode => Bytes(Int()),
                _ => Bytes(4),
            };
    }

    // --- The writer a stranger's tool is: the layout, field after field.

    public static byte[] Write(byte[] name, (byte[] Name, int Type)[] columns, byte[][][][] cells)
    {
        var bytes = new List<byte>();
        Text(bytes, name);
        Int(bytes, cells.Length);
        Int(bytes, columns.Length);
        foreach (var (columnName, type) in columns)
        {
            Text(bytes, columnName);
            Int(bytes, type);
        }
        foreach (byte[][][] row in cells)
        {
            for (int column = 0; column < columns.Length; column++)
            {
                int type = columns[column].Type;
                if (type >= ArrayOffset)
                    Int(bytes, row[column].Length);
                foreach (byte[] element in row[column])
                {
                    if (type % ArrayOffset == StringCode)
                        Text(bytes, element);
                    else
                        bytes.AddRange(element);
                }
            }
        }
        return [.. bytes];
    }

    private static void Int(List<byte> bytes, int value)
    {
        var four = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, value);
        bytes.AddRange(four);
    }

    private static void Text(List<byte> bytes, byte[] text)
    {
        Int(bytes, text.Length);
        bytes.AddRange(text);
    }

    // --- The value texts of both views.

    public static string Number(float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), "the rules give no text for this number");
        // Seven significant digits, correctly rounded, as d.dddddd and a power of ten.
        string scientific = value.ToString("E6", CultureInfo.InvariantCulture);
        string sign = scientific.StartsWith('-') ? "-" : "";
        string unsigned = scientific.TrimStart('-');
        string digits = (unsigned[0] + unsigned[2..8]).TrimEnd('0');
        int exponent = int.Parse(unsigned[9..], CultureInfo.InvariantCulture);
        // The rules give no sign to a zero; a negative zero is written as the zero it equals.
        if (digits.Length == 0)
            return "0";
        if (exponent is < -4 or > 6)
        {
            string mantissa = digits.Length == 1 ? digits : digits[0] + "." + digits[1..];
            string exponentSign = exponent < 0 ? "-" : "+";
            return $"{sign}{mantissa}E{exponentSign}{Math.Abs(exponent):00}";
        }
        if (exponent < 0)
            return sign + "0." + new string('0', -exponent - 1) + digits;
        if (digits.Length <= exponent + 1)
            return sign + digits + new string('0', exponent + 1 - digits.Length);
        return sign + digits[..(exponent + 1)] + "." + digits[(exponent + 1)..];
    }

    public static string Quoted(string text) => text.Replace("\"", "\\\"");

    private static string ElementText(int elementType, byte[] element, bool lua) =>
        elementType switch
        {
            Int32Code => BinaryPrimitives.ReadInt32LittleEndian(element).ToString(CultureInfo.InvariantCulture),
            FloatCode => Number(BinaryPrimitives.ReadSingleLittleEndian(element)),
            BoolCode when lua => element[0] != 0 ? "true" : "false",
            BoolCode => element[0] != 0 ? "True" : "False",
            _ => "\"" + Quoted(Encoding.UTF8.GetString(element)) + "\"",
        };

    public static string Lua(Sheet sheet, List<string> warnings)
    {
        var text = new StringBuilder();
        text.Append("-- File Generate By ExcelTranslator\n");
        text.Append($"local {sheet.Name} = \n");
        text.Append("{\n");
        var written = new HashSet<string>();
        for (int row = 0; row < sheet.RowCount; row++)
        {
            string id = sheet.Id(row);
            if (!written.Add(id))
            {
                warnings.Add($"表格{sheet.Name}出现重复Key={id}");
                continue;
            }
            var cells = sheet.Columns.Select(
                (column, index) =>
                {
                    byte[][] cell = sheet.Cells[row][index];
                    int element = column.Type % ArrayOffset;
                    if (column.Type < ArrayOffset)
                        return $"{column.Name}={ElementText(element, cell[0], lua: true)}";
                    return $"{column.Name}={{{string.Join(",", cell.Select(e => ElementText(element, e, lua: true)))}}}";
                }
            );
            text.Append($"  [\"{id}\"] = {{{string.Join(",", cells)}}}");
            text.Append(row < sheet.RowCount - 1 ? ",\n" : "\n");
        }
        text.Append("}\n");
        text.Append($"return {sheet.Name};");
        return text.ToString();
    }

    public static string Json(Sheet sheet)
    {
        var text = new StringBuilder("{\n");
        for (int row = 0; row < sheet.RowCount; row++)
        {
            var cells = sheet.Columns.Select(
                (column, index) =>
                {
                    byte[][] cell = sheet.Cells[row][index];
                    int element = column.Type % ArrayOffset;
                    string Quote(byte[] e) =>
                        element == StringCode
                            ? ElementText(element, e, lua: false)
                            : $"\"{ElementText(element, e, false)}\"";
                    if (column.Type < ArrayOffset)
                        return $"\"{column.Name}\":{Quote(cell[0])}";
                    return $"\"{column.Name}\":[{string.Join(",", cell.Select(Quote))}]";
                }
            );
            text.Append($"  \"{sheet.Id(row)}\":{{{string.Join(",", cells)}}}");
            text.Append(row < sheet.RowCount - 1 ? ",\n" : "\n");
        }
        return text.Append('}').ToString();
    }

    // --- The typed rows.

    /// <summary>One typed row as the rules fill it: the fields set by name, the key, and whether a cell failed.</summary>
    public sealed record Row(Dictionary<string, object?> Fields, string Key, bool Failed);

    /// <summary>
    /// The rows under their keys in the order that the keys first appeared, each the last row of its key; or the
    /// refusal of the sheet: "nokey" for a row without a key, "nonfinite" for a number key that the rules give no text
    /// for, which the reader may write or refuse.
    /// </summary>
    public static (List<(string Key, Row Row)>? Rows, string? Refusal, List<string> FailedKeys) TypedRows(
        Sheet sheet,
        IReadOnlyDictionary<string, Type> fields
    )
    {
        var rows = new List<(string Key, Row Row)>();
        var failedKeys = new List<string>();
        string[] names = [.. sheet.Columns.Select(column => column.Name.Trim())];
        for (int row = 0; row < sheet.RowCount; row++)
        {
            var values = new Dictionary<string, object?>();
            string? key = null;
            bool failed = false;
            for (int column = 0; column < sheet.Columns.Length; column++)
            {
                int type = sheet.Columns[column].Type;
                object value = Value(type, sheet.Cells[row][column]);
                if (!failed && fields.TryGetValue(names[column], out Type? fieldType))
                {
                    if (fieldType == value.GetType())
                        values[names[column]] = value;
                    else
                    {
                        failed = true;
                        failedKeys.Add(key ?? "");
                    }
                }
                if (column == 0 && !failed)
                {
                    if (type == FloatCode && !float.IsFinite((float)value))
                        return (null, "nonfinite", failedKeys);
                    key = KeyText(type, value);
                }
            }
            if (key is null)
                return (null, "nokey", failedKeys);
            int earlier = rows.FindIndex(entry => entry.Key == key);
            var filled = new Row(values, key, failed);
            if (earlier >= 0)
                rows[earlier] = (key, filled);
            else
                rows.Add((key, filled));
        }
        return (rows, null, failedKeys);
    }

    private static string? KeyText(int type, object value) =>
        type switch
        {
            Int32Code => ((int)value).ToString(CultureInfo.InvariantCulture),
            FloatCode => Number((float)value),
            StringCode => (string)value,
            _ => null,
        };

    public static object Value(int type, byte[][] cell) =>
        type switch
        {
            Int32Code => BinaryPrimitives.ReadInt32LittleEndian(cell[0]),
            BoolCode => cell[0][0] != 0,
            FloatCode => BinaryPrimitives.ReadSingleLittleEndian(cell[0]),
            StringCode => Encoding.UTF8.GetString(cell[0]),
            Int32Code + ArrayOffset => cell.Select(e => BinaryPrimitives.ReadInt32LittleEndian(e)).ToArray(),
            BoolCode + ArrayOffset => cell.Select(e => e[0] != 0).ToArray(),
            FloatCode + ArrayOffset => cell.Select(e => BinaryPrimitives.ReadSingleLittleEndian(e)).ToArray(),
            _ => cell.Select(e => Encoding.UTF8.GetString(e)).ToArray(),
        };

    // --- The scramble.

    /// <summary>The payload moved to the front under the nine-byte key, and eight line feeds after it, in place.</summary>
    public static byte[]? Descramble(byte[]? data, ReadOnlySpan<byte> marker, ReadOnlySpan<byte> headKey)
    {
        if (data is null)
            return null;
        if (data.Length < 8 || !data.AsSpan(0, 4).SequenceEqual(marker))
            return data;
        byte[] key = [.. headKey, .. data.AsSpan(4, 4)];
        for (int i = 0; i < data.Length - 8; i++)
            data[i] = (byte)(data[i + 8] ^ key[i % 9]);
        data.AsSpan(data.Length - 8).Fill(10);
        return data;
    }
}
