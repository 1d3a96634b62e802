namespace Engine.ThreadModule;

/// <summary>A zip archive in memory, and the folder to unpack it into.</summary>
public sealed class UncompressData(byte[]? bytes, string tarPath)
{
    public byte[]? bytes = bytes;
    public string tarPath = tarPath;
}
