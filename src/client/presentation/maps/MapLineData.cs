using BattleManager;
using Vector2 = System.Numerics.Vector2;

namespace Lanes.Client;

/// <summary>The strip of the overview map that stands for one map of the battle.</summary>
public sealed class MapLineData(int line, int mapType, Vector2 star, Vector2 end)
{
    public int line { get; } = line;

    /// <summary>The strip's corners, in the coordinates of the icons' parent.</summary>
    public Vector2 star { get; } = star;
    public Vector2 end { get; } = end;
    public MapData mapData { get; } = MapsDataManager.GetMapData((MapType)mapType);
    public Vector2 mapSize => new Vector2(mapData.mapWidth, mapData.mapHeight) * mapData.mapGridSize;
    public Vector2 mediumMapSize => end - star;

    private Vector2 Origin => new(mapData.mapStartPos.X, mapData.mapStartPos.Z);

    public Vector2 ToStrip(Vector2 world) =>
        Vector2.Clamp((world - Origin) / mapSize * mediumMapSize + star, star, end);

    // Along the lane the lane's length is scaled before it is divided by the strip's, across it the share of the strip
    // is taken first: each comes out to the last bit as the scripts have always had it.
    public Vector2 ToWorld(Vector2 strip) =>
        Vector2.Clamp(
            new Vector2(
                mapSize.X * (strip.X - star.X) / mediumMapSize.X,
                (strip.Y - star.Y) / mediumMapSize.Y * mapSize.Y
            ) + Origin,
            Origin,
            Origin + mapSize
        );
}

/// <summary>The band of world z that belongs to one line of the overview map.</summary>
public readonly record struct MapHYData(int line, float linePosBottom, float linePosTop);
