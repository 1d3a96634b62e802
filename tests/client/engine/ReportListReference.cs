namespace Lanes.Client.Tests;

/// <summary>The on-screen log list's and the statistics text's rules, written out once more on their own.</summary>
internal sealed class ReportListReference
{
    private const int MostLines = 1000;

    public List<string> Lines { get; } = [];

    public void Log(string line)
    {
        if (Lines.Count >= MostLines)
            Lines.RemoveAt(0);
        Lines.Add(line);
    }

    public void Clear(int count)
    {
        if (count == -1)
            Lines.Clear();
        else
            Lines.RemoveRange(0, Math.Clamp(count, 0, Lines.Count));
    }

    public string Content => string.Concat(Lines.Select(line => line + "\n"));
}
