using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine;

/// <summary>The statistics panel: draws the text of <see cref="ReporterStats"/> while enabled.</summary>
public sealed class Reporter : MonoSingleton<Reporter>
{
    private const float Margin = 5,
        Top = 300;

    /// <summary>Not drawn while it is set, as while a dialog lies over the screen; it stays enabled.</summary>
    public static bool Hidden { get; set; }

    /// <summary>Drawn at the right edge of the screen, rather than the left.</summary>
    public static bool AtRight { get; set; }

    public override void Dispose() => Enabled = false;

    protected override void OnInit() => PerfData.Instance.InitData();

    protected override void OnEnabled() => DebugGui.Pass += Draw;

    protected override void OnDisabled() => DebugGui.Pass -= Draw;

    private static void Draw()
    {
        if (Hidden)
            return;
        ReporterStats stats = ReporterStats.Instance;
        string text = stats.GetStats();
        float width = Math.Max(150, 10 * stats.colu);
        float x = AtRight ? Screen.Width - Margin - width : Margin;
        DebugGui.TextBox(new Rect(x, Top, width, 18 * stats.row), text);
    }
}
