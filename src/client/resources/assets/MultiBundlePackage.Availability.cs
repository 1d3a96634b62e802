using data;
using Engine.Config;
using Game.Launcher;
using Lanes.Base;

namespace Engine.Asset;

// A first package ships only part of the game: the rest arrives in numbered resource packages.
public partial class MultiBundlePackage
{
    private static VerDataManager Versions => VerDataManager.Instance;

    /// <summary>Whether an asset is there once that resource package is; a negative index means the current one.</summary>
    public bool IsCompPackage(string? assetName, int assignPackageIndex = -1)
    {
        if (!Versions.IsFirstPackage)
            return true;

        int reached = assignPackageIndex < 0 ? Versions.ResPackageIndex : assignPackageIndex;
        return BundleOf(assetName) is { } bundleName
            && Versions.GetResData(GetBundlePath(bundleName))?.packageIndex <= reached;
    }

    public bool IsCompDownload(string? assetName) =>
        BundleOf(assetName) is { } bundleName && Versions.IsCompDownload(RecordedName(bundleName));

    /// <summary>The files that must still be downloaded before an asset can be loaded.</summary>
    public List<DownloadBaseData>? GetAllRelyRes(string? assetName)
    {
        if (BundleOf(assetName) is not { } bundleName)
        {
            Debuger.LogError("不存在制定的bundle资源:assetName={0}", assetName);
            return null;
        }

        HashSet<string> needed = [];
        mBundleMapping?.Collect(bundleName, Max_Recursive_Depth, needed);
        return
        [
            .. needed
                .Select(RecordedName)
                .Where(name => !Versions.IsCompDownload(name))
                .Select(Versions.GetResData)
                .OfType<DownloadBaseData>(),
        ];
    }

    // File lists name a bundle with its package's folder; tables that scripts supply may not.
    private string RecordedName(string bundleName) =>
        Versions.GetResData(bundleName) is null ? GetBundlePath(bundleName) : bundleName;

    private string CheckDefaultRes(string assetName)
    {
        for (int depth = 0; depth <= Max_Recursive_Depth && !IsCompPackage(assetName); depth++)
        {
            // A sheet without the column res gives no stand-in.
            if (StandInRow(assetName) is not { res: { } standIn })
                break;
            assetName = standIn;
        }
        return assetName;
    }

    // A sheet that is gone or damaged has no rows: the asset is then sought under its own name, and a load says why it
    // found nothing rather than throw at its caller.
    private DataEntry_default_res? StandInRow(string assetName)
    {
        try
        {
            return ConfigManager.Instance.GetConfig<DataEntry_default_res>(assetName);
        }
        catch (Exception unread) when (unread is FileNotFoundException or InvalidDataException)
        {
            this.LogError("No stand-in for {0}: {1}", assetName, unread.Message);
            return null;
        }
    }
}
