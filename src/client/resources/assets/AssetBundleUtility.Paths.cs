using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

// Where resources lie: for the running client, and for build tools.
public static partial class AssetBundleUtility
{
    // Only these platforms' web readers want a scheme in front of a file's path; the others take the path as it is.
    private static string UrlPrefix =>
        App.Device.Platform switch
        {
            RunningPlatform.Android => "jar:file://",
            RunningPlatform.Windows or RunningPlatform.Editor or RunningPlatform.IPhone => "file://",
            _ => "",
        };

    /// <summary>The folder of unpacked and downloaded resources, with its closing slash.</summary>
    public static string GetPersistentDataPath() => AppConst.HotfixDir;

    public static string GameAssetInputPath() => Path.Combine(App.DataPath, GameAssets);

    public static string GetStreamingAssetDataPath() => Path.Combine(App.PackagePath, GameAssets);

    public static string GetStreamingAssetDataPathURL(string fileName) =>
        $"{UrlPrefix}{GetStreamingAssetDataPath()}/.{fileName}";

    public static string GetAssetBundleURL(string rootPath, string bundleName) =>
        $"{UrlPrefix}{rootPath}/{bundleName}.{AssetBundleVariant}";

    public static string ConvertToWWWPath(string path) =>
        path.StartsWith(UrlPrefix, StringComparison.Ordinal) ? path : UrlPrefix + path;

    public static string GetPlatformName() => "Android";

    public static string GetAssetBundleOutputPath() =>
        FileUtil.WithForwardSlashes($"{App.DataPath}/../BundleBuilds/{GetPlatformName()}");

    public static string GetAssetVersionStorePath() => App.DataPath + "/../AssetVersionStore";

    public static string GetAssetVersionControlPath() => App.DataPath + "/../BundleBuilds/VersionControll";

    public static string GetAssetPackageSettingsPath() => $"{AssetGameAssets}/{AssetPackageSettings}";

    public static string GetAssetToBundleMapAssetPath(string root) =>
        Path.Combine(AssetGameAssets, $"{root}/{root}{AssetToBundleMap}.asset");

    public static string GetAssetToBundleMappingPath(string root) =>
        Path.Combine(GameAssetInputPath(), $"{root}/{root}_AssetToBundle.asset");

    /// <param name="withExt">Changes nothing: bundles have no extension.</param>
    public static string GetBundleFullPath(string path, string bundleName, bool withExt = false) =>
        Path.Combine(path, bundleName);

    /// <summary>The path from its first "Assets" on, or all of it.</summary>
    public static string GetAssetDatabasePath(string fullPath) =>
        fullPath[Math.Max(0, fullPath.IndexOf(AssetFileIO.AssetsFolderName, StringComparison.Ordinal))..];

    /// <summary>What follows the root and its separator; the whole path when the root is not in it.</summary>
    public static string GetRelativePath(string fullPath, string root)
    {
        if (FileUtil.WithForwardSlashes(fullPath).Split(FileUtil.WithForwardSlashes(root), 2) is not [_, var rest])
            return FileUtil.WithForwardSlashes(fullPath);
        return rest.Length >= 2 ? rest[1..] : rest;
    }
}
