namespace Lanes.Runtime;

/// <summary>Every bundle of a package, with all that it depends on. It lies in the bundle named like the package.</summary>
public sealed class BundleManifest : Asset
{
    public const string AssetName = "AssetBundleManifest";
    public const string Suffix = ".manifest.json";

    [Serialized]
    private Dictionary<string, string[]> _bundles = [];

    /// <summary>None when a damaged manifest gives its table as null.</summary>
    public IReadOnlyCollection<string> Bundles => (_bundles ?? []).Keys;

    /// <summary>
    /// Direct and indirect, the deepest first: each comes after all that it needs itself. A list or name that a damaged
    /// manifest gives as null counts as none.
    /// </summary>
    public string[] DependenciesOf(string bundle) => [.. (_bundles?.GetValueOrDefault(bundle) ?? []).OfType<string>()];

    private sealed class Kind() : JsonAssetKind<BundleManifest>(Suffix);
}
