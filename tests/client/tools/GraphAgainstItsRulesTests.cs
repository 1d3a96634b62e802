using FloydWarshall;

namespace Lanes.Client.Tests;

/// <summary>
/// The graph's rules written out once more on their own, and played against the graph on seeded graphs: every cost,
/// every path by index, by node and by link key, compared exactly.
/// </summary>
public sealed class GraphAgainstItsRulesTests
{
    private const float Unreachable = 9999;

    // Weights as a caller may give them: nothing, fractions whose sums round, whole numbers, and weights at and
    // beyond the cost that stands for no edge.
    private static readonly float[] EdgeWeights =
    [
        0,
        0,
        0.1f,
        0.2f,
        0.3f,
        0.7f,
        1,
        1,
        2,
        3,
        3,
        5,
        4999.5f,
        9998,
        9999,
        10_000,
        1e7f,
        float.MaxValue,
        float.PositiveInfinity,
    ];

    [Fact]
    public void SeededGraphsGiveTheCostsAndPathsOfTheRules()
    {
        var random = new Random(1208);
        for (int round = 0; round < 400; round++)
        {
            int count = round < 40 ? 1 + round % 4 : random.Next(1, round < 360 ? 12 : 40);
            // Keys of the index, of another number, reversed, and shared by two nodes, which then reach each other
            // for nothing.
            Func<uint, uint> key = (round % 4) switch
            {
                0 => index => index,
                1 => index => 1000 + 7 * index,
                2 => index => (uint)(count - 1) - index,
                _ => index => index / 2,
            };
            var nodes = Enumerable.Range(0, count).Select(i => new Stop((uint)i, key((uint)i))).ToArray();
            var edges = nodes.Select(_ => new Dictionary<uint, float>()).ToArray();
            float[] weights = (round % 3) switch
            {
                0 => EdgeWeights,
                1 => [0, 1, 1, 2, 2, 3],
                _ => [.. Enumerable.Range(0, 8).Select(_ => random.NextSingle() * MathF.Pow(10, random.Next(-6, 8)))],
            };
            for (int i = random.Next(4 * count + 1); i > 0; i--)
            {
                int from = random.Next(count);
                // Now and then a link to a key that no node has, which no path uses.
                uint to = random.Next(12) == 0 ? 90_000 + (uint)random.Next(5) : key((uint)random.Next(count));
                float weight = weights[random.Next(weights.Length)];
                switch (random.Next(8))
                {
                    case 0:
                        nodes[from].RemoveLink(to);
                        edges[from].Remove(to);
                        break;
                    case 1:
                        // A loop on the node itself, which its cost of nothing outweighs.
                        nodes[from].AddLink(nodes[from].LinkKey(), weight);
                        edges[from][nodes[from].LinkKey()] = weight;
                        break;
                    default:
                        nodes[from].AddLink(to, weight);
                        edges[from][to] = weight;
                        break;
                }
            }

            var graph = new Graph();
            graph.InitGraphData([.. nodes.OrderBy(_ => random.Next())]);
            // Links changed between the filling and the computation count for nothing.
            nodes[random.Next(count)].AddLink(key((uint)random.Next(count)), 0);
            graph.Ployd();
            nodes[random.Next(count)].AddLink(key((uint)random.Next(count)), 0);

            var expected = new ReferenceGraph([.. nodes.Select(n => n.Key)], edges);
            AssertSame(expected, graph, nodes, $"round {round}");
        }
    }

    // One graph object filled again and again, with fewer and more nodes than before, answers only of the last filling.
    [Fact]
    public void AGraphFilledAgainAnswersOnlyOfItsLastNodes()
    {
        var random = new Random(12_108);
        var graph = new Graph();
        for (int round = 0; round < 60; round++)
        {
            int count = random.Next(1, 9);
            var nodes = Enumerable.Range(0, count).Select(i => new Stop((uint)i, (uint)i)).ToArray();
            var edges = nodes.Select(_ => new Dictionary<uint, float>()).ToArray();
            for (int i = random.Next(3 * count); i > 0; i--)
            {
                int from = random.Next(count);
                uint to = (uint)random.Next(count);
                float weight = random.Next(4);
                nodes[from].AddLink(to, weight);
                edges[from][to] = weight;
            }
            graph.InitGraphData(nodes);
            graph.Ployd();
            AssertSame(new ReferenceGraph([.. nodes.Select(n => n.Key)], edges), graph, nodes, $"round {round}");
        }
    }

