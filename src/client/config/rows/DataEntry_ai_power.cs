//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_ai_power : DataEntryBase
{
    public const string sheetName = "ai_power";

    public string ID;
    public string Name;
    public int InitialGold;
    public int SalaryGold;
    public int Bomb;
    public int Magic;
    public int Charge;
    public int StationTroops;
    public int GodAttack;
    public int GodHp;
    public int Science;
}
