/*
 * Loads each file of the listed suffixes as one asset that holds its bytes, decoded anew at each
 * read of the text.
 */
using System.Text;

namespace Lanes.Runtime;

/// <summary>A file's bytes as they are.</summary>
public sealed class TextAsset(byte[] bytes) : Asset
{
    public byte[] Bytes => bytes;

    public string Text => Decode(bytes);

    /// <summary>
    /// GetString keeps a byte order mark as a character, hence the trim.
    /// </summary>
    internal static string Decode(ReadOnlySpan<byte> utf8) => Encoding.UTF8.GetString(utf8).TrimStart('\uFEFF');
}

internal sealed class TextKind : AssetKind
{
    public override string[] Suffixes => [".txt", ".json", ".lua", ".bytes", ".proto", ".glsl"];

    public override IEnumerable<Asset> Load(AssetSource source) => [new TextAsset(source.Bytes)];
}
