namespace BattleManager;

// Which actors stand on which cells.
public sealed partial class Map
{
    internal CellSet HeldCells { get; }

    public int GetGridNodeHoldingCount(int x, int y) => GetGridNode(x, y).HoldingCount;

    /// <summary>Does nothing for a cell outside the map or an actor without a body.</summary>
    public void SetGridHoldStatus(int x, int y, Actor actor, bool hold)
    {
        if (!isPointInMap(x, y) || actor.Transform.Radius <= 0)
            return;

        List<Actor> holders = GetGridNode(x, y).HoldingActors;
        int index = holders.Count - 1;
        while (index >= 0 && holders[index] != actor)
            index--;
        if (hold && index < 0)
            holders.Add(actor);
        else if (!hold && index >= 0)
            holders.RemoveAt(index);
        HeldCells.Set(x, y, holders.Count > 0);
    }

    /// <summary>The distinct holders of the box of cells that two positions span, widened by one cell.</summary>
    public List<Actor> GetActors(Vector3 p1, Vector3 p2)
    {
        List<Actor> actors = [];
        foreach (GridNode cell in HeldCellsBetween(p1, p2))
        foreach (Actor holder in cell.HoldingActors)
        {
            if (!actors.Contains(holder))
                actors.Add(holder);
        }
        return actors;
    }

    /// <summary>The cells behind <see cref="GetActors"/>, for callers that need no list.</summary>
    internal HeldCellWalk HeldCellsBetween(Vector3 p1, Vector3 p2)
    {
        Point a = GetGridByPosition(p1);
        Point b = GetGridByPosition(p2);
        var first = new Point(Math.Max(Math.Min(a.X, b.X) - 1, 0), Math.Max(Math.Min(a.Y, b.Y) - 1, 0));
        var last = new Point(Math.Min(Math.Max(a.X, b.X) + 1, Width - 1), Math.Min(Math.Max(a.Y, b.Y) + 1, Height - 1));
        return new HeldCellWalk(this, first, last);
    }

    /// <summary>Enumerates the held cells of a box, column by column.</summary>
    internal struct HeldCellWalk(Map map, Point first, Point last)
    {
        private int _x = first.X - 1;
        private ulong _rowsLeft;

        public readonly GridNode Current => map.GetGridNode(_x, (int)ulong.TrailingZeroCount(_rowsLeft));

        public readonly HeldCellWalk GetEnumerator() => this;

        public bool MoveNext()
        {
            _rowsLeft &= _rowsLeft - 1;
            while (_rowsLeft == 0 && _x < last.X)
                _rowsLeft = map.HeldCells.Column(++_x, first.Y, last.Y);
            return _rowsLeft != 0;
        }
    }
}
