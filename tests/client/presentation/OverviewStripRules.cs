using System.Numerics;

namespace Lanes.Client.Tests;

/// <summary>The overview map's strips, and where a click on one lands, written out once more from their rules alone.</summary>
internal sealed class OverviewStripRules
{
    public readonly Strip?[] Strips = new Strip?[10];

    public sealed record Strip(int Line, Vector2 Star, Vector2 End, Vector3 MapStart, Vector2 MapSize)
    {
        public Vector2 Size => End - Star;
    }

    /// <summary>The first declaration of a map type wins.</summary>
    public void Declare(int line, int mapType, Vector2 star, Vector2 end, Vector3 mapStart, Vector2 mapSize)
    {
        if (mapType is >= 0 and <= 9 && Strips[mapType] is null)
            Strips[mapType] = new Strip(line, star, end, mapStart, mapSize);
    }

    /// <summary>Where a click on the strip of a map type lands in the world.</summary>
    public Vector2 GetWordMapPos(int line, float x, float y)
    {
        if (line < 0 || line > 9 || Strips[line] is not Strip s)
            return Vector2.Zero;
        Vector3 start = s.MapStart;
        return new(
            Math.Clamp(s.MapSize.X * (x - s.Star.X) / s.Size.X + start.X, start.X, start.X + s.MapSize.X),
            Math.Clamp((y - s.Star.Y) / s.Size.Y * s.MapSize.Y + start.Z, start.Z, start.Z + s.MapSize.Y)
        );
    }
}
