namespace BattleManager;

/// <summary>What wins or loses a stage or a course. "Own" is the user in a win and the computer in a loss.</summary>
public enum ePveWinType
{
    KillDiamond = 1,
    KillTower = 2,
    BreakOutNum = 3,
    HoldRound = 4,
    HoldSecond = 5,
    GetGold = 6,
    KillUnit = 7,
    GetPower = 8,

    /// <summary>The other side has broken out fewer times than the argument.</summary>
    BeBreakOutNum = 9,

    /// <summary>The other side has less gold than the argument.</summary>
    EnemySpareGoldL = 10,

    SelfBreakRoundWin = 11,
    EnemyBreakRoundLose = 12,
}

/// <summary>The extra objectives of a stage, which the outer game judges from the report.</summary>
public enum ePveExtWinType
{
    TimeLimit = 1,
    RoundLimit = 2,
    NoBomb = 3,
    UseBuild = 4,
    NoHero = 5,
    DeadLimit = 6,
    BreakLimit = 7,
    NoMagic = 8,
    PowerLimit = 9,
    NoUpgrade = 10,
}
