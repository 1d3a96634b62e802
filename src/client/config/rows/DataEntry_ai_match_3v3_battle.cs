//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_ai_match_3v3_battle : DataEntryBase
{
    public const string sheetName = "ai_match_3v3_battle";

    public string ID;
    public int RankNumMax;
    public int AIPower;
}
