namespace Engine.Config.ExcelTranslator;

/// <summary>What a sheet file says before its cells: name, row count, column count, and each column's name and type.</summary>
internal sealed record SheetHeader(string Name, int RowCount, SheetColumn[] Columns)
{
    private const int SmallestColumnSize = 2 * sizeof(int);

    /// <summary>Reads the header and checks that the rows it promises can fit in the bytes that follow.</summary>
    public static SheetHeader Read(ExcelTranslatorBuffer buffer)
    {
        buffer.Out(out string name);
        buffer.Out(out int rowCount);
        buffer.Out(out int columnCount);
        buffer.Require(columnCount, SmallestColumnSize);

        var columns = new SheetColumn[columnCount];
        for (int i = 0; i < columnCount; i++)
        {
            buffer.Out(out string columnName);
            buffer.Out(out int typeCode);
            columns[i] = new SheetColumn(columnName, ((ValueType)typeCode).Known());
        }

        if (columnCount > 0)
            buffer.Require(rowCount, columns.Sum(column => (long)column.Type.SmallestSize));
        else if (rowCount != 0)
            throw new InvalidDataException($"Damaged sheet: {rowCount} rows without a key column.");
        return new SheetHeader(name, rowCount, columns);
    }

    public void Write(ExcelTranslatorBuffer buffer)
    {
        buffer.In(Name);
        buffer.In(RowCount);
        buffer.In(Columns.Length);
        foreach (SheetColumn column in Columns)
        {
            buffer.In(column.Name);
            buffer.In((int)column.Type);
        }
    }
}
