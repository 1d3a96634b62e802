using System.Text;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded contents of the on-screen log list and the statistics text, as the log, the downloads and the providers
/// feed them, beside their rules written out once more on their own (<see cref="ReportListReference"/>): lines of
/// odd characters, empty, huge and with line breaks, past the list's bound, cleared by counts that are none, negative,
/// larger than the list and all; and providers of any priority, order and text.
/// </summary>
public sealed class StrangerReportTests : IDisposable
{
    private readonly HeadlessWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void SeededLinesAndClearsLeaveTheListItsRulesLeave()
    {
        for (int seed = 0; seed < 40; seed++)
        {
            var random = new Random(seed);
            var list = new SceneObject("reports").AddComponent<DebugReporter>();
            var reference = new ReportListReference();
            int steps = random.Next(10, 2500);
            for (int step = 0; step < steps; step++)
            {
                if (random.Next(40) == 0)
                {
                    int count = random.Next(8) switch
                    {
                        0 => -1,
                        1 => -7,
                        2 => 0,
                        3 => int.MinValue,
                        4 => int.MaxValue,
                        5 => random.Next(1500),
                        _ => random.Next(5),
                    };
                    list.Clear(count);
                    reference.Clear(count);
                }
                else
                {
                    string line = Line(random, step);
                    list.Log(line);
                    reference.Log(line);
                }
                if (random.Next(50) == 0)
                    Assert.True(reference.Content == list.GetLogContent(), $"seed {seed} step {step}");
            }
            Assert.True(reference.Content == list.GetLogContent(), $"seed {seed} at its end");
            list.SceneObject.DestroyNow();
        }
    }

    [Fact]
    public void SeededProvidersShowInTheOrderOfTheirPrioritiesWithTheTextsSize()
    {
        for (int seed = 0; seed < 100; seed++)
        {
            var random = new Random(seed);
            var stats = (ReporterStats)Activator.CreateInstance(typeof(ReporterStats), nonPublic: true)!;
            var providers = new List<(int Priority, int Order, string Text)>();
            int count = random.Next(8);
            for (int i = 0; i < count; i++)
            {
                int priority = random.Next(4) == 0 ? random.Next(int.MinValue, int.MaxValue) : random.Next(-2, 8);
                // Texts that differ only where their priorities are equal would make the order, which is not defined
                // among equals, part of the text: among equals, each provider tells the same.
                string text = providers.Find(p => p.Priority == priority).Text ?? Line(random, i);
                providers.Add((priority, i, text));
                stats.Reporter(() => text, priority);
            }

            string shown = stats.GetStats();

            string heading = shown[..shown.IndexOf('\n', StringComparison.Ordinal)];
            string[] texts = [.. providers.OrderBy(p => p.Priority).ThenBy(p => p.Order).Select(p => p.Text)];
            var expected = new StringBuilder(heading + "\n");
            foreach (string text in texts)
                expected.Append(text).Append('\n');
            Assert.True(expected.ToString() == shown, $"seed {seed}");
            Assert.Equal(1 + texts.Length, stats.row);
            Assert.Equal(texts.Append(heading).Max(text => text.Length), stats.colu);
        }
    }

    private static string Line(Random random, int step) =>
        random.Next(8) switch
        {
            0 => "",
            1 => $"<color=green>2024-01-01 00:00:00  line {step}</color>",
            2 => $"two\nlines {step}\r\n",
            3 => new string('x', random.Next(5000)),
            4 => $"\0{(char)random.Next(0xD800, 0xE000)}{step}",
            _ => $"[LOG][E]:line {step}",
        };
}
