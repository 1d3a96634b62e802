//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_ProjectileCfg : DataEntryBase
{
    public const string sheetName = "ProjectileCfg";

    public string Id;
    public string Name;
    public int BulletType;
    public float Speed;
    public int MoveType;
    public bool HasNormalAtk;
    public int SkillID;
    public int TargCount;
    public int BounceSkillID;
    public float DamageLoss;
    public int DelayTime;
}
