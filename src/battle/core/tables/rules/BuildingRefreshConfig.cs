namespace BattleManager;

/// <summary>What each of the six hand slots draws.</summary>
public sealed class BuildingRefreshConfig()
    : SheetConfig<BuildingRefreshConfig, int, DataBuildingRefresh>(
        Config.PATH.BUILDINGREFRESH_CONFIG,
        "DataBuildingRefresh:"
    );

/// <summary>The kinds of card that one slot tries in order, each with its chance in percent.</summary>
public sealed class DataBuildingRefresh
{
    public int ID;
    public int[] Location = [];
    public int[] Chance = [];
}
