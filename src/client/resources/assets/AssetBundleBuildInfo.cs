namespace Engine.Asset;

/// <summary>For build tools: a bundle and the source file of each of its assets.</summary>
public sealed class AssetBundleBuildInfo
{
    public string assetBundleName = "";
    public Dictionary<string, string> assetNameToAssetPaths = [];
}
