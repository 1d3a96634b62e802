using System.Collections;
using Engine.Config;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Engine.Asset;

/// <summary>
/// The one way to assets, scripts and sheets once the launcher has finished: every load names a package and an asset.
/// A failure is logged and gives null.
/// </summary>
public sealed partial class AssetManager : MonoSingleton<AssetManager>
{
    private readonly OrderedDictionary<string, ResourcePackage> mMultiBundlePackages = [];
    private readonly HashSet<string> mBundlePackages = [];
    private bool inited;

    /// <summary>Loads work as soon as this returns; <see cref="IsInited"/> follows a frame later.</summary>
    public void InitPackages()
    {
        bool useBundle = AssetBundleUtility.UseAssetBundle;
        mBundlePackages.UnionWith([
            AssetPackage.UI,
            AssetPackage.Media,
            AssetPackage.Model,
            AssetPackage.Scene,
            AssetPackage.Effect,
        ]);
        AddAssetPackage(new MultiBundlePackage(AssetPackage.Bundle, useBundle));
        ConfigManager.Instance.ByteSource = AddAssetPackage(
            new MultiBytePackage(AssetPackage.Config, useBundle)
        ).LoadPayload;
        AddAssetPackage(new MultiBytePackage(AssetPackage.Lua, useBundle));
        StartRoutine(PreprocessPackages());
    }

    public bool IsInited() => inited;

    /// <summary>Starts over with new packages, so that files downloaded meanwhile are seen.</summary>
    public void ReInitPackages()
    {
        if (!inited)
            return;

        inited = false;
        foreach (ResourcePackage package in mMultiBundlePackages.Values)
            package.Dispose();
        mMultiBundlePackages.Clear();
        mBundlePackages.Clear();
        InitPackages();
    }

    /// <exception cref="ArgumentException">A package of that name is registered.</exception>
    public T AddAssetPackage<T>(T package)
        where T : ResourcePackage
    {
        mMultiBundlePackages.Add(package.PackageName, package);
        return package;
    }

    public MultiBundlePackage? GetBundlePackage() => Bundles(AssetPackage.Bundle);

    public void TagNewLoad() => GetBundlePackage()?.TagNewLoad();

    public void UnloadAssetBundle(string packageName, string bundleName) =>
        Bundles(packageName)?.Unload(bundleName, unloadRelyRes: true);

    /// <summary>Destroys a loaded asset. The package must be given by its own name, not by another.</summary>
    public void UnloadAsset(string? packageName, Lanes.Runtime.Asset? asset)
    {
        if (!inited)
            this.LogError("UnloadAsset(): 资源管理器还未初始化！请检查代码！");
        else if (asset && mMultiBundlePackages.GetValueOrDefault(packageName ?? "") is MultiBundlePackage package)
            package.UnloadAsset(asset.Name);
    }

    protected override void OnInit()
    {
        if (AssetBundleUtility.UseAssetBundle)
            this.Log("AB方式加载 ! 路径：{0}", AssetBundleUtility.GetPersistentDataPath());
        else
            this.Log("Editor加载 ! 路径：{0}", AssetBundleUtility.GameAssetInputPath());
    }

    private IEnumerator PreprocessPackages()
    {
        float began = FrameTime.RealNow;
        foreach (ResourcePackage package in mMultiBundlePackages.Values)
        {
            float packageBegan = FrameTime.RealNow;
            package.PreprocessPackage();
            this.Log(
                "初始化资源Package-{0} ... use time = {1} ",
                package.PackageName,
                FrameTime.RealNow - packageBegan
            );
        }
        this.Log("资源初始化完成... use total time = {0}", FrameTime.RealNow - began);

        yield return null;
        inited = true;
    }

    private MultiBundlePackage? Bundles(string? packageName) => GetPackage<MultiBundlePackage>(packageName);

    // A script may give nil for a name: it is no package, as the empty name is none.
    private T? GetPackage<T>(string? packageName)
        where T : ResourcePackage
    {
        string name = mBundlePackages.Contains(packageName ?? "") ? AssetPackage.Bundle : packageName ?? "";
        if (mMultiBundlePackages.GetValueOrDefault(name) is T package)
            return package;

        this.LogError("没有注册 {0} ： {1} !", typeof(T).Name, name);
        return null;
    }
}
