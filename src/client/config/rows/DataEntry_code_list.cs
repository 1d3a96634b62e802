//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_code_list : DataEntryBase
{
    public const string sheetName = "code_list";

    public string ID;
    public int[] CodeList;
}
