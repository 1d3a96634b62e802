using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>Everything that a frame draws, pass by pass. It is reused, so it holds only until the next is made.</summary>
public sealed class DrawList
{
    private readonly List<DrawPass> passes = [];
    private int count;

    public ReadOnlySpan<DrawPass> Passes => CollectionsMarshal.AsSpan(passes)[..count];

    internal void Clear() => count = 0;

    internal DrawPass AddPass()
    {
        if (count == passes.Count)
            passes.Add(new DrawPass());
        return passes[count++];
    }
}
