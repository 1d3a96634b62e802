namespace Engine.ThreadModule;

/// <summary>A zip archive in memory, the folder to unpack it into, and the file that it was read from.</summary>
public sealed class UncompressData(byte[]? bytes, string tarPath, string source = "")
{
    public byte[]? bytes = bytes;
    public string tarPath = tarPath;
    public string source = source;
}
