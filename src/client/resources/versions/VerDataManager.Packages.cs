using Lanes.Runtime;

namespace Game.Launcher;

// The numbered resource packages in which a first package gets the rest of the game.
public sealed partial class VerDataManager
{
    /// <summary>The index of an installation that has everything.</summary>
    public const int AllResPackages = 1000;

    private const int ResPackageLimit = 100;
    internal const string RES_PACKAGE_INDEX = "res_package_index";

    private int curResPackageIndex;

    /// <summary>The files of each resource package that are still to be fetched.</summary>
    public Dictionary<int, List<DownloadBaseData>> dicSurplusPackageIndex { get; set; } = [];

    /// <summary>Every entry of the current file list, by name.</summary>
    public Dictionary<string, DownloadBaseData> dicResData { get; set; } = [];

    public int ResPackageIndex
    {
        get
        {
            if (!IsFirstPackage)
                return AllResPackages;
            if (curResPackageIndex <= 0)
                curResPackageIndex = Preferences.GetInt(RES_PACKAGE_INDEX, curResPackageIndex);
            return curResPackageIndex;
        }
        set
        {
            Preferences.SetInt(RES_PACKAGE_INDEX, curResPackageIndex = value);
            // At once, as every record of what the folder holds.
            Preferences.Save();
        }
    }

    public bool NeedDownloadFirstRes => ResPackageIndex <= 0;

    /// <summary>A table that is not given stays as it is.</summary>
    public void SetResPackageData(
        Dictionary<int, List<DownloadBaseData>>? dicData,
        Dictionary<string, DownloadBaseData>? dicPackage
    )
    {
        dicSurplusPackageIndex = dicData ?? dicSurplusPackageIndex;
        dicResData = dicPackage ?? dicResData;
    }

    public List<DownloadBaseData>? GetResPackage(int index) => dicSurplusPackageIndex.GetValueOrDefault(index);

    public DownloadBaseData? GetResData(string bundleName) => dicResData.GetValueOrDefault(bundleName);

    public int GetResByPackageIndex(string bundleName) => GetResData(bundleName)?.packageIndex ?? -1;

    public bool IsCompDownload(string bundleName) =>
        !IsFirstPackage || GetResByPackageIndex(bundleName) <= ResPackageIndex || IsSandBoxData(bundleName);

    /// <summary>The next resource package that has files to fetch, or -1.</summary>
    public int GetNextPackageIndex() =>
        dicSurplusPackageIndex
            .Keys.Where(index => index > ResPackageIndex && index < ResPackageLimit)
            .DefaultIfEmpty(-1)
            .Min();
}
