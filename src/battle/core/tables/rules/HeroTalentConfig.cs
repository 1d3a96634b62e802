namespace BattleManager;

/// <summary>The attributes that talents add to their hero.</summary>
public sealed class HeroTalentConfig()
    : SheetConfig<HeroTalentConfig, int, DataHeroTalent>(Config.PATH.HERO_TALENT_CONFIG, "DataHeroTalent:")
{
    public DataHeroTalent? GetData(int hero_id, int hero_step, int talent_id) =>
        Rows.Values.FirstOrDefault(row => row.HeroID == hero_id && row.Type == hero_step && row.ScienceID == talent_id);
}

/// <summary>One talent of one form of a hero. The two lists run in parallel.</summary>
public sealed class DataHeroTalent
{
    public int ID;
    public int HeroID;

    /// <summary>The hero step: 1 for the base form, 2 for the upgraded one.</summary>
    public int Type;

    /// <summary>The talent id.</summary>
    public int ScienceID;
    public List<int> AttrType = [];
    public List<int> AttrVal = [];
}
