using Lanes.Client;

namespace Engine;

/// <summary>
/// A pooled list of a command's arguments: <c>QuickVarList.Get().AddInt32(7).AddBool(true)</c>. It belongs to its taker
/// until it is dispatched or recycled. The pool is shared by all threads; a list is for one thread at a time.
/// </summary>
public sealed partial class QuickVarList : IDisposable
{
    private const int MAX = 200;

    private static readonly Queue<QuickVarList> m_Pools = new();

    private bool m_Recycled;

    private QuickVarList() { }

    public List<Variant> Buffer { get; } = [];

    public int Count => Buffer.Count;

    public static QuickVarList Get()
    {
        lock (m_Pools)
        {
            QuickVarList list = m_Pools.TryDequeue(out QuickVarList? spare) ? spare : new QuickVarList();
            list.m_Recycled = false;
            return list;
        }
    }

    public static void Recyle(QuickVarList? list) => list?.Dispose();

    /// <summary>Returns the list to the pool. A second return is ignored: it would hand one list to two takers.</summary>
    public void Dispose()
    {
        lock (m_Pools)
        {
            if (m_Recycled)
                return;

            m_Recycled = true;
            Buffer.Clear();
            if (m_Pools.Count <= MAX)
                m_Pools.Enqueue(this);
        }
    }

    /// <summary>A copy of the value, or <see cref="Variant.None"/> outside the list.</summary>
    public Variant GetVariant(int index) => (uint)index < Count ? Buffer[index] : Variant.None;

    public void Remove(int index) => Buffer.RemoveAt(index);

    public void RemoveRange(int index, int count) => Buffer.RemoveRange(index, count);

    // A value added to a recycled list is dropped, or the list's next taker would find it there.
    private QuickVarList Append(Variant value)
    {
        if (!m_Recycled)
            Buffer.Add(value);
        return ReportIfRecycled();
    }

    private QuickVarList ReportIfRecycled()
    {
        if (m_Recycled)
            Debuger.LogError(
                "The QuickVarList has been recycled, but you still add data to it, this will cause a lot of error!!!"
            );
        return this;
    }
}
