//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_AttackType : DataEntryBase
{
    public const string sheetName = "AttackType";

    public string ID;
    public string Name;
    public int AttackType;
    public int LightArmor;
    public int HeavyArmor;
    public int MachineArmor;
    public int HeroArmor;
}
