//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_mine_chapter_config : DataEntryBase
{
    public const string sheetName = "mine_chapter_config";

    public string ID;
    public int MineType;
    public int ChapterID;
    public int ChapterType;
    public int EnemyHeroID;
    public int EnemyHeroLevel;
    public int AIRuleID;
    public int AICardLevel;
    public int AIPower;
    public int AIMagicLevel;
    public int BasicSciencePoint;
    public int[] ExtSciencePoint;
}
