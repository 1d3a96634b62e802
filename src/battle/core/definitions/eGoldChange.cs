/*
 * Reason codes for gold movements, which the gold events send as one byte beside the amount, so
 * renumbering a member changes what readers and recordings decode.
 */
namespace BattleManager;

/// <summary>Why a player's gold changed.</summary>
public enum eGoldChange
{
    Guide = 0,
    KillUnit = 1,
    Salary = 2,
    Rob = 3,
    FirstBlood = 4,
    Garrison = 5,
    SellBuilding = 6,
    InverseStrategy = 7,
    BuildBuilding = 8,
    UpdateBuilding = 9,
    BuildHero = 10,
    UpdateHero = 11,
    BuyMagic = 12,
    InitGold = 15,
    Breakout = 16,
    FastSellBuilding = 17,
    SkillExtCost = 18,
    UpgradeDiamond = 19,
    BreakoutRob = 20,
    SaveScience = 21,
    DiamondDestroy = 22,
    PveExtReward = 23,
}
