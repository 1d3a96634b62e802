namespace BattleManager;

/// <summary>The ids of the sciences that have a class of their own.</summary>
public enum eScienceType
{
    Bomb = 50001,
    Save = 50002,
    Sell = 50004,
    Clear = 50005,
    UpCutoff = 50006,
    TransTrap = 50007,
    CleanOneFog = 50008,
    CleanAllFog = 50009,
    MagicSkill = 50012,
    OneMagicDiscount = 50013,
    AllMagicDiscount = 50014,
    FastUpgrade = 50023,
    BanHero = 50028,
    MagicCDPlus = 50029,
}
