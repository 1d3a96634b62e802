//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_god_damage : DataEntryBase
{
    public const string sheetName = "god_damage";

    public string ID;
    public int Rate;
}
