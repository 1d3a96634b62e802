//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

/// <summary>
/// Carries one row of the sheet "building_cfg" as typed data that other code reads, and computes
/// nothing itself. A typed request through ConfigManager loads the whole sheet once under its name,
/// and later requests use that same table until UnloadConfig or Init drops it. Numbers and flags
/// cannot be null, so one that is never assigned reads as 0 or false, while an unassigned text or
/// list reads as null.
/// </summary>
public sealed class DataEntry_building_cfg : DataEntryBase
{
    /// <summary>
    /// Also the key under which ConfigManager caches the table, so UnloadConfig must be given this
    /// same text to drop it.
    /// </summary>
    public const string sheetName = "building_cfg";

    public string ID;
    public string BuildingName;
    public string BuildingName_d;
    public string CardIcon;
    public bool IsSkin;
    public int BaseSkin;
    public int SkinIndex;
    public int Type;
    public int Quality;
    public int TechTree;
    /// <summary>
    /// An integer, unlike the bool IsSkin, so a condition must compare it with a number.
    /// </summary>
    public int IsBaseBuilding;
    public int FrontBuilding;
    public bool BaseLock;
    public int[] Upgrade;
    public int GoldCost;
    public float ModelHeight;
    public float ModelScale;
    public int ModelLength;
    public int PoBuild;
    public string DisplayModelPath;
    public string ShowModelPath;
    public int[] ShowPosition;
    public int[] ShowScale;
    public string[] ShowEffect;
    public string[] ModelEffect;
    public string[] ShowSceneEffect;
    public bool OnLockModel;
    public bool OnLockZhuanPan;
    public int BattleType;
    public int DmgType;
    public int FlyType;
    public int[] Dmg;
    public int[] HP;
    public int[] God_Damage;
    public int DefType;
    public int DefNum;
    public float AtkCool;
    public int AtkRange;
    public int BreakGold;
    public int KilledGold;
    public float DmgPt;
    public string[] DmgEffect;
    public int WeaponType;
    public string[] DmgHitEffect;
    /// <summary>
    /// This and the five Skill lists after it are separate arrays, and nothing in this class keeps
    /// their lengths equal; check each length before using one index across them.
    /// </summary>
    public int[] SkillID;
    public string[] SkillName;
    public int[] SkillType;
    public int[] SkillFeature;
    public string[] SkillDesc;
    public string[] SkillIcon;
    public float CastPt;
    public float CastBsw;
    public int MissileLeart;
    public float LaunchX;
    public float LaunchY;
    public float LaunchZ;
    public float BattleModelScale;
    public float CosScale;
    public float CosY;
    public string Shader;
    public float CollisionRadius;
    public float BloodHeight;
    public float BloodWidth;
    public string[] DeadEffect;
    public bool NoDeadAni;
    public float MoveAniSpeed;
    public string BuildSound;
    public float TimeSound;
    public string BornSound;
    public string DeadSound;
    public string AtkSound;
    public string UnderAtkSound;
    public int DeadDelayTime;
    public int PlayDeadAction;
    public int KilleePlayDeadAct;
    public int SrvFsmFlag;
    public int BornTime;
    public int[] Restraint;
    public int[] NaturalEnemy;
    public int Head;
    public string Story;
    public int ExCardID;
}
