//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_Title : DataEntryBase
{
    public const string sheetName = "Title";

    public string ID;
    public string Name;
    public int Type;
    public int TypeNum;
}
