using System.Collections.Concurrent;
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>The latest log lines, drawn over the game while the component is enabled.</summary>
public sealed class DebugReporter : Component
{
    public const int AllLines = -1;

    private const int MostLines = 1000;

    private readonly ConcurrentQueue<string> logQuene = [];
    private readonly Rect viewRect = new(5, 70, Screen.Width - 10, Screen.Height - 80);
    private readonly Rect textRect = new(5, 70, Screen.Width - 10, 1024);
    private Vector2 scrollPos = new(0, 1);

    // The text as of a count of changes. Lines come from any thread that logs, also while the text is joined; one that
    // came meanwhile has a later count, so that the next look joins them again.
    private string? content;
    private int contentChanges = -1;
    private int changes;

    public void Log(string log)
    {
        if (logQuene.Count >= MostLines)
            Clear(1);
        logQuene.Enqueue(log);
        Interlocked.Increment(ref changes);
    }

    /// <summary>Drops that many of the oldest lines, or <see cref="AllLines"/>.</summary>
    public void Clear(int line)
    {
        int left = line == AllLines ? int.MaxValue : line;
        while (left-- > 0 && logQuene.TryDequeue(out _))
            Interlocked.Increment(ref changes);
    }

    public string GetLogContent()
    {
        int seen = Volatile.Read(ref changes);
        if (content is null || contentChanges != seen)
            (content, contentChanges) = (string.Concat(logQuene.Select(line => line + "\n")), seen);
        return content;
    }

    protected override void OnEnabled() => DebugGui.Pass += Draw;

    protected override void OnDisabled() => DebugGui.Pass -= Draw;

    private void Draw()
    {
        if (DebugGui.Button(new Rect(110, 0, 100, 50), CommonFunction.GetString("tool_clear")))
            Clear(AllLines);

        DebugGui.Color = Color.Red;
        scrollPos = DebugGui.BeginScroll(viewRect, scrollPos, textRect);
        DebugGui.Label(textRect, GetLogContent());
        DebugGui.EndScroll();
    }
}
