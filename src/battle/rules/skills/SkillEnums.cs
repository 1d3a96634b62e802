namespace BattleManager;

/// <summary>Chooses the class of a skill row.</summary>
public enum eSkillType
{
    NormalSkill = 1,
    DeadLink = 2,
    Flame = 3,
    Devour = 4,
    KilledReward = 5,
    DynamicDamage = 6,
    ShareCure = 7,
    SoulShaman = 8,
    FindTarget = 9,
    AddHomeAreaBuff = 10,
    ShareCDSkill = 11,
    NormalBullet = 500,
    BounceBullet = 501,
    MagicBounceBullet = 502,
    Charge = 800,
    StationTroops = 801,
    Bomb = 802,
    HomeArea = 803,
}

/// <summary>The counter or chance that lets an attempt through.</summary>
public enum eCheckType
{
    NoramlAtkCount = 1,
    UnderAtkCount = 2,
    KillNum = 3,
    Proble = 4,
    CritRate = 5,
    PseudoRandom = 6,
}

/// <summary>The swing that a cast waits for.</summary>
public enum eSwingAni
{
    None = 0,
    Attack = 1,
    Skill = 2,
    AttackSp = 3,
    MagicBall = 4,
    LoopSkill = 6,
}

/// <summary>An initiative cast turns the caster towards its first target.</summary>
public enum eSkillReleaseType
{
    Passive = 0,
    Initiative = 1,
}

/// <summary>The magics that have a class of their own.</summary>
public enum eSpecialSkillID
{
    HomeArea = 2900000,
    Charge = 2910101,
    StationTroops = 2920101,
    Bomb = 2930101,
}
