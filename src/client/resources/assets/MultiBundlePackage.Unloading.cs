using Lanes.Runtime;
using AnyAsset = Lanes.Runtime.Asset;

namespace Engine.Asset;

// A bundle stays while the scripts keep it, while it is new, or while a bundle that needs it stays.
public partial class MultiBundlePackage
{
    private readonly HashSet<string> m_setNewAB = [];
    private bool m_bIsNewLoad;

    /// <summary>What typed loads touch from now on outlives the next <see cref="ClearBundle"/>.</summary>
    public void TagNewLoad() => m_bIsNewLoad = true;

    /// <param name="unloadRelyRes">Also destroys the bundle's loaded objects and lets go of the bundles that it needs.</param>
    public void Unload(string? bundleName, bool unloadRelyRes)
    {
        if (bundleName is null || IsProtected(bundleName))
            return;

        if (unloadRelyRes)
            UnloadAllRely(bundleName);
        else
            CloseFile(bundleName);
    }

    public void UnloadAsset(string? assetName)
    {
        if (
            assetName is not null
            && BundleOf(assetName) is { } bundleName
            && m_dicAllObject.TryGetValue(bundleName, out Dictionary<string, AnyAsset>? objects)
            && objects.Remove(assetName, out AnyAsset? asset)
        )
            asset.DestroyNow();
    }

    /// <summary>Unloads every bundle that nothing protects, and ends the new-load tag.</summary>
    public void ClearBundle()
    {
        foreach (string bundleName in m_dicBundle.Keys.Where(name => !IsProtected(name)).ToArray())
            Unload(bundleName, unloadRelyRes: true);
        m_bIsNewLoad = false;
        m_setNewAB.Clear();
    }

    public override void Dispose()
    {
        ClearBundle();
        mBundleMapping?.Dispose();
        mBundleMapping = null;
    }

    private void MarkNew(string bundleName)
    {
        if (m_bIsNewLoad)
            mBundleMapping?.Collect(bundleName, Max_Recursive_Depth + 1, m_setNewAB);
    }

    private bool IsKept(string bundleName) =>
        AssetUnloadManager.Instance.IsDontUnload(bundleName) || m_setNewAB.Contains(bundleName);

    private bool IsProtected(string bundleName) => IsKept(bundleName) || m_dicHostPath.ContainsKey(bundleName);

    private void CloseFile(string bundleName)
    {
        if (m_dicBundle.Remove(bundleName, out Bundle? bundle))
            bundle.Unload();
    }

    private void UnloadAllRely(string bundleName)
    {
        if (IsKept(bundleName))
            return;

        CloseFile(bundleName);
        if (m_dicAllObject.Remove(bundleName, out Dictionary<string, AnyAsset>? objects))
        {
            foreach (AnyAsset asset in objects.Values)
                asset.DestroyNow();
        }
        foreach (string dependency in DependenciesOf(bundleName))
        {
            if (!m_dicHostPath.TryGetValue(dependency, out HashSet<string>? hosts))
                continue;

            hosts.Remove(bundleName);
            if (hosts.Count == 0 && m_dicHostPath.Remove(dependency))
                UnloadAllRely(dependency);
        }
    }
}
