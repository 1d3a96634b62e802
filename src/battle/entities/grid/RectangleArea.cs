namespace BattleManager;

public enum EdgeDef
{
    Left = 1,
    Right = 2,
}

/// <summary>A rectangle of the ground plane; <paramref name="y"/> and <paramref name="height"/> run along Z.</summary>
public sealed class RectangleArea(float x, float y, float width, float height)
{
    public Vector3 GetCenter() => new(x + width * 0.5f, 0, y + height * 0.5f);

    public Vector3 GetEdge(EdgeDef edge) => new(edge == EdgeDef.Left ? x : x + width, 0, y + height * 0.5f);

    /// <summary>A point on an edge is outside.</summary>
    public bool IsInArea(Vector3 p) => x < p.X && p.X < x + width && y < p.Z && p.Z < y + height;
}
