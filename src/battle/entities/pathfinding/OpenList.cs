namespace BattleManager;

/// <summary>
/// A binary heap of cells, cheapest first. Ties decide routes, so they follow a rule that does not depend on the
/// heap's history: the cell nearer to the target first, then the lower cell number.
/// </summary>
internal sealed class OpenList(int cellCount)
{
    private readonly long[] _keys = new long[cellCount];
    private readonly int[] _placeOfCell = new int[cellCount];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Enqueue(int cell, int g, int h) => SiftUp(Count++, Key(cell, g, h));

    /// <summary>The cell must be queued, and its new cost lower than the old.</summary>
    public void UpdatePriority(int cell, int g, int h) => SiftUp(_placeOfCell[cell], Key(cell, g, h));

    public int Dequeue()
    {
        int cheapest = CellOf(_keys[0]);
        int count = --Count;
        long last = _keys[count];
        int place = 0;
        for (int child = 1; child < count; child = 2 * place + 1)
        {
            // At the very end this reads the last key's old place, which cannot be less than that key.
            child += _keys[child + 1] < _keys[child] ? 1 : 0;
            if (_keys[child] >= last)
                break;
            Put(place, _keys[child]);
            place = child;
        }
        Put(place, last);
        return cheapest;
    }

    private void SiftUp(int place, long key)
    {
        while (place > 0 && _keys[(place - 1) >> 1] > key)
        {
            Put(place, _keys[(place - 1) >> 1]);
            place = (place - 1) >> 1;
        }
        Put(place, key);
    }

    private void Put(int place, long key)
    {
        _keys[place] = key;
        _placeOfCell[CellOf(key)] = place;
    }

    private static long Key(int cell, int g, int h) => ((long)(g + h) << 32) | ((long)h << 16) | (uint)cell;

    private static int CellOf(long key) => (ushort)key;
}
