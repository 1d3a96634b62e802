//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_share_skill_cfg : DataEntryBase
{
    public const string sheetName = "share_skill_cfg";

    public string ID;
    public int Type;
    public int[] SkillId;
}
