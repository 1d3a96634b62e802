namespace BattleManager;

// The season's theme: one science or magic, given for free at a god grade or a battle power.
public partial class Player
{
    private const int ScienceTheme = 1;
    private const int MagicTheme = 2;
    private const int UnlockedByGrade = 2;
    private const int UnlockedByPower = 3;

    private readonly HashSet<int> _scienceThemeList = [];
    private readonly Dictionary<int, Science> _usedScienceThemeList = [];
    private readonly HashSet<int> _ownThemeMagicID = [];

    public int SeasonThemeID { get; private set; }

    private DataSeasonTheme? Theme => SeasonThemeID > 0 ? SeasonThemeConfig.Instance.GetData(SeasonThemeID) : null;

    public virtual void InitThemeMagic(UserData userData)
    {
        SeasonThemeID = Math.Max(0, userData.season_theme_id);
        if (userData.season_theme_id < 0)
            VNLog.Error("InitThemeMagic _seasonThemeID<=0");
    }

    public virtual void InitThemeScience(UserData userData)
    {
        _scienceThemeList.UnionWith(userData.science_theme_list.Where(id => id > 0));
        if (_scienceThemeList.Count == 0)
            return;

        SeasonThemeID = userData.season_theme_id;
        if (SeasonThemeID <= 0)
            VNLog.Error("InitThemeScience _seasonThemeID<=0");
    }

    public virtual void onDiamondUpgrade(int diamondGrade)
    {
        if (Theme is { LockType: UnlockedByGrade } theme && diamondGrade == theme.LockTypeNum)
            Unlock(theme);
    }

    public virtual void onPowerChange(int curPower)
    {
        if (Theme is { LockType: UnlockedByPower } theme && curPower >= theme.LockTypeNum)
            Unlock(theme);
    }

    /// <summary>Whether a skill id is the theme's magic, at whatever level.</summary>
    public bool IsThemeMagic(int magicID) =>
        Theme is { ThemeType: MagicTheme } theme && IsSameMagic(magicID, theme.ThemeID);

    /// <summary>The skill id for a theme's magic: at the player's own level if it owns it, else at the theme's.</summary>
    public int GetThemeMagicID(int magicID) =>
        _magicList.FirstOrDefault(owned => IsSameMagic(owned, magicID), magicID * 100 + 1);

    public virtual void onBuyThemeScience(int scienceID)
    {
        if (_usedScienceThemeList.ContainsKey(scienceID) || ScienceConfig.Instance.GetData(scienceID) is null)
            return;
        if (ScienceFactory.InitScience(scienceID, this) is not { } science)
            return;

        _usedScienceThemeList[scienceID] = science;
        science.OnBuyScience();
        Battle.SyncSystem.BuyScienceEvent(this, scienceID);
    }

    public virtual void onBuyThemeMagic(int magicID)
    {
        const int slot = (int)MagicIndexDef.ThemeMagicFight;
        if (!MagicIndexList.ContainsKey(slot) && _ownThemeMagicID.Add(magicID))
            GrantMagic(GetThemeMagicID(magicID), slot);
    }

    /// <summary>A theme names its magic like a skill id without the closing 01.</summary>
    private static bool IsSameMagic(int skillID, int themeID) => skillID / 10000 == themeID / 100;

    private void Unlock(DataSeasonTheme theme)
    {
        if (theme.ThemeType == ScienceTheme)
            onBuyThemeScience(theme.ThemeID);
        else if (theme.ThemeType == MagicTheme)
            onBuyThemeMagic(theme.ThemeID);
    }
}
