namespace Lanes.Runtime;

/// <summary>
/// An item's place in its pass. Solid things come first, grouped by shader and from near to far, which saves work.
/// The rest follow by sorting order and queue, and from far to near, which blending needs.
/// </summary>
internal readonly struct DrawOrder : IComparable<DrawOrder>
{
    private readonly long _band;
    private readonly int _group;
    private readonly float _depth;

    public DrawOrder(in DrawItem item, int index, bool isBatched)
    {
        Index = index;
        bool isSolid = item.Queue < RenderQueue.Decal;
        _band = ((long)item.SortingOrder << 16) + item.Queue - (isSolid ? 1L << 56 : 0);
        if (isSolid)
            (_group, _depth) = (item.Shader.Number, item.Distance);
        else if (isBatched && item.Shader.State.Blend is BlendMode.Add or BlendMode.Multiply)
            // Sums and products come out the same in any order, so one material's quads can all share a draw.
            _group = item.Material.GetHashCode() | 1 << 30;
        else
            _depth = -item.Distance;
    }

    /// <summary>The item's place in the order of adding, which settles ties.</summary>
    public int Index { get; }

    public int CompareTo(DrawOrder other) =>
        _band != other._band ? _band.CompareTo(other._band)
        : _group != other._group ? _group.CompareTo(other._group)
        : _depth != other._depth ? _depth.CompareTo(other._depth)
        : Index.CompareTo(other.Index);
}
