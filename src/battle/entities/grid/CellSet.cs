namespace BattleManager;

/// <summary>
/// A set of cells, one machine word a column, so that searches pass over empty ground without visiting its cells.
/// An empty border all round spares the edges a special case.
/// </summary>
internal readonly struct CellSet(int width)
{
    public const int MaxHeight = 62;

    private readonly ulong[] _columns = new ulong[width + 2];

    public void Set(int x, int y, bool member)
    {
        if (member)
            _columns[x + 1] |= 2UL << y;
        else
            _columns[x + 1] &= ~(2UL << y);
    }

    /// <summary>The members of a column from row <paramref name="firstY"/> to <paramref name="lastY"/>; bit y is row y.</summary>
    public ulong Column(int x, int firstY, int lastY) => (_columns[x + 1] >> 1) & ((2UL << lastY) - (1UL << firstY));

    /// <summary>The members of the 3 × 3 block round a cell, as the bits named by <see cref="BitAround"/>.</summary>
    public int Around(int x, int y) =>
        (int)(((_columns[x] >> y) & 7) | (((_columns[x + 1] >> y) & 7) << 3) | (((_columns[x + 2] >> y) & 7) << 6));

    public static int BitAround(Point offset) => 1 << ((offset.X + 1) * 3 + offset.Y + 1);
}
