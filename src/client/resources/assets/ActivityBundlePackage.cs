using Game.Launcher;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.Asset;

/// <summary>The resources of time-limited events: a package of its own, outside the asset manager's registry.</summary>
public sealed class ActivityBundlePackage : MultiBundlePackage
{
    private static ActivityBundlePackage? instance;

    static ActivityBundlePackage() => World.Resetting += () => instance = null;

    private ActivityBundlePackage()
        : base(AssetPackage.Activity, AssetBundleUtility.UseAssetBundle) => PreprocessPackage();

    public static ActivityBundlePackage Instance => instance ??= new ActivityBundlePackage();

    public Template? GetPrefab(string assetName) => LoadAssetSync<Template>(assetName);

    public Sprite? GetSprite(string assetName) => LoadAssetSync<Sprite>(assetName);

    public Texture? GetTexture2D(string assetName) => LoadAssetSync<Texture>(assetName);

    public byte[]? GetBytesOfTextAsset(string assetName) => LoadAssetSync<TextAsset>(assetName)?.Bytes;

    public string GetStringOfTextAsset(string assetName) => LoadAssetSync<TextAsset>(assetName)?.Text ?? "";

    // The launcher records a download with the package's folder, a script that fetches the event itself without.
    public override string GetBundleFullPath(string bundleName) =>
        PathIn(
            VerDataManager.Instance.IsSandBoxData(FileUtil.WithForwardSlashes(bundleName))
                || VerDataManager.Instance.IsSandBoxData(GetBundlePath(bundleName)),
            bundleName
        );
}
