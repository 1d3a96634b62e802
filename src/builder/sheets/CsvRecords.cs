using nietras.SeparatedValues;

namespace Lanes.Builder;

/// <summary>Splits CSV text into records of cells, leaving out blank lines and lines that start with "#".</summary>
internal static class CsvRecords
{
    private static readonly SepReaderOptions options = new(new Sep(','))
    {
        HasHeader = false,
        Unescape = true,
        DisableColCountCheck = true,
    };

    /// <summary>Each record comes with the line it starts on, counted from 1 as an editor does.</summary>
    public static List<(int Line, string[] Cells)> Read(string text, string source)
    {
        List<(int, string[])> records = [];
        int nextLine = 1;
        using SepReader reader = options.FromText(BlankComments(text, source));
        foreach (SepReader.Row row in reader)
        {
            int line = nextLine;
            nextLine += 1 + row.Span.Count('\n');
            if (row.Span.IsWhiteSpace())
                continue;

            var cells = new string[row.ColCount];
            for (int i = 0; i < cells.Length; i++)
                cells[i] = row[i].ToString();
            records.Add((line, cells));
        }
        return records;
    }

    // Comments go first, since a quote in one must not open a cell; they leave empty lines to keep the numbering.
    private static string BlankComments(string text, string source)
    {
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        int? openQuoteLine = null;
        for (int i = 0; i < lines.Length; i++)
        {
            if (openQuoteLine is null && lines[i].StartsWith('#'))
                lines[i] = "";
            else if (lines[i].AsSpan().Count('"') % 2 == 1)
                openQuoteLine = openQuoteLine is null ? i + 1 : null;
        }
        return openQuoteLine is null
            ? string.Join('\n', lines)
            : throw new ContentException($"{source}, row {openQuoteLine}", "a quote is never closed");
    }
}
