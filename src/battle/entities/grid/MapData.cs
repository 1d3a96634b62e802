namespace BattleManager;

/// <summary>The geometry of one map, from which a line lays out its grid, areas and building places.</summary>
public sealed class MapData
{
    public Vector3 mapStartPos;
    public float mapGridSize = MapsDataManager.gridSize;
    public short mapWidth;
    public short mapHeight;
    public float mapTeleportWidth = MapsDataManager.mapTeleportWidth;
    public short mapBaseHomeWidth = MapsDataManager.mapBaseHomeWidth;
    public short mapBattleStartWidth = MapsDataManager.mapBattleStartWidth;
    public short mapSetBuildingWidth = MapsDataManager.mapSetBuildingWidth;
    public float mapSpaceHeight = MapsDataManager.mapSpaceHeight;
}
