namespace Lanes.Runtime;

/// <summary>Content that cannot be loaded. The message names the file, and the field or line where it can.</summary>
public class AssetException : Exception
{
    public AssetException(string message, Exception? cause = null)
        : base(message, cause) => Words = Wording.Plain(message);

    /// <summary>Content that the player can be told of in his language; the message is the English, as the log keeps it.</summary>
    public AssetException(Wording words)
        : base(words.English) => Words = words;

    /// <summary>What the player is told.</summary>
    public Wording Words { get; }
}

/// <summary>Content names an asset that is not there.</summary>
public sealed class MissingAssetException(string message, string assetName) : AssetException(message)
{
    public string AssetName => assetName;
}
