namespace BattleManager;

/// <summary>The grades of gods and diamonds, chained by <see cref="DataDiamond.UpgradeID"/>.</summary>
public sealed class DiamondConfig()
    : SheetConfig<DiamondConfig, int, DataDiamond>(Config.PATH.DIAMOND_CONFIG, "DataDiamond:");

/// <summary>One grade, and the power, gold and seconds that rising from it takes.</summary>
public sealed class DataDiamond
{
    public int ID;
    public int BuildingId;
    public int level;
    public int NeedPower;
    public int NeedGold;
    public int NeedTime;

    /// <summary>The buff that creatures have in their home area at this grade.</summary>
    public int GetBuffId;

    /// <summary>0 at the top grade. An id that names no row still takes the price of a rise, which then changes nothing.</summary>
    public int UpgradeID;
}
