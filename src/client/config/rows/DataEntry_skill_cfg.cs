//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

/// <summary>
/// Represents one row of the sheet "skill_cfg" as bare fields, which ConfigManager serves through
/// its typed requests by way of the sheet name declared here.
/// </summary>
public sealed class DataEntry_skill_cfg : DataEntryBase
{
    /// <summary>
    /// SheetOf reads this once for the row class and keeps it.
    /// </summary>
    public const string sheetName = "skill_cfg";

    public string ID;
    public string Name;
    public int Type;
    public int TriggerType;
    public int TargetType;
    public float Scope;
    public int TargetNum;
    public int CD;
    public int MaxCastCount;
    public int CostGold;
    public int[] EnemyBuffId;
    public int[] FriendBuffId;
    public int BulletBuffID;
    public int[] MagicEnemyBuffId;
    public int[] MagicFriendBuffId;
    public int MyEffect;
    public int TargetEffect;
    public int SwingAni;
    public int ReleasePriority;
    public int ReleaseType;
    public int CheckType;
    public int CheckProble;
    public int IgnoreStun;
    public bool IsPriority;
    public int AttriCompareID;
    public int AttriCompareState;
    public int[] SelfCondiKey;
    /// <summary>
    /// Fractional, while the neighbouring SelfCondiKey and SelfCondi hold integers; storing these
    /// values in an int would cut 0.5 to 0.
    /// </summary>
    public float[] SelfCondiValue;
    public int[] SelfCondi;
    public int[] TargetCondiKey;
    public float[] TargetCondiValue;
    public int[] TargetCondi;
}
