using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>A borrowed list, for snapshots taken before calling code that may change the original.</summary>
internal readonly struct Scratch<T>(List<T> items) : IDisposable
{
    private static readonly Stack<List<T>> Spare = [];

    public List<T> Items => items;
    public ReadOnlySpan<T> Span => CollectionsMarshal.AsSpan(items);

    public static Scratch<T> Borrow() => new(Spare.TryPop(out var list) ? list : []);

    public void Dispose()
    {
        items.Clear();
        Spare.Push(items);
    }
}