    [Fact]
    public void TheWorkedCasesOfTheRulesHold()
    {
        // 0→1 (1), 1→2 (1), 0→2 (5).
        Graph line = Solve(3, (0, 1, 1), (1, 2, 1), (0, 2, 5));
        Assert.True(line.TryGetCost(0, 2, out float cost));
        Assert.Equal(2, cost);
        Assert.True(line.TryGetIndexPath(0, 2, out List<uint>? path));
        Assert.Equal([1u, 2u], path);
        Assert.False(line.TryGetCost(2, 0, out cost));
        Assert.Equal(Unreachable, cost);
        Assert.True(line.TryGetIndexPath(2, 0, out path));
        Assert.Equal([0u], path);
        Assert.False(line.TryGetIndexPath(1, 1, out _));
        Assert.True(line.TryGetCost(1, 1, out cost));
        Assert.Equal(0, cost);
        Assert.False(line.TryGetIndexPath(3, 0, out _));
        Assert.False(line.TryGetIndexPath(0, 3, out _));

        // Two ways of 2 beside a direct 3: the one through node 1 is met first.
        Graph square = Solve(4, (0, 2, 1), (2, 3, 1), (0, 1, 1), (1, 3, 1), (0, 3, 3));
        Assert.True(square.TryGetIndexPath(0, 3, out path));
        Assert.Equal([1u, 3u], path);
    }

    private static Graph Solve(int count, params (uint From, uint To, float Weight)[] edges)
    {
        var nodes = Enumerable.Range(0, count).Select(i => new Stop((uint)i, (uint)i)).ToArray();
        foreach (var (from, to, weight) in edges)
            nodes[from].AddLink(to, weight);
        var graph = new Graph();
        graph.InitGraphData(nodes);
        graph.Ployd();
        return graph;
    }

    private static void AssertSame(ReferenceGraph expected, Graph graph, Stop[] nodes, string where)
    {
        int count = nodes.Length;
        for (uint from = 0; from <= count; from++)
        {
            for (uint to = 0; to <= count; to++)
            {
                string pair = $"{where}, {from}→{to}";
                List<uint>? path = expected.IndexPath(from, to);
                Assert.True(
                    (path is not null) == graph.TryGetIndexPath(from, to, out List<uint>? indices),
                    $"{pair}: path"
                );
                Assert.Equal(path, indices);
                Assert.Equal(path is not null, graph.TryGetNodePath(from, to, out List<GraphNode>? stops));
                Assert.Equal(path?.Select(index => (GraphNode)nodes[index]), stops);
                Assert.Equal(path is not null, graph.TryGetLinkKeyPath(from, to, out List<uint>? keys));
                Assert.Equal(path?.Select(index => nodes[index].Key), keys);
                if (from == count || to == count)
                    continue;

                float cost = expected.Cost[from, to];
                Assert.True(cost < Unreachable == graph.TryGetCost(from, to, out float given), $"{pair}: reached");
                Assert.True(cost.Equals(given), $"{pair}: cost {given}, not {cost}");
            }
        }
    }

    private sealed class Stop : GraphNode
    {
        public Stop(uint index, uint key)
        {
            this.index = index;
            Key = key;
        }

        public uint Key { get; }

        // A derived node keys its links as it likes; the matrices stay by index.
        public override uint LinkKey() => Key;
    }

    /// <summary>
    /// Costs from each node's own links by link key, nothing from a node to itself; then every node as a way between
    /// every pair, taken only when strictly cheaper; then each pair's path walked back from its end.
    /// </summary>
    private sealed class ReferenceGraph
    {
        private readonly uint[,] before;
        private readonly List<uint>?[,] paths;

        public ReferenceGraph(uint[] keys, Dictionary<uint, float>[] links)
        {
            int n = keys.Length;
            Cost = new float[n, n];
            before = new uint[n, n];
            for (int i = 0; i < n; i++)
            {
                for (int j = 0; j < n; j++)
                {
                    Cost[i, j] =
                        keys[j] == keys[i] ? 0
                        : links[i].TryGetValue(keys[j], out float weight) ? weight
                        : Unreachable;
                    before[i, j] = (uint)i;
                }
            }
            for (int k = 0; k < n; k++)
            {
                for (int i = 0; i < n; i++)
                {
                    for (int j = 0; j < n; j++)
                    {
                        float through = Cost[i, k] + Cost[k, j];
                        if (Cost[i, j] > through)
                        {
                            Cost[i, j] = through;
                            before[i, j] = before[k, j];
                        }
                    }
                }
            }
            paths = new List<uint>?[n, n];
            for (uint i = 0; i < n; i++)
            {
                for (uint j = 0; j < n; j++)
                {
                    if (i == j)
                        continue;
                    List<uint> path = [];
                    for (uint m = j; m != i; m = before[i, m])
                    {
                        path.Add(m);
                        Assert.True(path.Count <= n, $"The walk back from {j} to {i} does not end.");
                    }
                    path.Reverse();
                    paths[i, j] = path;
                }
            }
        }

        public float[,] Cost { get; }

        public List<uint>? IndexPath(uint from, uint to) =>
            from < paths.GetLength(0) && to < paths.GetLength(1) ? paths[from, to] : null;
    }
}
