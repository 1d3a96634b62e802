/*
 * Supplies the start corner and the size in cells of each battlefield map, and the constants that
 * MapData takes as field defaults. GetMapData picks a case by map type and builds the record
 * through Lane, GodMap or, for the king line, directly. The start corners are literals that agree
 * with the cell size and the gaps, so a changed constant does not move them.
 */
namespace BattleManager;

/// <summary>The built-in battlefield: three lanes, a god area behind each lane's ends, and the king line.</summary>
public static class MapsDataManager
{
    public const float gridSize = 1.2f;
    /// <summary>
    /// Equals the free strip between lanes: the centre lane ends at Z -6 + 10 * 1.2 = 6 and the
    /// upper one starts at 17.2.
    /// </summary>
    public const float mapSpaceHeight = 11.2f;
    public const short mapWidthLine = 58;
    public const short mapHeightLine = 10;
    public const float mapTeleportWidth = 9.3f;
    public const short mapBaseHomeWidth = 16;
    public const short mapSetBuildingWidth = 14;
    public const short mapBattleStartWidth = 0;
    public const float mapSpaceWidth = 1.5f;
    public const short mapWidthGod = 14;
    public const short mapHeightGod = 15;
    public const short godPos = 2;
    public const short godTrans = 3;
    public const short mapGatePos = 1;
    public const short mapWidthKing = 88;
    public const short kingPos = 9;
    public const short mapKingGatePos = 2;
    public const short mapKingStartWidth = 10;
    public const short mapKingDefendWidth = 16;

    /// <summary>A new record; one without cells for a type that names no map.</summary>
    public static MapData GetMapData(MapType mapType) =>
        mapType switch
        {
            MapType.UpMap => Lane(17.2f),
            MapType.CenterMap => Lane(-6f),
            MapType.DownMap => Lane(-29.2f),
            MapType.LeftGodUpMap => GodMap(-53.1f, 14.2f),
            MapType.RightGodUpMap => GodMap(36.3f, 14.2f),
            MapType.LeftGodCenterMap => GodMap(-53.1f, -9f),
            MapType.RightGodCenterMap => GodMap(36.3f, -9f),
            MapType.LeftGodDownMap => GodMap(-53.1f, -32.2f),
            MapType.RightGodDownMap => GodMap(36.3f, -32.2f),
            MapType.KingMap => new MapData
            {
                mapStartPos = new Vector3(-52.8f, 0, 40.4f),
                mapWidth = mapWidthKing,
                mapHeight = mapHeightLine,
                mapBattleStartWidth = mapKingStartWidth,
            },
            _ => new MapData(),
        };

    /// <summary>
    /// A lane is 58 * 1.2 = 69.6 long, so starting at X -34.8 centres it on X 0.
    /// </summary>
    private static MapData Lane(float z) =>
        new()
        {
            mapStartPos = new Vector3(-34.8f, 0, z),
            mapWidth = mapWidthLine,
            mapHeight = mapHeightLine,
        };

    /// <summary>
    /// With 15 rows a god area is 18 deep against a lane's 12, so it starts 3 lower (14.2 against
    /// 17.2) to share the lane's centre line, Z 23.2.
    /// </summary>
    private static MapData GodMap(float x, float z) =>
        new()
        {
            mapStartPos = new Vector3(x, 0, z),
            mapWidth = mapWidthGod,
            mapHeight = mapHeightGod,
        };
}
