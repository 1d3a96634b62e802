namespace BattleManager;

/// <summary>The hero talents that act like a science.</summary>
public sealed class TalentConfig()
    : SheetConfig<TalentConfig, int, DataTalent>(Config.PATH.TALENT_CONFIG, "DataTalent:");

/// <summary>The skill that one talent grants.</summary>
public sealed class DataTalent
{
    public int ID;
    public int SkillTechnology;
}
