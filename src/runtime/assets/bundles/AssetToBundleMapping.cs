namespace Lanes.Runtime;

[Serializable]
public sealed class AssetNameToBundleName
{
    public string assetName = "";
    public string bundleName = "";
}

/// <summary>Which bundle of a package holds each asset. It lies in a bundle with its own name in lower case.</summary>
public sealed class AssetToBundleMapping : Asset
{
    public const string Suffix = ".mapping.json";

    public AssetNameToBundleName[] assetToBundles = [];

    public static string NameFor(string package) => $"{package}-AssetToBundleMapping";

    private sealed class Kind() : JsonAssetKind<AssetToBundleMapping>(Suffix);
}
