//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_diamond_cfg : DataEntryBase
{
    public const string sheetName = "diamond_cfg";

    public string ID;
    public int BuildingId;
    public string UpgradeImg;
    public int level;
    public int NeedPower;
    public int NeedGold;
    public int NeedTime;
    public int GetBuffId;
    public string[] JdString;
    public int UpgradeID;
}
