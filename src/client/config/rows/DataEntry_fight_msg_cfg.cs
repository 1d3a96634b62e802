//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_fight_msg_cfg : DataEntryBase
{
    public const string sheetName = "fight_msg_cfg";

    public string ID;
    public int ArgCount;
    public int[] ArgsType;
    public string Name;
}
