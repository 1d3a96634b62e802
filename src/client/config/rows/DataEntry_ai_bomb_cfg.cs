//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_ai_bomb_cfg : DataEntryBase
{
    public const string sheetName = "ai_bomb_cfg";

    public string ID;
    public int EnemyCount;
    public float[] Pos;
}
