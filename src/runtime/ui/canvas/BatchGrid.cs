namespace Lanes.Runtime.UI;

/// <summary>
/// Remembers, coarsely, the last batch drawn on each part of the screen. A graphic may join any batch
/// from that one on, so things that do not overlap share draw calls whatever their order.
/// </summary>
internal sealed class BatchGrid
{
    private const int Columns = 96;
    private const int Rows = 54;

    private readonly int[] _lastBatch = new int[Columns * Rows];
    private Rect _area;

    public void Reset(Rect area)
    {
        _area = area;
        Array.Clear(_lastBatch);
    }

    public int LastBatchUnder(Rect bounds)
    {
        var (left, bottom) = CellAt(bounds.Min);
        var (right, top) = CellAt(bounds.Max);
        int last = 0;
        for (int row = bottom; row <= top; row++)
        {
            foreach (int batch in _lastBatch.AsSpan(row * Columns + left, right - left + 1))
                last = Math.Max(last, batch);
        }
        return last;
    }

    public void Cover(Rect bounds, int batch)
    {
        var (left, bottom) = CellAt(bounds.Min);
        var (right, top) = CellAt(bounds.Max);
        for (int row = bottom; row <= top; row++)
            _lastBatch.AsSpan(row * Columns + left, right - left + 1).Fill(batch);
    }

    private (int Column, int Row) CellAt(Vector2 point)
    {
        Vector2 cell = (point - _area.Min) / _area.Size * new Vector2(Columns, Rows);
        return (Math.Clamp((int)cell.X, 0, Columns - 1), Math.Clamp((int)cell.Y, 0, Rows - 1));
    }
}
