//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

/// <summary>
/// Holds one row of the sheet "buff_cfg" as plain public fields, with no logic of its own.
/// ConfigManager.GetConfig takes this class as its type argument, gets the sheet name from the
/// constant here, has TranslatorTable build the table on the first request, and then asks that
/// table for the entry with the given key.
/// </summary>
public sealed class DataEntry_buff_cfg : DataEntryBase
{
    /// <summary>
    /// SheetOf finds this by reflection as a public static field with exactly this spelling, which
    /// a constant satisfies; renaming it makes the typed lookup throw InvalidOperationException.
    /// </summary>
    public const string sheetName = "buff_cfg";

    public string ID;
    public string Name;
    public int[] BuffTypes;
    public bool IsBuff;
    public float[] Duration;
    public float[] FirstEffectTime;
    public float[] IntervalTime;
    public int[] Effects;
    /// <summary>
    /// A list of flags, unlike the single IsBuff, so it needs an index and can be null.
    /// </summary>
    public bool[] IsAureole;
    public int[] AureoleType;
    public int MaxCount;
    public bool IsResetEffectTime;
    public int CountCompareType;
    public int[] AddAttri;
    public float[] AddNum;
    public int StateType;
    public int DamageAttr;
    public float DamageValue;
    public int DamageType;
    public bool IsBaseAtk;
    public int[] DamageOpType;
    public int CureAttr;
    public float CureValue;
    public int ShieldAttr;
    public int ShieldValue;
    public int[] ShieldType;
    public int[] AddHarmType;
    public float[] AddHarmRate;
    public float[] AddHarmValue;
    public int[] ReduceHarmType;
    public float[] ReduceHarmRate;
    public float[] ReduceHarmValue;
    public int HitHealType;
    public float HitHealRate;
    public int[] SummonID;
    public int[] SummonCount;
    public int[] SummonPosition;
    public int[] SummonAliveTime;
    public int SummonLevelType;
    public int SummonEffect;
    public int ProjectileID;
    public int AddSkillID;
    public int[] AddExternSkillID;
    public int AddAttriDynamicType;
    public float AddAttriDynamicValue;
    public int[] HPRatio;
    public int SpeedRate;
    public float JumpDelay;
}
