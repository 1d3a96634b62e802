using System.Globalization;
using System.Reflection;
using Engine.Misc;

namespace Engine.Config.ExcelTranslator;

// From a sheet file straight to typed rows, without the grid in between.
public sealed partial class TranslatorTable
{
    private static readonly ExcelTranslatorBuffer sharedBuffer = new();

    /// <summary>
    /// Fills one <paramref name="rowClass"/> object per row; a column goes to the field of its name without the blanks
    /// around it, and one that no field has is read and dropped.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole sheet, or a row has no key.</exception>
    public static DataEntryCache ToTableCache(byte[] bytes, Type rowClass)
    {
        if (!rowClass.IsAssignableTo(typeof(DataEntryBase)))
            throw new ArgumentException($"{rowClass} is not a row class.", nameof(rowClass));

        lock (sharedBuffer)
        {
            sharedBuffer.Reset();
            sharedBuffer.Append(bytes, bytes.Length);
            var header = SheetHeader.Read(sharedBuffer);
            FieldInfo?[] fields =
            [
                .. header.Columns.Select(column =>
                    rowClass.GetField(column.Name.Trim(), BindingFlags.Public | BindingFlags.Instance)
                ),
            ];

            var cache = new DataEntryCache(header.Name, header.RowCount, header.Columns.Length);
            for (int row = 0; row < header.RowCount; row++)
            {
                var entry = (DataEntryBase)Activator.CreateInstance(rowClass)!;
                string key =
                    GetEntryData(entry, header.Columns, fields)
                    ?? throw new InvalidDataException($"Row {row + 1} of the sheet {header.Name} has no key.");
                cache[key] = entry;
            }
            return cache;
        }
    }

    /// <summary>Reads one row into <paramref name="entry"/> and gives its key, or null when it has none.</summary>
    private static string? GetEntryData(DataEntryBase entry, SheetColumn[] columns, FieldInfo?[] fields)
    {
        string? key = null;
        bool failed = false;
        for (int column = 0; column < columns.Length; column++)
        {
            // Cells after a failure are still read, so that the next row starts at its own first cell.
            object value = sharedBuffer.OutDynamicValue(columns[column].Type);
            failed = failed || !TryStore(entry, fields[column], value);
            if (column == 0 && !failed)
            {
                key = KeyOf(value);
                entry.KEY = key ?? "";
            }
        }
        return key;
    }

    private static bool TryStore(DataEntryBase entry, FieldInfo? field, object value)
    {
        if (field is not null && field.FieldType != value.GetType())
        {
            Debuger.LogError(
                $"反序列化表格出错:{entry.KEY}\tThe field {field.Name} is {field.FieldType.Name}, its column {value.GetType().Name}."
            );
            return false;
        }
        field?.SetValue(entry, value);
        return true;
    }

    private static string? KeyOf(object value) =>
        value switch
        {
            string text => text,
            int number => number.ToString(CultureInfo.InvariantCulture),
            float number => ConvertUtil.FloatToString(number),
            _ => null,
        };
}
