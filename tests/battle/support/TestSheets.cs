using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Lanes.Builder;

namespace Lanes.Battle.Tests;

/// <summary>
/// The shipped sheets, with the changes that one test needs. As in the game, loading a sheet that nobody has
/// provided fails.
/// </summary>
/// <example><c>new TestSheets().Const("RefreshCD", 10).Set("buff_cfg", 9, new { Duration = new[] { 2f } })</c></example>
internal sealed class TestSheets
{
    private static readonly Dictionary<string, string?> Shipped = [];

    private readonly Dictionary<string, JsonObject> _changed = [];

    /// <summary>Sets the cells that an anonymous object names. A row that is new gets its key as its id.</summary>
    public TestSheets Set(string sheet, object key, object cells)
    {
        JsonObject rows = Rows(sheet);
        JsonNode row = rows[Text(key)] ??= new JsonObject { ["ID"] = Text(key), ["Id"] = Text(key) };
        foreach (var cell in cells.GetType().GetProperties())
            row[cell.Name] = ToCell(cell.GetValue(cells));
        return this;
    }

    /// <summary>Sets one cell, named by its column, to text as a sheet's source holds it.</summary>
    public TestSheets SetCell(string sheet, object key, string column, string text)
    {
        JsonObject rows = Rows(sheet);
        (rows[Text(key)] ?? throw new KeyNotFoundException($"{sheet} lacks {key}."))[column] = text;
        return this;
    }

    /// <summary>Adds a row that is like another, apart from its id and the given cells.</summary>
    public TestSheets Copy(string sheet, object key, object fromKey, object? cells = null)
    {
        Rows(sheet)[Text(key)] =
            Rows(sheet)[Text(fromKey)]?.DeepClone() ?? throw new KeyNotFoundException($"{sheet} lacks {fromKey}.");
        return Set(sheet, key, new { ID = key, Id = key }).Set(sheet, key, cells ?? new { });
    }

    public TestSheets Remove(string sheet, object key)
    {
        Rows(sheet).Remove(Text(key));
        return this;
    }

    /// <summary>Adds or replaces whole rows, written like a sheet's source with only the columns that matter.</summary>
    public TestSheets Csv(string sheet, string text)
    {
        foreach (var (key, row) in Parse(CsvSheet.Parse(Path.GetFileName(sheet), text).ToJson()))
            Rows(sheet)[key] = row?.DeepClone();
        return this;
    }

    /// <summary>Sets a fight constant.</summary>
    public TestSheets Const(string name, params float[] values) =>
        Set(Config.PATH.FIGHT_DEFINE_CFG, name, new { Value = values });

    /// <summary>Makes the battle's tables load from here.</summary>
    public void Install() =>
        BattleSheets.Use(sheet =>
            _changed.GetValueOrDefault(Normal(sheet))?.ToJsonString()
            ?? ShippedJson(Normal(sheet))
            ?? throw new FileNotFoundException($"The sheet {sheet} is not shipped.")
        );

    private JsonObject Rows(string sheet)
    {
        sheet = Normal(sheet);
        return _changed.TryGetValue(sheet, out var rows) ? rows : _changed[sheet] = Parse(ShippedJson(sheet) ?? "{}");
    }

    private static string Normal(string sheet) => sheet.TrimStart('.', '/');

    private static string? ShippedJson(string sheet)
    {
        if (Shipped.TryGetValue(sheet, out string? json))
            return json;

        string path = Checkout.PathOf($"content/sheets/{sheet}.csv");
        return Shipped[sheet] = File.Exists(path) ? CsvSheet.ReadFile(path).ToJson() : null;
    }

    private static JsonObject Parse(string json) =>
        JsonNode.Parse(json, documentOptions: new() { AllowTrailingCommas = true })!.AsObject();

    private static JsonNode ToCell(object? value) =>
        value is IEnumerable list and not string ? new JsonArray([.. list.Cast<object>().Select(ToCell)]) : Text(value);

    private static string Text(object? value) =>
        value is Enum code ? code.ToString("D") : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
