using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>A borrowed list, for snapshots taken before calling code that may change the original.</summary>
internal readonly struct Scratch<T>(List<T> items) : IDisposable
{
    private static readonly Stack<List<T>> Spare = [];

    public List<T> Items => items;
    public ReadOnlySpan<T> Span => CollectionsMarshal.AsSpan(items);

    public static Scratch<T> Borrow() => new(Spare.TryPop(out var list) ? list : []);

    /// <summary>Makes the next list borrowed hold so many items without growing.</summary>
    public static void Reserve(int count)
    {
        if (!Spare.TryPeek(out var list))
            Spare.Push(list = []);
        list.EnsureCapacity(count);
    }

    public void Dispose()
    {
        items.Clear();
        Spare.Push(items);
    }
}
