namespace BattleManager;

/// <summary>The lasting upgrades that are bought with science coins.</summary>
public sealed class ScienceConfig()
    : SheetConfig<ScienceConfig, int, DataScience>(Config.PATH.SCIENCE_CONFIG, "DataScience:");

/// <summary>The price of one science and the skill that it grants.</summary>
public sealed class DataScience
{
    public int ID;
    public int Unlock_Cost;
    public int SkillTechnology;
}
