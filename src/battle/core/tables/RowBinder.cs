using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace BattleManager;

/// <summary>Fills row objects from a sheet's JSON text, in which every cell is a text or an array of texts.</summary>
internal static class RowBinder
{
    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true };

    /// <summary>A column binds to the public field of its name; either may be missing.</summary>
    public static TData Bind<TData>(string sheet, string json)
        where TData : IDictionary, new()
    {
        var rows = new TData();
        if (string.IsNullOrWhiteSpace(json))
            return rows;

        Type keyType = typeof(TData).GenericTypeArguments[0];
        Type rowType = typeof(TData).GenericTypeArguments[1];
        var fields = rowType.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(field => field.Name);

        using var document = JsonDocument.Parse(json, Lenient);
        foreach (JsonProperty member in document.RootElement.EnumerateObject())
        {
            object? row = Activator.CreateInstance(rowType);
            string column = "the key";
            try
            {
                object key = Scalar(member.Name, keyType);
                foreach (JsonProperty cell in member.Value.EnumerateObject())
                {
                    column = cell.Name;
                    if (fields.TryGetValue(column, out var field))
                        field.SetValue(row, Cell(cell.Value, field.FieldType));
                }
                rows[key] = row;
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
            {
                throw new InvalidDataException($"The sheet {sheet}, row {member.Name}, {column}: {e.Message}", e);
            }
        }
        return rows;
    }

    private static object? Cell(JsonElement cell, Type type)
    {
        Type? elementType = type.GetElementType() ?? type.GenericTypeArguments.FirstOrDefault();
        if (elementType is null)
            return Scalar(cell.ToString(), type);

        var elements = Array.CreateInstance(elementType, cell.GetArrayLength());
        foreach (var (index, element) in cell.EnumerateArray().Index())
            elements.SetValue(Scalar(element.ToString(), elementType), index);
        return type.IsArray ? elements : Activator.CreateInstance(type, [elements]);
    }

    private static object Scalar(string text, Type type) =>
        type.IsEnum
            ? Enum.ToObject(type, int.Parse(text, CultureInfo.InvariantCulture))
            : Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
}
