/*
 * Checks the debug drawing and the statistics text by their numbers. The curve and line tests hand
 * an action to Drawn, which runs it for one step in a headless world and reads the mesh back as
 * quad centres, and AssertCentres compares these with positions worked out by hand. The grid test
 * reads its mesh directly, while the statistics test runs a bare client, since it needs time to
 * pass and Lua to run.
 */
using System.Globalization;
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

public sealed class DebugViewTests
{
    private static readonly Rect Chart = new(100, 100, 200, 100);

    [Fact]
    public void AGridHasTwoTrianglesForEachCell()
    {
        var map = new BattleManager.Map(2, 1, new BattleManager.Vector3(0, 0, 0), 1.2f);

        Mesh grid = BattleFieldMesh.GridOf(map);

        // Two cells by one need two rows of three vertices, so vertex 4 lies one cell of 1.2 from
        // vertex 0 along both axes.
        Assert.Equal([0, 1, 4, 0, 4, 3, 1, 2, 5, 1, 5, 4], grid.Indices);
        Assert.Equal(6, grid.Vertices.Length);
        Assert.Equal(new Vector3(1.2f, 0, 1.2f), grid.Vertices[4].Position - grid.Vertices[0].Position);
    }

    [Fact]
    public void ACurveFillsItsRectangleWithLargerValuesHigher()
    {
        var curve = new GUICurve([new(0, 5), new(1, 15), new(4, 10)]);

        // Times 0, 1 and 4 land at x 100, 150 and 300, and values 5, 15 and 10 at y 200, 100 and
        // 150, which puts the line centres at (125, 150) and (225, 125).
        AssertCentres([new(125, 150), new(225, 125)], Drawn(() => curve.Draw(Chart)));
        // The scope drops the line that starts at time 0 without rescaling, so the other line
        // keeps its centre.
        AssertCentres([new(225, 125)], Drawn(() => curve.Draw(Chart, Color.Red, 2, minScope: 1, maxScope: 9)));

        curve.pointRadius = 4;
        Vector2[] pieces = Drawn(() => curve.Draw(Chart));
        Assert.Equal(2 + 2 * 12, pieces.Length);
        Assert.All(pieces[^12..], piece => Assert.InRange(Vector2.Distance(piece, new(300, 150)), 3.5f, 4));
    }

    [Fact]
    public void ALevelCurveRunsThroughTheMiddleAndALineWithoutLengthIsLeftOut()
    {
        var curve = new GUICurve([new(0, 7), new(0, 7), new(1, 7)]);

        AssertCentres([new(200, 150)], Drawn(() => curve.Draw(Chart)));
        AssertCentres([new(15, 20.5f)], Drawn(() => DrawingSimple.DrawLine(new Rect(10, 20, 10, 0))));
    }

    [Fact]
    public void TheStatisticsShowMemoryEveryTwoSecondsAndThenTraffic()
    {
        using var client = TestClient.StartBare();
        GameEngine.Instance.GMTools.SwitchGuiReporter();
        PerfData.Instance.InitData();
        client.Run(2.1f);
        static float LuaMegabytes() =>
            float.Parse(PerfData.Instance.GetMemeroy().Split("LuaGC=")[1][..^1], CultureInfo.InvariantCulture);

        Assert.Matches(
            @"[^M]\nC#GC=[1-9]\d*\.\d\dM:[1-9]\d*\.\d\dM, LuaGC=\d\.\d\dM\n[^\n]*: R=\d+\.\d\d, S=.*\n$",
            ReporterStats.Instance.GetStats()
        );
        // The global keeps 20 MB from being collected. The figure read straight afterwards is
        // still the old one, because it changes only with the next two-second refresh.
        client.Lua("ballast = string.rep('x', 20 << 20)");
        Assert.InRange(LuaMegabytes(), 0.01f, 10);
        client.Run(2.1f);
        Assert.InRange(LuaMegabytes(), 20, 50);
    }

    /// <summary>The middle of each quad, in the debug view's pixels.</summary>
    private static Vector2[] Drawn(Action draw)
    {
        using var world = new HeadlessWorld();
        DebugGui.Pass += draw;
        world.Step();
        Assert.Empty(world.Errors);
        Vertex[] corners = Graphics.Frame.Passes[^1].Items[0].Mesh.Vertices.ToArray();
        // Corners 0 and 2 are opposite, so their midpoint is the quad's middle; y is flipped
        // because the mesh counts it upwards and Rect downwards.
        return
        [
            .. corners
                .Chunk(4)
                .Select(quad => (quad[0].Position + quad[2].Position) / 2)
                .Select(middle => new Vector2(middle.X, Screen.Height - middle.Y)),
        ];
    }

    private static void AssertCentres(Vector2[] expected, Vector2[] drawn) =>
        Assert.Equal(expected, drawn, (a, b) => Vector2.Distance(a, b) < 0.01f);
}
