namespace BattleManager;

/// <summary>One cell of a map. It changes only through its <see cref="Map"/>, which keeps an index of the cells.</summary>
public sealed class GridNode(short x, short y, Vector3 position)
{
    public short X { get; } = x;
    public short Y { get; } = y;

    /// <summary>The centre of the cell.</summary>
    public Vector3 Position { get; } = position;
    public bool Blocked { get; internal set; }
    public int HoldingCount => HoldingActors.Count;
    public bool Walkable => !Blocked && HoldingCount == 0;

    internal List<Actor> HoldingActors { get; } = new(1);
}
