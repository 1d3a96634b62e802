using Lanes.Base;

namespace Lanes.Client;

public delegate string StatsGetAction();

/// <summary>Collects one line from each registered provider for the statistics panel.</summary>
public sealed class ReporterStats : Singleton<ReporterStats>
{
    private const string HeadingKey = "tool_stats";

    private readonly List<ReporterStatsInfo> mReporterInfos = [];

    /// <summary>The number of lines of the last text.</summary>
    public int row { get; private set; }

    /// <summary>The length of the last text's longest line.</summary>
    public int colu { get; private set; }

    /// <summary>Lower priorities are shown first.</summary>
    public void Reporter(StatsGetAction action, int priority)
    {
        mReporterInfos.Add(new(priority, action));
        mReporterInfos.Sort((a, b) => a.priority.CompareTo(b.priority));
    }

    public string GetStats()
    {
        string[] lines = [CommonFunction.GetString(HeadingKey), .. mReporterInfos.Select(info => info.action())];
        (row, colu) = (lines.Length, lines.Max(line => line.Length));
        return string.Join('\n', lines) + "\n";
    }

    private sealed record ReporterStatsInfo(int priority, StatsGetAction action);
}
