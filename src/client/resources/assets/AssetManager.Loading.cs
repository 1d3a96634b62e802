using Lanes.Base;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using AnyAsset = Lanes.Runtime.Asset;

namespace Engine.Asset;

// The loads. Those named "Asyn" call back before they return.
public sealed partial class AssetManager
{
    private readonly Dictionary<string, Sprite?> mDicSprite = [];
    private readonly Dictionary<string, Font?> mDicFont = [];

    public T? LoadAsset<T>(string? packageName, string? assetName)
        where T : AnyAsset => Bundles(packageName)?.LoadAssetSync<T>(assetName);

    public AnyAsset? LoadAsset(string? packageName, string? assetName) =>
        Bundles(packageName)?.LoadAssetSync(assetName);

    public Template? LoadPrefab(string packageName, string assetName) => LoadAsset<Template>(packageName, assetName);

    public Texture? LoadTexture(string packageName, string assetName) => LoadAsset<Texture>(packageName, assetName);

    public AudioClip? LoadAudio(string packageName, string assetName) => LoadAsset<AudioClip>(packageName, assetName);

    public Material? LoadMaterial(string packageName, string assetName) => LoadAsset<Material>(packageName, assetName);

    /// <summary>A missing sprite is not sought again until <see cref="UnloadSpriteCache"/>.</summary>
    public Sprite? LoadSprite(string? packageName, string? assetName) => LoadCached(mDicSprite, packageName, assetName);

    /// <summary>A missing font is not sought again until <see cref="UnloadFontCache"/>.</summary>
    public Font? LoadFont(string? packageName, string? assetName) => LoadCached(mDicFont, packageName, assetName);

    /// <summary>
    /// Runs a load whose caller goes on without what it cannot have, a sound or a font: a bundle that does not open for
    /// it is logged, and is not named as the reason when the scripts fail later in the start.
    /// </summary>
    public T? GoingOnWithout<T>(Func<T?> load)
        where T : class =>
        mMultiBundlePackages.GetValueOrDefault(AssetPackage.Bundle) is MultiBundlePackage package
            ? package.GoingOnWithout(load)
            : load();

    public void UnloadSpriteCache() => mDicSprite.Clear();

    public void UnloadFontCache() => mDicFont.Clear();

    public byte[]? LoadBytes(string packageName, string fileName) => LoadBytes(packageName, fileName, out _);

    /// <param name="why">When there are none, why, naming the file where the package is there to name it.</param>
    public byte[]? LoadBytes(string packageName, string fileName, out GameFileFailure? why)
    {
        why = null;
        return GetPackage<MultiBytePackage>(packageName)?.LoadBytes(fileName, out why);
    }

    public Bundle? LoadAssetBundleSync(string? packageName, string? bundleName)
    {
        Bundle? bundle = Bundles(packageName)?.GetBundle(bundleName);
        if (bundle is null)
            this.LogError("场景资源不存在{0} 资源！", bundleName);
        return bundle;
    }

    public void LoadAssetBundleAsyn(string packageName, string bundleName, BundleHandleDelegate? onLoaded)
    {
        if (Bundles(packageName) is { } package)
            package.LoadAssetBundleAsyn(bundleName, onLoaded);
        else
            onLoaded?.Invoke(null);
    }

    public void LoadAssetAsyn(string? packageName, string? assetName, AssetDelegate? onLoaded) =>
        LoadFrom(Bundles(packageName), assetName, onLoaded);

    public void LoadPrefabAsyn(string packageName, string assetName, Action<Template?>? onLoaded) =>
        LoadAs(packageName, assetName, onLoaded);

    public void LoadTextureAsyn(string packageName, string assetName, Action<Texture?>? onLoaded) =>
        LoadAs(packageName, assetName, onLoaded);

    public void LoadAudioAsyn(string packageName, string assetName, Action<AudioClip?>? onLoaded) =>
        LoadAs(packageName, assetName, onLoaded);

    public void LoadFontAsyn(string packageName, string assetName, Action<Font?>? onLoaded) =>
        LoadAs(packageName, assetName, onLoaded);

    public void LoadMaterialAsyn(string packageName, string assetName, Action<Material?>? onLoaded) =>
        LoadAs(packageName, assetName, onLoaded);

    public void LoadSpriteAsyn(string packageName, string assetName, Action<Sprite?>? onLoaded) =>
        onLoaded?.Invoke(LoadSprite(packageName, assetName));

    /// <summary>Like <see cref="LoadAssetAsyn"/>, but only once the manager is ready, and by the package's own name.</summary>
    public void LoadAssetAsync(string? packageName, string? assetName, AssetDelegate? onLoaded)
    {
        if (!inited)
            this.LogError("LoadAssetAsync(): 资源管理器还未初始化！请检查代码！");
        else if (mMultiBundlePackages.TryGetValue(packageName ?? "", out ResourcePackage? package))
            LoadFrom(package as MultiBundlePackage, assetName, onLoaded);
        else
            this.LogError("LoadAssetAsync(): 资源管理器没有注册 资源包{0}！", packageName);
    }

    private static void LoadFrom(MultiBundlePackage? package, string? assetName, AssetDelegate? onLoaded)
    {
        if (package is null)
            onLoaded?.Invoke(null);
        else
            package.LoadAssetAsyn(assetName, onLoaded);
    }

    private void LoadAs<T>(string packageName, string assetName, Action<T?>? onLoaded)
        where T : AnyAsset => LoadAssetAsyn(packageName, assetName, asset => onLoaded?.Invoke(asset as T));

    private T? LoadCached<T>(Dictionary<string, T?> cache, string? packageName, string? assetName)
        where T : AnyAsset =>
        cache.TryGetValue(assetName ?? "", out T? asset) && asset is not { IsDestroyed: true }
            ? asset
            : cache[assetName ?? ""] = LoadAsset<T>(packageName, assetName);
}
