namespace Game.Launcher;

/// <summary>One file of a download list or of a hot-update file list.</summary>
public sealed class DownloadBaseData(string file, string md5, long bytes)
{
    /// <summary>Relative to both the content server's root and the local one, with "/" separators.</summary>
    public string file = file;

    /// <summary>The list's whole check field, "digest@=size"; empty when the file is not to be checked.</summary>
    public string md5 = md5;
    public long bytes = bytes;

    /// <summary>
    /// The most bytes that the file may have when its check field gives no size; null for no limit, as in every limit
    /// of a download's size. One that passes it is dropped, and the list goes on without it.
    /// </summary>
    public long? maxBytes;

    /// <summary>The most seconds that one attempt may take, however steadily the file comes; null for no deadline.</summary>
    public int? deadlineSeconds;

    /// <summary>A file that the server may not have: its absence arrives as an empty file, not as a failure to retry.</summary>
    public bool mayBeMissing;

    /// <summary>Empty for the download type's own folder.</summary>
    public string rootDir = "";

    /// <summary>Empty for <see cref="VerDataManager.CdnUrl"/>.</summary>
    public string urlDir = "";

    /// <summary>The resource package that brings this file to a first package.</summary>
    public int packageIndex;
}
