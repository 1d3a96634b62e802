using BattleManager;
using data;
using Engine.Config;
using Engine.Config.ExcelTranslator;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The building sheet as the developer tools show it.</summary>
internal static class BuildingRows
{
    // The texts' key of a card's name, followed by the building's id.
    private const string CardKey = "card_";

    public static IEnumerable<DataEntry_building_cfg> All => Sheet.TableEntries.Values.Cast<DataEntry_building_cfg>();

    /// <summary>What can stand on a place: soldiers and heroes.</summary>
    public static IEnumerable<BattleEditorListItemData> Placeable =>
        from row in All
        where row.Kind is eUnitType.None or eUnitType.Hero
        select ItemOf(row);

    /// <summary>A building as every list of the tools writes it.</summary>
    public static BattleEditorListItemData ItemOf(DataEntry_building_cfg row) =>
        new(NameOf(row) + (row.Kind == eUnitType.Hero ? "-" + CommonFunction.GetString("tool_hero") : ""), row.KEY);

    /// <summary>The caption of a building's id in every list, or null for an id that is no building.</summary>
    public static string? CaptionOf(string id) =>
        Sheet.GetEntry<DataEntry_building_cfg>(id) is { } row ? ItemOf(row).Caption : null;

    private static DataEntryCache Sheet => ConfigManager.Instance.GetTableCache<DataEntry_building_cfg>();

    /// <summary>An unknown id is logged.</summary>
    public static DataEntry_building_cfg? Find(string id)
    {
        var row = Sheet.GetEntry<DataEntry_building_cfg>(id);
        if (row is null)
            EngineLog.Error($"There is no building \"{id}\".");
        return row;
    }

    /// <summary>As the game's cards name it in the chosen language, where the texts do; as the sheet does otherwise.</summary>
    public static string NameOf(DataEntry_building_cfg? row)
    {
        if (row is not { BuildingName_d: { Length: > 0 } name })
            return CommonFunction.GetString("tool_unknown");

        string key = CardKey + row.KEY;
        string card = CommonFunction.GetString(key);
        return card == key ? name : card;
    }
}
