//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_pve_battle_build_strategy : DataEntryBase
{
    public const string sheetName = "pve_battle_build_strategy";

    public string ID;
    public int BattleID;
    public int roundNo;
    public int[] EnemyBuildID;
    public int[] EnemyBuildPos;
    public int[] EnemyBuildUpgradeFlag;
}
