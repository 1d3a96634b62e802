//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_theme : DataEntryBase
{
    public const string sheetName = "theme";

    public string ID;
    public int ThemeType;
    public int ThemeID;
    public int LockType;
    public int LockTypeNum;
}
