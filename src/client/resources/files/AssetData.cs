namespace Lanes.Client;

/// <summary>One file of a version list: its relative path, digest and size in bytes.</summary>
public sealed class AssetData(string name, string md5, long size)
{
    public string name { get; } = name;

    public string md5 { get; } = md5;

    public long size { get; } = size;
}
