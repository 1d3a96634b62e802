using System.Diagnostics.CodeAnalysis;

namespace FloydWarshall;

/// <summary>
/// The cheapest ways between all nodes of a small directed graph. Call <see cref="InitGraphData"/> and
/// <see cref="Ployd"/>, again after any change of links, and then ask by the nodes' indices.
/// </summary>
public sealed class Graph
{
    /// <summary>What a missing edge costs. A node that is this far away is unreachable.</summary>
    public const float MAX_COST = 9999;

    private uint mNodeCount;
    private Dictionary<uint, GraphNode> mNodeDic = [];
    private float[,] mCostMat = new float[0, 0];

    // At [i, j], the node just before j on the way from i.
    private uint[,] mPathMat = new uint[0, 0];
    private List<uint>?[,] mPathCach = new List<uint>[0, 0];

    /// <exception cref="ArgumentException">
    /// Two nodes share an index, or an index is missing below the largest.
    /// </exception>
    /// <remarks>Whatever it throws, nothing is replaced: the graph answers as before.</remarks>
    public void InitGraphData(IEnumerable<GraphNode> nodes)
    {
        Dictionary<uint, GraphNode> byIndex = nodes.ToDictionary(node => node.index);
        uint count = (uint)byIndex.Count;
        for (uint i = 0; i < count; i++)
        {
            if (!byIndex.ContainsKey(i))
                throw new ArgumentException(
                    $"The {count} nodes must be numbered 0 to {count - 1}: {i} is missing.",
                    nameof(nodes)
                );
        }

        // Filled aside first: a node's own key or cost may throw, which must not leave half a graph.
        var costs = new float[count, count];
        var before = new uint[count, count];
        for (uint i = 0; i < count; i++)
        for (uint j = 0; j < count; j++)
            (costs[i, j], before[i, j]) = (byIndex[i].Cost(byIndex[j].LinkKey()), i);

        (mNodeDic, mNodeCount, mCostMat, mPathMat) = (byIndex, count, costs, before);
    }

    /// <summary>Of equally cheap ways, the one that was found first stays.</summary>
    public void Ployd()
    {
        for (uint via = 0; via < mNodeCount; via++)
        for (uint i = 0; i < mNodeCount; i++)
        for (uint j = 0; j < mNodeCount; j++)
        {
            float detour = mCostMat[i, via] + mCostMat[via, j];
            if (mCostMat[i, j] > detour)
                (mCostMat[i, j], mPathMat[i, j]) = (detour, mPathMat[via, j]);
        }

        mPathCach = new List<uint>[mNodeCount, mNodeCount];
        for (uint i = 0; i < mNodeCount; i++)
        for (uint j = 0; j < mNodeCount; j++)
            mPathCach[i, j] = i == j ? null : Trace(i, j);
    }

    /// <summary>
    /// The nodes after the start, up to the goal; the list is the graph's own. An unreachable goal is given as a single
    /// step: only <see cref="TryGetCost"/> tells it apart.
    /// </summary>
    public bool TryGetIndexPath(uint from, uint to, [NotNullWhen(true)] out List<uint>? indexPath)
    {
        indexPath = from < mPathCach.GetLength(0) && to < mPathCach.GetLength(1) ? mPathCach[from, to] : null;
        return indexPath is not null;
    }

    public bool TryGetNodePath(uint from, uint to, [NotNullWhen(true)] out List<GraphNode>? vPath)
    {
        vPath = TryGetIndexPath(from, to, out var indices) ? indices.ConvertAll(index => mNodeDic[index]) : null;
        return vPath is not null;
    }

    public bool TryGetLinkKeyPath(uint from, uint to, [NotNullWhen(true)] out List<uint>? keyPath)
    {
        keyPath = TryGetNodePath(from, to, out var nodes) ? nodes.ConvertAll(node => node.LinkKey()) : null;
        return keyPath is not null;
    }

    /// <returns>Whether the goal can be reached.</returns>
    public bool TryGetCost(uint from, uint to, out float cost) => (cost = mCostMat[from, to]) < MAX_COST;

    private List<uint> Trace(uint from, uint to)
    {
        List<uint> path = [];
        for (uint node = to; node != from; node = mPathMat[from, node])
            path.Add(node);
        path.Reverse();
        return path;
    }
}
