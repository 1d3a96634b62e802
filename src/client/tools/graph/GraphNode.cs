namespace FloydWarshall;

/// <summary>A node of a <see cref="Graph"/>, with the edges that leave it.</summary>
public abstract class GraphNode
{
    /// <summary>The nodes of one graph are numbered from 0, without a gap.</summary>
    public uint index;

    protected readonly Dictionary<uint, float> mLinkEdges = [];

    /// <summary>What other nodes call this one when they link to it.</summary>
    public virtual uint LinkKey() => index;

    /// <exception cref="ArgumentOutOfRangeException">The weight is negative: going in circles could then pay for ever.</exception>
    public void AddLink(uint linkKey, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(weight, 0);
        mLinkEdges[linkKey] = weight;
    }

    public void RemoveLink(uint linkKey) => mLinkEdges.Remove(linkKey);

    public float Cost(uint linkKey) => linkKey == LinkKey() ? 0 : mLinkEdges.GetValueOrDefault(linkKey, Graph.MAX_COST);
}
