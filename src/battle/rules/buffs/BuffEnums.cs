namespace BattleManager;

/// <summary>Where the owner of an aura must stand to keep it.</summary>
public enum eAureoleType
{
    Circle = 1,
    HomeArea = 2,
    MyHalf = 3,
    EnemyHalf = 4,
    NoCheck = 5,
}

/// <summary>What applying a buff to a full stack does.</summary>
public enum eCountCompareType
{
    CompareType_NULL = 0,
    CompareType_Single = 1,
    CompareType_Double = 2,
    CompareType_Reset = 3,
    CompareType_SetDuring = 4,
}

/// <summary>Buff rows that the rules apply by number.</summary>
public enum eCommonBuffID
{
    InvincibleBuff = 300002,
    MotionlessBuff = 300006,
    IgnoreEnemy = 3130101,
}

/// <summary>The measure that a dynamic attribute follows.</summary>
public enum eAttriDynamicType
{
    HPLoss = 1,
    HPRateLow = 2,
    MaxHP = 3,
}

/// <summary>Whose level a summoned creature takes.</summary>
public enum eSummonLevelType
{
    OwnerBuildingLevel = 0,
    ExtLevel = 1,
    CasterLevel = 2,
}

/// <summary>What a trigger buff measures.</summary>
public enum eTriggerType
{
    Distance = 1,
    OwnerCurHP = 2,
}

/// <summary>The hits that a harm or shield entry applies to. Values 1 to 5 are those of <see cref="eAttackType"/>.</summary>
public enum eAddHarmType
{
    All = 0,
    Normal = 1,
    Magic = 2,
    Siege = 3,
    Chaos = 4,
    Spell = 5,
    AtkerMelee = 6,
    AtkerRemote = 7,
    NolmalAtk = 8,
    SkillAtk = 9,
    Light = 10,
    Heavy = 11,
    Fort = 12,
    Hero = 13,
    DeferMelee = 14,
    DeferRemote = 15,
    SelfAtkRate = 16,
}

/// <summary>What a shield value is a percentage of. "Self" is the caster, "Target" the owner.</summary>
public enum eShieldAttr
{
    FixedValue = 1,
    SelfMaxHp = 2,
    TargetMaxHp = 3,
}

/// <summary>The parts of a hit that heal the attacker: both, the base part or the addition part.</summary>
public enum eHitHealType
{
    All = 0,
    Normal = 1,
    Skill = 2,
}

/// <summary>What a cure value is a percentage of. "Self" is the caster, "Target" the owner.</summary>
public enum eCureAttr
{
    FixedValue = 1,
    SelfCurHp = 2,
    TargetCurHp = 3,
    SelfMaxHp = 4,
    TargetMaxHp = 5,
    SelfBaseAtk = 6,
    SelfCurAtk = 7,
    DynamicVlue = 8,
}

/// <summary>Whose hit points a <see cref="RecoverFixedHpBuff"/> changes.</summary>
public enum eAddHpType
{
    Ratio = 0,
    SelfGodOfWar = 1,
    EnemyGodOfWar = 2,
    SelfAndGodOfWar = 3,
}
