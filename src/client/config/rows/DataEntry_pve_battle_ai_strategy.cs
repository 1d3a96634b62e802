//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_pve_battle_ai_strategy : DataEntryBase
{
    public const string sheetName = "pve_battle_ai_strategy";

    public string ID;
    public int BattleID;
    public int[] buildID;
    public int[] buildPos;
    public int[] buildUpgradeFlag;
    public int heroID;
    public int heroPos;
    public int[] InitMagicID;
    public int[] InitMagicLevel;
    public int[] BuyMagicID;
    public int[] BuyMagicLevel;
    public int[] BuyMagicMoney;
    public int[] BuyMagicGrid;
    public int[] ExtMoneyRoundNo;
    public int[] ExtMoney;
    public int Beginmoney;
    public int Eachmoney;
}
