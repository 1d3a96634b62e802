using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>
/// A cheaper shader that gives the same pixels as another for some or all of an item's triangles: the ground without its
/// fog, say, where no fog lies. The display draws those triangles with it, and the rest with the item's own shader.
/// </summary>
/// <param name="Shader">Draws with the same render state, from the same vertices, and puts them in the same places.</param>
/// <param name="Split">Which triangles it draws; null for all of the item's.</param>
/// <param name="Second">
/// Another such shader, for the split's second run: the ground under fog that is the same over each of its triangles.
/// Without it, or when it cannot be drawn with, the item's own shader draws that run.
/// </param>
public readonly record struct StandIn(Shader Shader, TriangleSplit? Split = null, Shader? Second = null);

/// <summary>Offers stand-ins for the items of one shader, as a pass takes them. See <see cref="Graphics.SetStandIns"/>.</summary>
public interface IStandInSource
{
    StandIn? StandInFor(DrawPass pass, in DrawItem item);
}

/// <summary>
/// An item's triangles in runs, as indices of its mesh's vertices: first those that a stand-in draws, then those of the
/// second stand-in, then the rest. Each pixel then meets the same triangles as in one draw, though not always in the same
/// order: where two of them lie at the same depth, the last one drawn shows.
/// </summary>
public sealed class TriangleSplit : GraphicsAsset
{
    private readonly List<int> _indices = [];

    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(_indices);

    /// <summary>How many of <see cref="Indices"/> are the stand-in's.</summary>
    public int StandInCount { get; private set; }

    /// <summary>How many of <see cref="Indices"/>, after the stand-in's, are the second stand-in's.</summary>
    public int SecondCount { get; private set; }

    /// <summary>How many of <see cref="Indices"/>, at their end, are left to the item's own shader.</summary>
    public int RestCount => _indices.Count - StandInCount - SecondCount;

    /// <summary>Counts the changes, for the display's copy.</summary>
    public int Version { get; private set; }

    public void Set(ReadOnlySpan<int> standIn, ReadOnlySpan<int> rest) => Set(standIn, [], rest);

    public void Set(ReadOnlySpan<int> standIn, ReadOnlySpan<int> second, ReadOnlySpan<int> rest)
    {
        _indices.Clear();
        _indices.AddRange(standIn);
        _indices.AddRange(second);
        _indices.AddRange(rest);
        (StandInCount, SecondCount) = (standIn.Length, second.Length);
        Version++;
    }
}
