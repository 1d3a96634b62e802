namespace BattleManager;

/// <summary>The <c>PoBuild</c> column of a building row.</summary>
public enum eBuildingRoleType
{
    Tank = 1,
    Soldier = 2,
    RemoteOut = 3,
    Assist = 4,
    Hero = 9,
}

public enum eMagicType
{
    Invalid = 0,
    Damage = 11,
    Cure = 12,
    Bizarrerie = 13,
}

/// <summary>What the AI counts on its lane before it casts a magic.</summary>
public enum eAIMagicTargetType
{
    FightingUnitCount = 1,
    FightingUnitCountFriend = 2,
    FightingUnitCountEnemy = 3,
    HarmUnitCountFriend = 4,
    HarmUnitCountEnemy = 5,
}

/// <summary>Where the AI aims: at the centre of some units, or at the unit nearest to that centre.</summary>
public enum eAIMagicReleaseType
{
    FightingEnemyCenter = 1,
    FightingEnemyCenterUnit = 2,
    HarmFriendCenter = 3,
    HarmFriendCenterUnit = 4,
    FixedUnitID = 5,
    FightingFriendCenterUnit = 6,
}

public enum eAIRoundStartMagicType
{
    Invalid = 0,
    UseCharge = 1,
    UseStationTroops = 2,
}

/// <summary>What the text of a chat message stands for.</summary>
public enum eChatType
{
    Emoji = 1,
}

/// <summary>The rows of the emoji table.</summary>
public enum eAISendEmojiType
{
    GameStart = 1,
    EveryRound = 2,
    EnemySendEmoji = 3,
    SelfFirstBlood = 4,
    SelfContinualBreakout = 5,
    SelfAcculmateBreakout = 6,
    SelfStopEnemyBreakout = 7,
    EnemyFirstBlood = 8,
    EnemyContinualBreakout = 9,
    EnemyAcculmateBreakout = 10,
    EnemyStopEnemyBreakout = 11,
    SelfHeroLevel = 12,
    EnemyHeroLevel = 13,
}
