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
    /// <param name="heldMap">False for a text that holds no map at all: none, the empty text, or JSON null.</param>
    /// <exception cref="InvalidDataException">The text is no map of rows, or a cell cannot be read.</exception>
    public static TData Bind<TData>(string sheet, string? json, out bool heldMap)
        where TData : IDictionary, new()
    {
        var rows = new TData();
        heldMap = false;
        // None, as a source without nullable checks may answer, reads as the empty text.
        if (string.IsNullOrEmpty(json))
            return rows;

        Type keyType = typeof(TData).GenericTypeArguments[0];
        Type rowType = typeof(TData).GenericTypeArguments[1];
        var fields = rowType.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(field => field.Name);

        using var document = Parse(sheet, json);
        if (document.RootElement.ValueKind == JsonValueKind.Null)
            return rows;
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException(
                $"The sheet {sheet} is no map of rows but {document.RootElement.ValueKind}."
            );

        heldMap = true;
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

    private static JsonDocument Parse(string sheet, string json)
    {
        try
        {
            return JsonDocument.Parse(json, Lenient);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The sheet {sheet} is no JSON: {e.Message}", e);
        }
    }

    private static object? Cell(JsonElement cell, Type type)
    {
        Type? elementType = type.GetElementType() ?? type.GenericTypeArguments.FirstOrDefault();
        if (elementType is null)
            return Scalar(One(cell), type);

        var elements = Array.CreateInstance(elementType, cell.GetArrayLength());
        foreach (var (index, element) in cell.EnumerateArray().Index())
            elements.SetValue(Scalar(One(element), elementType), index);
        return type.IsArray ? elements : Activator.CreateInstance(type, [elements]);
    }

    /// <summary>The text of one value. A list or a record in its place is refused, not read as its JSON.</summary>
    private static string One(JsonElement value) =>
        value.ValueKind is JsonValueKind.Array or JsonValueKind.Object
            ? throw new FormatException($"A {value.ValueKind} stands where one value belongs.")
            : value.ToString();

    // A float takes no group separators: "1,5" is no number, where the framework's conversion reads 15.
    private static object Scalar(string text, Type type) =>
        type.IsEnum ? Enum.ToObject(type, int.Parse(text, CultureInfo.InvariantCulture))
        : type == typeof(float) ? float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)
        : Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
}
