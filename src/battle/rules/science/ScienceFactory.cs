/*
 * Turns a science id into a new Science bound to the player. Talent calls it while it is being
 * constructed and holds the result until the hero takes the field, so the effect belongs in
 * OnBuyScience. Science notes the current round as it is built.
 */
namespace BattleManager;

/// <summary>Chooses the class for a science id. An id without a class of its own grants a skill.</summary>
public static class ScienceFactory
{
    /// <summary>
    /// The cast accepts any number, so an id that the enum does not name, such as 50003, reaches
    /// the last arm, the only one that passes the id on.
    /// </summary>
    public static Science InitScience(int scienceID, Player player) =>
        (eScienceType)scienceID switch
        {
            eScienceType.Bomb => new BombScience(player),
            eScienceType.Save => new SaveScience(player),
            eScienceType.Sell => new SellScience(player),
            eScienceType.Clear => new ClearScience(player),
            eScienceType.UpCutoff => new PlayerFlagScience(player, eScienceFlag.UpCutoff),
            eScienceType.TransTrap => new TransTrapScience(player),
            eScienceType.CleanOneFog => new PlayerFlagScience(player, eScienceFlag.CleanFog),
            eScienceType.CleanAllFog => new GroupFlagScience(player, eScienceFlag.CleanFog),
            eScienceType.MagicSkill => new MagicSkillScience(player),
            eScienceType.OneMagicDiscount => new PlayerFlagScience(player, eScienceFlag.MagicDiscount),
            eScienceType.AllMagicDiscount => new GroupFlagScience(player, eScienceFlag.MagicDiscount),
            eScienceType.FastUpgrade => new FastUpgradeScience(player),
            eScienceType.BanHero => new BanHeroScience(player),
            eScienceType.MagicCDPlus => new MagicCDPlusScience(player),
            _ => new MagicScience(player, scienceID),
        };
}
