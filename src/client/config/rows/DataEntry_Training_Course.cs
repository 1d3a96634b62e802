//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_Training_Course : DataEntryBase
{
    public const string sheetName = "Training_Course";

    public string ID;
    public int winType;
    public int[] winArgs;
    public int[] loseType;
    public int[] loseArgs;
    public int CardLevel;
    public int[] base_buildID;
    public int[] buildID;
    public int[] buildPos;
    public int[] buildUpgradeFlag;
    public int selfGodOfWarID;
    public int selfGodOfWarLevel;
    public int enemyGodOfWarID;
    public int enemyGodOfWarLevel;
}
