//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_Building_Refresh : DataEntryBase
{
    public const string sheetName = "Building_Refresh";

    public string ID;
    public int[] Location;
    public int[] Chance;
}
