namespace BattleManager;

/// <summary>The free science or magic of each season.</summary>
public sealed class SeasonThemeConfig()
    : SheetConfig<SeasonThemeConfig, int, DataSeasonTheme>(Config.PATH.SEASON_THEME_CONFIG, "DataSeasonTheme:");

/// <summary>One gift and what unlocks it.</summary>
public sealed class DataSeasonTheme
{
    public int ID;

    /// <summary>1 for a science, 2 for a magic.</summary>
    public int ThemeType;

    /// <summary>The science id, or the magic id × 100 + its level.</summary>
    public int ThemeID;

    /// <summary>2 unlocks at a god grade, 3 at a battle power.</summary>
    public int LockType;
    public int LockTypeNum;
}
