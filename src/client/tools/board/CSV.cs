using System.Collections;
using System.Text;

namespace Game.GMTool.BattleEditor;

/// <summary>A table of optional texts, and its form in a profile: no quoting, and a comma after every cell.</summary>
public sealed class CSV(int rows, int cols) : IEnumerable<string?>
{
    private readonly string?[] _values = new string?[rows * cols];

    public int RowMax { get; } = rows;
    public int ColMax { get; } = cols;

    public string? this[int row, int col]
    {
        get => _values[col + row * ColMax];
        set => _values[col + row * ColMax] = value;
    }

    /// <summary>Counted row by row.</summary>
    public string? this[int index]
    {
        get => _values[index];
        set => _values[index] = value;
    }

    /// <summary>
    /// The most cells that a read table may have. A board has 35; a small text with many lines and one long line would
    /// otherwise ask for a table of billions.
    /// </summary>
    public const int MaxCells = 1 << 20;

    /// <summary>The table is as wide as the longest line. Nothing is trimmed, not even a carriage return.</summary>
    /// <exception cref="FormatException">The text is empty, has an empty line, or makes more than <see cref="MaxCells"/> cells.</exception>
    public static CSV Parse(string str)
    {
        string[] lines = WithoutLast('\n', str).Split('\n');
        if (Array.IndexOf(lines, "") is >= 0 and int empty)
            throw new FormatException($"Line {empty + 1} is empty.");

        string[][] fields = [.. lines.Select(line => WithoutLast(',', line).Split(','))];
        int width = fields.Max(line => line.Length);
        if ((long)fields.Length * width > MaxCells)
            throw new FormatException($"Its {fields.Length} lines of up to {width} cells are more than a table holds.");
        var table = new CSV(fields.Length, width);
        foreach (var (row, line) in fields.Index())
        foreach (var (col, field) in line.Index())
            table[row, col] = field.Length > 0 ? field : null;
        return table;
    }

    /// <summary>A copy of another size, in which every cell that fits keeps its row and column, and loses its carriage return.</summary>
    public CSV Resized(int rows, int cols)
    {
        var copy = new CSV(rows, cols);
        for (int row = 0; row < Math.Min(rows, RowMax); row++)
        for (int col = 0; col < Math.Min(cols, ColMax); col++)
            copy[row, col] = this[row, col]?.TrimEnd('\r') is { Length: > 0 } cell ? cell : null;
        return copy;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        for (int row = 0; row < RowMax; row++)
        {
            for (int col = 0; col < ColMax; col++)
                text.Append(this[row, col]).Append(',');
            text.Append('\n');
        }
        return text.ToString();
    }

    public IEnumerator<string?> GetEnumerator() => _values.AsEnumerable().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static string WithoutLast(char last, string text) => text.EndsWith(last) ? text[..^1] : text;
}
