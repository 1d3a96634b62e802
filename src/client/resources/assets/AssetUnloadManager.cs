using System.Text;
using Lanes.Base;

namespace Engine.Asset;

/// <summary>Lets the scripts name the bundles that stay, and drop all others when the screen changes.</summary>
public sealed class AssetUnloadManager : Singleton<AssetUnloadManager>
{
    private static readonly string Rule = new string('-', 48) + "\r\n";

    private readonly HashSet<string> setDontUnload = [];
    private bool isInit;

    public bool isOpenLog { get; set; } = true;

    /// <summary>Keeps a bundle and those that it needs for good.</summary>
    /// <param name="packageName">Not read: there is one bundle package.</param>
    public void SetDontUnload(string? packageName, string? bundleName)
    {
        if (AssetManager.Instance.GetBundlePackage() is not { } package)
            return;

        package.mBundleMapping?.Collect(bundleName, MultiBundlePackage.Max_Recursive_Depth, setDontUnload);
        isInit = true;
    }

    public bool IsDontUnload(string bundleName) => setDontUnload.Contains(bundleName);

    /// <summary>Does nothing until the scripts have said what to keep.</summary>
    public void UnloadAll()
    {
        if (!isInit)
            return;

        AssetManager assets = AssetManager.Instance;
        assets.UnloadSpriteCache();
        assets.UnloadFontCache();

        MultiBundlePackage? package = assets.GetBundlePackage();
        PrintLog(package, "卸载前", isTagAb: false);
        package?.ClearBundle();
        PrintLog(package, "卸载后", isTagAb: true);
        GC.Collect();
    }

    /// <param name="isTagAb">Lists the loaded bundles by name.</param>
    public void PrintLog(MultiBundlePackage? package, string title, bool isTagAb)
    {
        if (package is null || !isOpenLog)
            return;

        var entry = new StringBuilder($"{Rule}{title}资源数量:{package.LoadedBundles.Count}\r\n");
        if (isTagAb)
            entry.AppendJoin("", package.LoadedBundles.Select((name, index) => $"{index + 1}.{name}\r\n"));
        Debuger.WriteToLogFile(entry + Rule);
    }
}
