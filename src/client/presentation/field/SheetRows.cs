using System.Globalization;
using BattleManager;
using data;
using Engine.Config.ExcelTranslator;

namespace Lanes.Client;

/// <summary>Events name rows by number, while the sheets key them by text.</summary>
internal static class SheetRows
{
    public static T? Row<T>(this DataEntryCache? sheet, int id)
        where T : DataEntryBase => sheet?.GetEntry<T>(id.ToString(CultureInfo.InvariantCulture));

    extension(DataEntry_building_cfg row)
    {
        public eUnitType Kind => (eUnitType)row.Type;
    }
}
