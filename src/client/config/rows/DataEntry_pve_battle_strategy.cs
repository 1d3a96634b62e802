//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_pve_battle_strategy : DataEntryBase
{
    public const string sheetName = "pve_battle_strategy";

    public string ID;
    public int winType;
    public int[] winArgs;
    public int[] loseType;
    public int[] loseArgs;
    public int[] selfBuildPos;
    public int[] useMagicID;
    public int[] selfCard;
    public int[] selfCardLevel;
    public int[] enemyCard;
    public int[] enemyCardLevel;
    public int selfGodOfWarID;
    public int selfGodOfWarLevel;
    public int enemyGodOfWarID;
    public int enemyGodOfWarLevel;
    public int selfHeroID;
    public int selfHeroLevel;
    public int aichushigold;
    public int[] SelfOpenScience;
    public int[] SelfInitMagicID;
    public int[] SelfInitMagicLevel;
    public int[] SelfBuyMagicFight;
    public int[] SelfSP;
    public int[] SelfInitOtherMagicID;
}
