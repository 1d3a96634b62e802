//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_ai_emoji : DataEntryBase
{
    public const string sheetName = "ai_emoji";

    public string ID;
    public int Emoji_Rnd;
    public int Emoji_ID;
}
