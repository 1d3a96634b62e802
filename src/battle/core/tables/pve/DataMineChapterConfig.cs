namespace BattleManager;

/// <summary>The chapters of the mine, by <see cref="BaseBattle.BattleIDExt"/>.</summary>
public sealed class DataMineChapterConfig()
    : SheetConfig<DataMineChapterConfig, int, DataMineChapter>(Config.PATH.MINE_CHAPTER_CFG, "DataMineChapter:");

/// <summary>The enemy of one chapter.</summary>
public sealed class DataMineChapter
{
    public int ID;
    public int MineType;
    public int ChapterID;
    public int ChapterType;
    public int EnemyHeroID;
    public int EnemyHeroLevel;

    /// <summary>The row of <see cref="DataMineAIFightConfig"/>.</summary>
    public int AIRuleID;
    public int AICardLevel;
    public int AIPower;
    public int AIMagicLevel;
    public int BasicSciencePoint;
    public int[] ExtSciencePoint = [];
}
