using Engine;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded runs of the render quality and the small helpers beside their rules written out once more on their own:
/// levels asked from -2 to 6 by the player's choice and by the agents' only, agents switched on and off between them
/// and frames of no length to ten seconds with the frame rate's measure restarted; noise at whole, fractional,
/// negative and far positions; grids of one to a dozen rows and columns of any edge and repeat. Compared on every
/// level, what is saved, the engine's settings, what each agent was told and raised, the frame rate, every vertex and
/// every index.
/// </summary>
public sealed class QualityAndHelperSequencesTests : IDisposable
{
    private readonly HeadlessWorld world = new();
    private readonly LogCapture log = new();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void SeededLevelsReachTheAgentsAndTheEngineAsTheRulesSay(int seed)
    {
        var random = new Random(seed);
        RenderManagement manager = RenderManagement.Instance;
        var rules = new QualityRulesReference(stored: null);
        var agents = Enumerable.Range(0, 4).Select(_ => new SceneObject().AddComponent<Agent>()).ToArray();
        foreach (Agent agent in agents)
            agent.SceneObject.SetActive(false);
        var heard = new List<(int, int, bool)>();
        var raised = new List<(int, int)>();
        for (int i = 0; i < agents.Length; i++)
        {
            int index = i;
            agents[i].Told = (level, force) => heard.Add((index, level, force));
            agents[i].updateQualityEvent += level => raised.Add((index, (int)level));
        }
        for (int step = 0; step < 300; step++)
        {
            int level = random.Next(-2, 7);
            int agent = random.Next(agents.Length);
            switch (random.Next(6))
            {
                case 0:
                    manager.SetQuality((RENDER_QALITY)level);
                    rules.SetQuality(level);
                    break;
                case 1:
                    manager.SetQualityLevel((RENDER_QALITY)level);
                    rules.SetQualityLevel(level);
                    break;
                case 2:
                    bool on = !agents[agent].SceneObject.ActiveSelf;
                    agents[agent].SceneObject.SetActive(on);
                    if (on)
                        rules.Enable(agent);
                    else
                        rules.Disable(agent);
                    break;
                case 3:
                    manager.ResetSettingParams();
                    rules.ResetSettingParams(FrameTime.PreciseRealNow);
                    break;
                default:
                    float seconds = new[] { 0, 0.001f, 1 / 30f, 0.25f, 1, 10 }[random.Next(6)];
                    World.Step(seconds);
                    rules.Frame(FrameTime.PreciseRealNow);
                    break;
            }

            // The agents have no order among them: what they were told is compared agent by agent.
            Assert.Equal(rules.Told.Order(), heard.Order());
            Assert.Equal(rules.Raised.Order(), raised.Order());
            Assert.Equal(rules.Quality, (int)manager.GetQuality());
            Assert.Equal(rules.Stored, Preferences.GetString(RenderManagement.QUALITY_LEVEL_KEY));
            if (rules.EngineIndex is { } index)
                Assert.Equal((index, rules.ShaderLod), (Quality.Level, (int?)Quality.ShaderDetail));
            Assert.Equal(rules.Fps, manager.fps, rules.Fps * 1e-5);
        }
    }

    [Fact]
    public void NoiseIsTheRulesHashInterpolated()
    {
        var random = new Random(7);
        for (int i = 0; i < 20_000; i++)
        {
            int x = random.Next(int.MinValue, int.MaxValue);
            int z = random.Next(int.MinValue, int.MaxValue);
            Assert.Equal(HelperRulesReference.Hash(x, z), NoiseUtil.Hash(x, z));

            float scale = new[] { 1, 0.001f, 100, 1e6f }[i % 4];
            float fx = (float)(random.NextDouble() * 2 - 1) * scale;
            float fy = (float)(random.NextDouble() * 2 - 1) * scale;
            float fromRules = HelperRulesReference.Noise(fx, fy);
            Assert.True(fromRules == NoiseUtil.GetValue(fx, fy), $"noise at ({fx:R}, {fy:R})");
            Assert.InRange(fromRules, -1, 1);
        }
    }

    [Fact]
    public void GridsAreLaidOutAsTheRulesSay()
    {
        var random = new Random(11);
        for (int i = 0; i < 60; i++)
        {
            int rows = random.Next(1, 13);
            int cols = random.Next(1, 13);
            float edge = new[] { 0, 0.5f, 1, 3.25f, -2 }[random.Next(5)];
            float u = new[] { 1, 2, 0.3f }[random.Next(3)];
            float v = new[] { 1, 4, 0.7f }[random.Next(3)];

            Mesh mesh = MeshUtil.GenerateMesh(null, rows, cols, edge, u, v).Mesh!;

            var vertices = HelperRulesReference.GridVertices(rows, cols, edge, u, v);
            Assert.Equal(
                vertices,
                mesh.Vertices.ToArray()
                    .Select(vertex => (vertex.Position.X, vertex.Position.Z, vertex.Uv.X, vertex.Uv.Y))
            );
            Assert.All(mesh.Vertices.ToArray(), vertex => Assert.Equal(0, vertex.Position.Y));
            Assert.Equal(HelperRulesReference.GridTriangles(rows, cols), mesh.Indices.ToArray());
        }
    }

    public void Dispose()
    {
        world.Dispose();
        log.Dispose();
    }

    private sealed class Agent : RenderAgent
    {
        public Action<int, bool>? Told { get; set; }

        public override void UpdateQuality(bool force) => Told?.Invoke((int)quality, force);

        public override void SetVisiable(bool visible) { }
    }
}
