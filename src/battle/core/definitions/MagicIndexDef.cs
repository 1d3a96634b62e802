namespace BattleManager;

/// <summary>The slots of a player's magic bar.</summary>
public enum MagicIndexDef
{
    ThemeMagicFight = 5,
    MagicFight4 = 6,
    MagicFight3 = 7,
    MagicFight2 = 8,
    MagicFight1 = 9,
    TalentMagicFight2 = 10,
    TalentMagicFight1 = 11,
}
