namespace BattleManager;

/// <summary>Where a hit comes from. A bomb kills outright.</summary>
public enum eDamageType
{
    Normal = 1,
    Skill = 2,
    BallAttack = 3,
    Bomb = 4,
}

public enum eDamageResult
{
    Crit = 1,
    Dodge = 2,
    Blind = 3,
    Normal = 4,
}

/// <summary>Scaled against the target's armour type. A spell ignores defence.</summary>
public enum eAttackType
{
    Normal = 1,
    Magic = 2,
    Siege = 3,
    Chaos = 4,
    Spell = 5,
    Original = 6,
    Bomb = 7,
}

public enum eDefType
{
    Light = 1,
    Heavy = 2,
    Fort = 3,
    Hero = 4,
}

public enum eWeaponType
{
    Melee = 1,
    Remote = 2,
}

/// <summary>Whether a step of the formula is left to chance, forced or ruled out.</summary>
public enum eDamageOpType
{
    Default = 0,
    Execute = 1,
    NoExecute = 2,
}

/// <summary>Where each two-bit operation lies in <see cref="DamageSource.DamageOpType"/>.</summary>
public enum eDamageTypeOffset
{
    Crit = 0,
    Def = 2,
}

/// <summary>What a skill's damage value is a percentage of.</summary>
public enum eDamageAttr
{
    FixedValue = 1,
    BaseAtk = 2,
    CurAtk = 3,
    TargetMaxHp = 4,
    TargetLostHp = 5,
    TargetCurrentHp = 6,
}

/// <summary>The words that float over units.</summary>
public enum eFloatWordType
{
    Crit = 1,
    Dodge = 2,
    Blind = 3,
    KillGold = 4,
    Parry = 5,
    Resist = 6,
    SpecialCrit = 7,
}
