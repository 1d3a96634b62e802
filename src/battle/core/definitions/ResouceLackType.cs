/*
 * Gives each refusal reason an explicit number, with gaps between some, so reordering members
 * changes no value; None is 0 and therefore also the default of an unset field.
 */
namespace BattleManager;

/// <summary>Why a command was refused, as the player is told.</summary>
public enum ResouceLackType
{
    None = 0,
    LackGold = 1,
    LackCoolDown = 4,
    LackProductivity = 5,
    OverField = 8,
    UnLocked = 9,
    PosError = 10,
    IndexError = 11,
    LackBomb = 12,
    LackGoldCannotBuy = 14,
    LackBuildGold = 15,
    ProductivityLack3500 = 16,
    ProductivityLack1000 = 17,
    GiveUpRound = 18,
    IsHad = 19,
    LackPoint = 20,
    ScienceFlagHave = 21,
    GuardFull = 22,
    ForbidOperation = 23,
    UpgradeGod = 24,
    ScienceFull = 25,
}
