namespace Lanes.Runtime;

/// <summary>Content that cannot be loaded. The message names the file, and the field or line where it can.</summary>
public class AssetException(string message, Exception? cause = null) : Exception(message, cause);

/// <summary>Content names an asset that is not there.</summary>
public sealed class MissingAssetException(string message, string assetName) : AssetException(message)
{
    public string AssetName => assetName;
}
