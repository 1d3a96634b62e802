//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_default_res : DataEntryBase
{
    public const string sheetName = "default_res";

    public string ID;
    public string res;
}
