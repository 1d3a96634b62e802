//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_pve_playerbegin : DataEntryBase
{
    public const string sheetName = "pve_playerbegin";

    public string ID;
    public int[] playerbuildID;
    public int[] playerbuildPos;
}
