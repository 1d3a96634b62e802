namespace Lanes.Client;

/// <summary>A file by its name, digest and length in bytes.</summary>
public sealed record AssetFileInfo(string fileName, string MD5, long size);
