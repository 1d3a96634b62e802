/*
 * Gives fixed numbers to the places a skill searches for candidates and to the properties its
 * conditions test.
 */
namespace BattleManager;

/// <summary>Where a skill looks for candidates.</summary>
public enum eTargetType
{
    /// <summary>
    /// Numbering starts at 1, so an unset value of this type, which is 0, equals no member. Each
    /// number is written out, so a member added in between does not shift the others.
    /// </summary>
    NowAttack = 1,
    Self = 2,
    EnemyRange = 3,
    MyRange = 4,
    AllRange = 5,
    MyHomeRange = 6,
    EnemyHomeRange = 7,
    Targeted = 8,
    TargetedRectangle = 9,
    TargetAndSelf = 10,
    EnemyRangeAndSelf = 11,
    TargetedSector = 12,
    SelfRectangle = 13,
    AllRangeRectangle = 14,
    MyRangeExcludeSelf = 15,
    EnemyRangeExcludeActor = 16,
    MyRangeExcludeActor = 17,
    MyRangeMelee = 18,
    MyRangeRemote = 19,
    EnemyRangeMelee = 20,
    EnemyRangeRemote = 21,
    EnemyRangeAlive = 22,
    MyAll = 23,
    EnemyAll = 24,
    MyGodArea = 25,
    MyHalfClose = 26,
    MyHalfFar = 27,
    SameBuildNum = 28,
    MyRoundCreature = 29,
    CurrentAtkTarget = 30,
    MyGod = 31,
}

/// <summary>What a self, target or priority condition tests.</summary>
public enum eConditionType
{
    /// <summary>
    /// Here too 0 is no member, so a condition left at its default matches none of these.
    /// </summary>
    HP = 1,
    UnitID = 2,
    KickTarget = 3,
    Target = 4,
    TargetHPRate = 5,
    UnitType = 6,
    TargetSelfHPRate = 7,
    WeaponType = 8,
    BuildPrice = 9,
    HPLevel = 10,
    MeleeBuildNum = 11,
    RemoteBuildNum = 12,
    BuildingType = 13,
    FlyType = 14,
    DmgType = 15,
    DefType = 16,
}
