using Game.Launcher;
using Lanes.Base;
using Lanes.Client;

namespace Engine.Asset;

/// <summary>One folder of resources, which exists both in the application package and in the player's data folder.</summary>
public abstract class ResourcePackage(string packageName, bool useBundle) : IDisposable
{
    public string PackageName => packageName;

    /// <summary>False in a tool that reads source files instead of built ones.</summary>
    public bool UseBundle => useBundle;

    public string ParentPath { get; } = packageName + "/";

    /// <summary>Where unpacked and downloaded files lie.</summary>
    public string RootPath =>
        useBundle
            ? AssetBundleUtility.GetPersistentDataPath() + ParentPath
            : $"{AssetBundleUtility.GameAssetInputPath()}/{ParentPath}";

    /// <summary>Where the files that shipped with the application lie.</summary>
    public string StreamingResDir => AppConst.StreamingResDir + ParentPath;

    /// <summary>The name under which file lists and download records know a bundle.</summary>
    public virtual string GetBundlePath(string bundleName) => ParentPath + FileUtil.WithForwardSlashes(bundleName);

    /// <summary>The file to open: a downloaded one goes before the one that shipped.</summary>
    public virtual string GetBundleFullPath(string bundleName) =>
        PathIn(
            VerDataManager.IsObbMode == 1 || VerDataManager.Instance.IsSandBoxData(GetBundlePath(bundleName)),
            bundleName
        );

    public abstract void PreprocessPackage();

    public abstract void Dispose();

    protected string PathIn(bool dataFolder, string bundleName) =>
        (dataFolder || !useBundle ? RootPath : StreamingResDir) + FileUtil.WithForwardSlashes(bundleName);
}
