/*
 * Turns CSV text into a TranslatorTable and builds it only after every cell has passed its check.
 * ReadFile decodes a file and hands its text to Parse, which lets CsvRecords split it, makes
 * columns from the first record and holds each later record against them. The first mistake ends
 * the run with an exception. The checks convert nothing: the table receives its cells as text.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Config.ExcelTranslator;
using Engine.Misc;
using ValueType = Engine.Config.ExcelTranslator.ValueType;

namespace Lanes.Builder;

/// <summary>
/// Reads a sheet's source: a header of <c>Name:type</c> cells, then the rows, array elements separated by "|". Any
/// mistake is a <see cref="ContentException"/> that names file, row and column.
/// </summary>
public static partial class CsvSheet
{
    /// <summary>The sheet is named after the file.</summary>
    public static TranslatorTable ReadFile(string path) =>
        Parse(Path.GetFileNameWithoutExtension(path), ReadText(path), path);

    // Strictly, since a sheet saved in another encoding would otherwise be packed with its letters replaced.
    private static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path, StrictUtf8);
        }
        catch (DecoderFallbackException)
        {
            throw new ContentException(path, "is not UTF-8 text");
        }
    }

    /// <summary>
    /// Raises the DecoderFallbackException that ReadText catches; a lenient decoder would leave
    /// that catch without effect.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(
        encoderShouldEmitUTF8Identifier: false,
        throwOnInvalidBytes: true
    );

    /// <param name="source">What to call the text in error messages; the sheet's name by default.</param>
    public static TranslatorTable Parse(string sheetName, string text, string? source = null)
    {
        source ??= sheetName;
        if (!Identifier.IsMatch(sheetName))
            throw new ContentException(source, "a sheet's name may hold only letters, digits and underscores");

        var records = CsvRecords.Read(text, source);
        if (records is not [var header, .. var rows])
            throw new ContentException(source, "there is no header");

        List<SheetColumn> columns = ReadHeader(header.Cells, $"{source}, row {header.Line}");
        foreach ((int line, string[] cells) in rows)
            CheckRow(columns, cells, $"{source}, row {line}");
        return new TranslatorTable(sheetName, columns, rows.Select(row => row.Cells));
    }

    private static List<SheetColumn> ReadHeader(string[] cells, string row)
    {
        List<SheetColumn> columns = [];
        foreach (string cell in cells)
        {
            // Counts the columns accepted so far: with two in the list, the cell at hand is column
            // 3.
            string place = $"{row}, column {columns.Count + 1}";
            SheetColumn column = ReadColumn(cell, place);
            // Names are compared by case, so "Level" and "level" can stand side by side.
            if (
                column.Name is nameof(DataEntryBase.KEY) or "sheetName"
                || columns.Exists(other => other.Name == column.Name)
            )
                throw new ContentException(place, $"the name {column.Name} is taken");
            if (columns.Count == 0 && column.Type != ValueType.String)
                throw new ContentException(place, "the first column is the key and must be a string");
            columns.Add(column);
        }
        return columns;
    }

    private static SheetColumn ReadColumn(string cell, string place)
    {
        // "Level : int" passes, since the parts are trimmed; "Level" and "Level:int:x" split into
        // one and three parts and are refused.
        if (cell.Split(':', StringSplitOptions.TrimEntries) is not [var name, var type] || !Identifier.IsMatch(name))
            throw new ContentException(place, $"'{cell}' is not of the form Name:type");

        try
        {
            return new SheetColumn(name, TranslatorTable.StringToValueType(type));
        }
        catch (FormatException)
        {
            throw new ContentException(place, $"'{type}' is not int, bool, float, string or an array of one");
        }
    }

    private static void CheckRow(List<SheetColumn> columns, string[] cells, string row)
    {
        // Must come first, since the loop below indexes the columns by the cell's position.
        if (cells.Length != columns.Count)
            throw new ContentException(row, $"{cells.Length} cells under {columns.Count} columns");
        if (cells[0].Length == 0)
            throw new ContentException(PlaceOf(0), "the key is empty");

        for (int i = 0; i < cells.Length; i++)
        {
            ValueType type = columns[i].Type;
            // Only array types are split: "1||3" gives "1", "" and "3", while a plain string keeps
            // its "|".
            string[] elements = type.IsArray ? cells[i].Split(TranslatorTable.ElementSeparator) : [cells[i]];
            if (Array.Find(elements, element => !IsValid(type.Element, element)) is { } bad)
                throw new ContentException(PlaceOf(i), $"'{bad}' is not a valid {type.Element.TypeName}");
        }

        string PlaceOf(int column) => $"{row}, column {column + 1} ({columns[column].Name})";
    }

    /// <summary>
    /// Empty text passes for every type, so only the key has to be filled in. An int refuses "1.5"
    /// and 2147483648, which overflows; for a float, NaN stands for failure.
    /// </summary>
    private static bool IsValid(ValueType element, string text) =>
        text.Length == 0
        || element switch
        {
            ValueType.Int32 => int.TryParse(text, CultureInfo.InvariantCulture, out _),
            ValueType.Float => !float.IsNaN(ConvertUtil.FloatConvert(text, float.NaN)),
            ValueType.Bool => TranslatorTable.IsFlagText(text),
            _ => true,
        };

    /// <summary>
    /// A digit cannot come first, so "3Heroes" is refused. With "$" in place of "\z", a name ending
    /// in a newline would pass.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*\z")]
    private static partial Regex Identifier { get; }
}
