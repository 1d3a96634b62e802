/*
 * Checks the costs and paths of Graph against an independent search from each node, and checks
 * that bad input is refused without losing earlier answers. Solve turns a list of edges into
 * towns, fills a graph with InitGraphData and computes it with Ployd, in that order; the tests
 * then ask that graph for costs and paths. Town keys its links by KeyOffset plus index, so an
 * index mistaken for a link key shows at once.
 */
using FloydWarshall;

namespace Lanes.Client.Tests;

public sealed class GraphTests
{
    private const uint KeyOffset = 500;

    [Fact]
    public void AnswersEqualASearchFromEachNode()
    {
        var random = new Random(16);
        for (int round = 0; round < 200; round++)
        {
            int count = random.Next(1, 14);
            Dictionary<(uint From, uint To), float> edges = [];
            // A pair drawn twice keeps its last weight. Weights are whole numbers from 0 to 8, so
            // float sums are exact and can be compared for equality; loops on a node occur too.
            for (int i = random.Next(3 * count); i > 0; i--)
                edges[((uint)random.Next(count), (uint)random.Next(count))] = random.Next(9);
            Graph graph = Solve(count, [.. edges.Select(edge => (edge.Key.From, edge.Key.To, edge.Value))]);

            for (uint from = 0; from < count; from++)
            {
                Dictionary<uint, float> cheapest = Search(from, edges);
                for (uint to = 0; to < count; to++)
                {
                    Assert.Equal(cheapest.ContainsKey(to), graph.TryGetCost(from, to, out float cost));
                    Assert.Equal(cheapest.GetValueOrDefault(to, Graph.MAX_COST), cost);
                    // An index path is given for every pair of different nodes, reachable or not;
                    // without a way it holds the destination alone.
                    Assert.Equal(from != to, graph.TryGetIndexPath(from, to, out List<uint>? path));
                    if (path is null)
                        continue;

                    Assert.Equal(to, path[^1]);
                    if (cheapest.ContainsKey(to))
                        Assert.Equal(cost, path.Prepend(from).Zip(path).Sum(step => edges[step]));
                    else
                        Assert.Single(path);
                }
            }
        }
    }

    [Fact]
    public void TheFirstOfEqualWaysIsGivenByLinkKeys()
    {
        // Both 0→1→3 and 0→2→3 cost 2 and beat the direct 3. The edges through node 2 are given
        // first, so the expected 501, 503 does not follow their order.
        Graph graph = Solve(4, (0, 2, 1), (2, 3, 1), (0, 1, 1), (1, 3, 1), (0, 3, 3));

        Assert.True(graph.TryGetLinkKeyPath(0, 3, out List<uint>? keys));
        Assert.Equal([KeyOffset + 1, KeyOffset + 3], keys);
        Assert.False(graph.TryGetLinkKeyPath(4, 0, out _));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(float.NaN)]
    public void AWeightBelowZeroIsRefused(float weight) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Town().AddLink(1, weight));

    /// <summary>
    /// In 0, 2 the number 1 is missing; in 1, 0, 1 it comes twice. The message has to name it
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 0, 2 }, "1")]
    [InlineData(new uint[] { 1, 0, 1 }, "1")]
    public void NodesNotNumberedFromZeroWithoutAGapAreRefusedAndTheOldAnswersStay(uint[] indices, string named)
    {
        Graph graph = Solve(3, (0, 1, 1), (1, 2, 1));

        var refused = Assert.Throws<ArgumentException>(() =>
            graph.InitGraphData([.. indices.Select(index => new Town { index = index })])
        );

        Assert.Contains(named, refused.Message);
        Assert.True(graph.TryGetCost(0, 2, out float cost));
        Assert.Equal(2, cost);
        Assert.True(graph.TryGetLinkKeyPath(0, 2, out List<uint>? keys));
        Assert.Equal([KeyOffset + 1, KeyOffset + 2], keys);
    }

    [Fact]
    public void ANodeWhoseKeyFailsWhileTheGraphFillsLeavesTheOldAnswers()
    {
        Graph graph = Solve(3, (0, 1, 1), (1, 2, 1));

        // The third key throws after two good nodes. These towns have no links, so a half-done
        // filling would lose the cost of 2 from 0 to 2.
        Assert.Throws<InvalidOperationException>(() =>
            graph.InitGraphData([new Town { index = 0 }, new Town { index = 1 }, new KeylessTown { index = 2 }])
        );

        Assert.True(graph.TryGetCost(0, 2, out float cost));
        Assert.Equal(2, cost);
        Assert.False(graph.TryGetCost(2, 0, out _));
        Assert.True(graph.TryGetLinkKeyPath(0, 2, out List<uint>? keys));
        Assert.Equal([KeyOffset + 1, KeyOffset + 2], keys);
    }

    private static Graph Solve(int count, params (uint From, uint To, float Weight)[] edges)
    {
        Town[] towns = [.. Enumerable.Range(0, count).Select(i => new Town { index = (uint)i })];
        foreach (var (from, to, weight) in edges)
            towns[from].AddLink(KeyOffset + to, weight);
        var graph = new Graph();
        // Nodes go in backwards, so the graph has to place them by index and not by position.
        graph.InitGraphData(towns.Reverse());
        graph.Ployd();
        return graph;
    }

    /// <summary>Nearest first, which shares nothing with the graph's own method.</summary>
    private static Dictionary<uint, float> Search(uint start, Dictionary<(uint From, uint To), float> edges)
    {
        Dictionary<uint, float> settled = [];
        var open = new PriorityQueue<uint, float>([(start, 0f)]);
        while (open.TryDequeue(out uint node, out float cost))
        {
            // The first time a node is taken out its cost is the least, as no weight is negative;
            // later entries for it fail TryAdd and are not followed.
            if (settled.TryAdd(node, cost))
                open.EnqueueRange(edges.Where(e => e.Key.From == node).Select(e => (e.Key.To, cost + e.Value)));
        }
        return settled;
    }

    private sealed class Town : GraphNode
    {
        public override uint LinkKey() => KeyOffset + index;
    }

    private sealed class KeylessTown : GraphNode
    {
        public override uint LinkKey() => throw new InvalidOperationException("This town has no key yet.");
    }
}
