/*
 * Loads the skill sheet into rows keyed by an int id, and hands them out through the lookup
 * inherited from SheetConfig. The table adds no loading step of its own, unlike those that
 * override Load to derive further values. A row only holds data: judging its conditions and giving
 * its buffs is left to the code that reads it.
 */
namespace BattleManager;

/// <summary>The skills of units and the players' magic.</summary>
public sealed class SkillConfig() : SheetConfig<SkillConfig, int, DataSkill>(Config.PATH.SKILL_CONFIG, "DataSkill:");

/// <summary>When one skill is cast, on whom, and the buffs that it gives.</summary>
public sealed class DataSkill
{
    public int ID;
    public int Type;
    public int TriggerType;
    public int ReleasePriority;
    public string Name = "";
    /// <summary>
    /// An enum field that the sheet leaves unset holds the member with value 0.
    /// </summary>
    public eSwingAni SwingAni;
    public int CD;
    public int MaxCastCount;
    public eCheckType CheckType;
    public int CheckProble;
    public eTargetType TargetType;
    public float Scope;
    public float SectorAngle;
    public int TargetNum;
    public float RectangleWidth;
    public float RectangleLength;
    public bool IsPriority;
    /// <summary>
    /// The lists start empty rather than null, so a row that sets none can still be looped over and
    /// has length 0.
    /// </summary>
    public eConditionType[] PriorityCondiKey = [];
    public float[] PriorityCondiValue = [];
    public int[] PriorityCondi = [];
    public int MyEffect;
    public int TargetEffect;
    public int[] EnemyBuffId = [];
    public int[] FriendBuffId = [];
    public eConditionType[] SelfCondiKey = [];
    public float[] SelfCondiValue = [];
    public int[] SelfCondi = [];
    public eConditionType[] TargetCondiKey = [];
    public float[] TargetCondiValue = [];
    public int[] TargetCondi = [];
    public eConditionType[] FriendTargetCondiKey = [];
    public float[] FriendTargetCondiValue = [];
    public int[] FriendTargetCondi = [];

    /// <summary>The price of a magic.</summary>
    public int CostGold;
    public int AttriCompareID;
    public int AttriCompareType;
    public int AttriCompareState;
    public int ReleaseType;
    public int BulletBuffID;
    public int[] ExcludeBuffID = [];
    public int CheckTargetAttriType;
    public int AddSelfNoCheck;
    public int IgnoreStun;
    public int[] MagicEnemyBuffId = [];
    public int[] MagicFriendBuffId = [];
}
