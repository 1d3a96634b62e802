namespace Game.Launcher;

/// <summary>A plain description of a download, for callers that keep queues of their own.</summary>
public sealed record DownloadInfo(string url, string file, int timeoutSeconds, long bytes, bool isStreamDir = true)
{
    /// <summary>In milliseconds.</summary>
    public int timeout => timeoutSeconds <= 0 ? 10000 : timeoutSeconds * 1000;
}
