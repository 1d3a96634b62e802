namespace Lanes.Client;

/// <summary>The process-wide switches and names of the resource system.</summary>
public static partial class AssetBundleUtility
{
    /// <summary>The name of the hot-update file list.</summary>
    public const string VersionSettings = "hotfix_ver.txt";

    /// <summary>Resources come from the built package, as they do in every build of the client.</summary>
    public static bool UseAssetBundle { get; set; } = true;

    /// <summary>Typed rows are read from sheet files even while <see cref="UseAssetBundle"/> is off.</summary>
    public static bool UseByteConfig { get; set; }
}
