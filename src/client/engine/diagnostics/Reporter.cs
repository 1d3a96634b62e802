using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine;

/// <summary>The statistics panel: draws the text of <see cref="ReporterStats"/> while enabled.</summary>
public sealed class Reporter : MonoSingleton<Reporter>
{
    public override void Dispose() => Enabled = false;

    protected override void OnInit() => PerfData.Instance.InitData();

    protected override void OnEnabled() => DebugGui.Pass += Draw;

    protected override void OnDisabled() => DebugGui.Pass -= Draw;

    private static void Draw()
    {
        ReporterStats stats = ReporterStats.Instance;
        string text = stats.GetStats();
        DebugGui.TextBox(new Rect(5, 300, Math.Max(150, 10 * stats.colu), 18 * stats.row), text);
    }
}
