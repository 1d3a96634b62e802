//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_HeroTalent : DataEntryBase
{
    public const string sheetName = "HeroTalent";

    public string ID;
    public int SkillTechnology;
}
