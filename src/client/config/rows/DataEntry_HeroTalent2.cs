//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_HeroTalent2 : DataEntryBase
{
    public const string sheetName = "HeroTalent2";

    public string ID;
    public int HeroID;
    public int Type;
    public int ScienceID;
    public int[] AttrType;
    public int[] AttrVal;
}
