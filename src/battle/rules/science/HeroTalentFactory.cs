namespace BattleManager;

/// <summary>Makes the talents of a player's start record.</summary>
public static class HeroTalentFactory
{
    public static Talent InitHeroTalent(Player player, int heroID, int heroStep, int talentID, int talentStatus) =>
        new(player, heroID, heroStep, talentID, talentStatus);
}
