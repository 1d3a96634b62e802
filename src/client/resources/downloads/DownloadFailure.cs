namespace Game.Launcher;

/// <summary>How a file's latest attempt failed: the file, its address, and the reason in words.</summary>
public sealed record DownloadFailure(string File, string Url, string Reason)
{
    public override string ToString() => $"{File} from {Url} failed ({Reason})";
}
