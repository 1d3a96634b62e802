using Engine;

namespace Lanes.Client;

/// <summary>Where the first-run archive lies, and where its files go.</summary>
public static class AssetDefine
{
    private const string ArchiveName = "asset.zip";

    public static string ResFilePath => Platform.PersistentPath + "/Res/";
    public static string BundleZipFile => $"{Platform.StreamingAssetsPath}/{ArchiveName}";
    public static string BundleZipCache => $"{Platform.PersistentPath}/{ArchiveName}";

    public static string GetBundlePath(string name) => ResFilePath + name;
}
