using Cell = System.Collections.Generic.IReadOnlyList<byte[]>;

namespace Engine.Config.ExcelTranslator;

/// <summary>
/// One sheet in memory as a grid of cells, each the raw bytes of its elements. It is read from and written to the
/// sheet file format, and gives the sheet's Lua and JSON views. The first column is the row's key.
/// </summary>
public sealed partial class TranslatorTable
{
    private readonly SheetHeader header;
    private readonly Cell[][] mCellValues;

    /// <summary>Reads a descrambled sheet file; whatever follows the last cell is ignored.</summary>
    /// <exception cref="InvalidDataException">The bytes are cut short or are not a sheet.</exception>
    public TranslatorTable(byte[] bytes)
    {
        var buffer = new ExcelTranslatorBuffer(bytes, bytes.Length);
        header = SheetHeader.Read(buffer);
        mCellValues = new Cell[nRow][];
        for (int row = 0; row < nRow; row++)
        {
            mCellValues[row] = new Cell[nColu];
            for (int column = 0; column < nColu; column++)
                buffer.Out(Type(column), out mCellValues[row][column]);
        }
    }

    /// <summary>Makes a sheet from the texts of its cells, converted by <see cref="StringToByteList"/>.</summary>
    public TranslatorTable(
        string sheetName,
        IReadOnlyList<SheetColumn> columns,
        IEnumerable<IReadOnlyList<string>> rows
    )
    {
        mCellValues =
        [
            .. rows.Select(texts => columns.Select((column, i) => StringToByteList(column.Type, texts[i])).ToArray()),
        ];
        header = new SheetHeader(sheetName, mCellValues.Length, [.. columns]);
    }

    public string sheetName => header.Name;

    public int nRow => header.RowCount;

    public int nColu => header.Columns.Length;

    public IReadOnlyList<SheetColumn> Columns => header.Columns;

    public string ID(int row) => Value(row, 0) is [var key, ..] ? SheetText.Of(Type(0).Element, key) : "";

    public string Attr(int column) => header.Columns[CheckedColumn(column)].Name;

    public ValueType Type(int column) => header.Columns[CheckedColumn(column)].Type;

    public Cell Value(int row, int column) => mCellValues[CheckedRow(row)][CheckedColumn(column)];

    /// <summary>The sheet file, before scrambling.</summary>
    public byte[] ToDataEntryBytes()
    {
        var buffer = new ExcelTranslatorBuffer();
        header.Write(buffer);
        foreach (Cell[] cells in mCellValues)
        {
            for (int column = 0; column < nColu; column++)
                buffer.In(Type(column), cells[column]);
        }
        return buffer.GetBuffer()[..buffer.Size];
    }

    private int CheckedRow(int row) =>
        (uint)row < nRow ? row : throw new IndexOutOfRangeException("assert_row 索引越界!");

    private int CheckedColumn(int column) =>
        (uint)column < nColu ? column : throw new IndexOutOfRangeException("assert_colu 索引越界!");
}
