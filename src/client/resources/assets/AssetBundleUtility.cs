using System.Globalization;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The process-wide switches and names of the resource system.</summary>
public static partial class AssetBundleUtility
{
    public const string AssetBundleVariant = "";
    public const string AssetBundleManifest = BundleManifest.AssetName;
    public const string AssetActivityName = "ActivityRes";
    public const string GameAssets = "GameAssets";

    /// <summary>The name of the hot-update file list.</summary>
    public const string VersionSettings = "hotfix_ver.txt";
    public const string AssetGameAssets = "Assets/GameAssets";
    public const string TempGameAssets = "Assets/GameAssets/Temp";
    public const string AssetPackageSettings = "AssetPackageSettings.asset";
    public const string AssetToBundleMap = "-AssetToBundleMapping";

    /// <summary>The name of the archive that the first start unpacks.</summary>
    public const string AssetZipFileVariant = "asset.zip";
    public const string AssetZipFileConfig = "AssetZipList.txt";

    /// <summary>Resources come from the built package, as they do in every build of the client.</summary>
    public static bool UseAssetBundle { get; set; } = true;

    /// <summary>Typed rows are read from sheet files even while <see cref="UseAssetBundle"/> is off.</summary>
    public static bool UseByteConfig { get; set; }

    /// <summary>Reads both versions as numbers without their dots: -1 when the first is larger, 1 when it is smaller.</summary>
    public static int VersionCompare(string greate, string less) => WithoutDots(less).CompareTo(WithoutDots(greate));

    private static long WithoutDots(string version) =>
        long.TryParse(version.Replace(".", ""), CultureInfo.InvariantCulture, out long number) ? number : 0;
}
