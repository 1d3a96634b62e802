using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>Everything that a frame draws, pass by pass. It is reused, so it holds only until the next is made.</summary>
public sealed class DrawList
{
    private readonly List<DrawPass> _passes = [];
    private int _count;

    public ReadOnlySpan<DrawPass> Passes => CollectionsMarshal.AsSpan(_passes)[.._count];

    internal void Clear() => _count = 0;

    internal DrawPass AddPass()
    {
        if (_count == _passes.Count)
            _passes.Add(new DrawPass());
        return _passes[_count++];
    }
}
