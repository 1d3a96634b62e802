namespace BattleManager;

/// <summary>A row of a match table: the highest score of one band, and its row of <see cref="AIPowerConfig"/>.</summary>
public abstract class ScoreBand
{
    public int ID;
    public int RankNumMax;
    public int AIPower;
}
