//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_mine_ai_fight_config : DataEntryBase
{
    public const string sheetName = "mine_ai_fight_config";

    public string ID;
    public int[] BuildSeq;
    public int[] BuyMagicSeq;
    public int[] BuyScienceSeq;
}
