using Lanes.Base;
using Lanes.Runtime;

namespace Engine.Asset;

/// <summary>A bundle package's index: which bundle holds an asset, and which bundles a bundle needs.</summary>
public sealed class MultiBundleMapping : IDisposable
{
    private readonly Dictionary<string, string> mBundleNameMap = [];
    private readonly Dictionary<string, string[]> mBundleDependenc = [];

    /// <summary>Without a manifest the index stays empty.</summary>
    public MultiBundleMapping(string packageName, BundleManifest? manifest, AssetToBundleMapping? mapping)
    {
        mBundlePackageName = packageName;
        if (manifest is null)
            return;

        foreach (string bundle in manifest.Bundles)
            mBundleDependenc[WithoutExtension(bundle)] = [.. manifest.DependenciesOf(bundle).Select(WithoutExtension)];
        // Read from a file that may be damaged or written by hand: an entry or an asset's name given as null is left out.
        foreach (AssetNameToBundleName? entry in mapping?.assetToBundles ?? [])
        {
            if (entry?.assetName is { } assetName)
                mBundleNameMap[assetName] = entry.bundleName;
        }
    }

    public string mBundlePackageName { get; }

    /// <summary>The empty text for an asset that is not listed.</summary>
    public string GetBundleName(string assetName) => mBundleNameMap.GetValueOrDefault(assetName, "");

    public string[]? GetDependencies(string bundleName) => mBundleDependenc.GetValueOrDefault(bundleName);

    public void GetDependenciesRecursion(string bundleName, int maxDepth, List<string> list)
    {
        if (maxDepth <= 0)
        {
            this.LogError("GetDependenciesRecursion() 递归深度超限！");
            return;
        }
        foreach (string dependency in GetDependencies(bundleName) ?? [])
        {
            if (list.Contains(dependency))
                continue;
            list.Add(dependency);
            GetDependenciesRecursion(dependency, maxDepth - 1, list);
        }
    }

    public void Dispose()
    {
        mBundleNameMap.Clear();
        mBundleDependenc.Clear();
    }

    /// <summary>Adds a bundle and what it needs, on so many levels, without descending into names that the set has.</summary>
    internal void Collect(string? bundleName, int levels, HashSet<string> names)
    {
        if (levels <= 0 || string.IsNullOrEmpty(bundleName) || !names.Add(bundleName))
            return;
        foreach (string dependency in GetDependencies(bundleName) ?? [])
            Collect(dependency, levels - 1, names);
    }

    internal static string WithoutExtension(string bundleName) =>
        bundleName.IndexOf('.') is > 0 and int dot ? bundleName[..dot] : bundleName;
}
