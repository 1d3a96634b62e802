using System.Globalization;
using Engine;
using Lanes.Base;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>The start-up configuration and what the launch learns about versions and services. Main thread only.</summary>
public sealed partial class VerDataManager : Singleton<VerDataManager>
{
    private const int maxFaileNum = 5;
    internal const string failNumKey = "DownFaileCount";

    private Dictionary<string, string>? dicConfigAllData;
    private ePackageType? mPackageType;

    static VerDataManager() =>
        World.Resetting += () =>
        {
            CdnUrl = ForceUrl = ForceDesc = VideoUrl = PlatfromUrl = UpdownUrl = Pre_UpdateUrl = Pre_UpdateVer = "";
            DataVer = OnOrOff = IsObbMode = 0;
            isExamine = true;
        };

    /// <summary>The base address of downloads, with its closing slash.</summary>
    public static string CdnUrl { get; set; } = "";

    /// <summary>The store page of a newer package.</summary>
    public static string ForceUrl { get; set; } = "";

    /// <summary>What the player is told about that package.</summary>
    public static string ForceDesc { get; set; } = "";

    /// <summary>The base address of replays.</summary>
    public static string VideoUrl { get; set; } = "";

    /// <summary>The base address of reports.</summary>
    public static string UpdownUrl { get; set; } = "";
    public static string PlatfromUrl { get; set; } = "";
    public static string Pre_UpdateUrl { get; set; } = "";
    public static string Pre_UpdateVer { get; set; } = "";
    public static int DataVer { get; set; }
    public static int OnOrOff { get; set; }

    /// <summary>The build is under a store's review, and shows no progress.</summary>
    public static bool isExamine { get; set; } = true;

    /// <summary>1 when resources ship in an expansion file.</summary>
    public static int IsObbMode { get; set; }

    /// <summary>Read once, so asking before the configuration is loaded makes it a full package for this run.</summary>
    public ePackageType PackageType =>
        mPackageType ??= (ePackageType)GetIntByConfig(ConfigKeys.PackageType)
            is >= ePackageType.FullPackage
                and < ePackageType.Max
                and var type
            ? type
            : ePackageType.FullPackage;

    public bool IsFirstPackage => PackageType == ePackageType.FirstPackage;

    public void SetGameConfigData(Dictionary<string, string>? map)
    {
        dicConfigAllData = map;
        DataVer = GetIntByConfig(ConfigKeys.DataVersion);
        IsObbMode = GetIntByConfig(ConfigKeys.ExpansionMode);
    }

    public bool CheckInit()
    {
        if (dicConfigAllData is null)
            Debuger.LogError("game_config.txt还没有初始化完成");
        return dicConfigAllData is not null;
    }

    public string GetStringByConfig(string key) => Find(key) ?? "";

    /// <summary>-1 for a missing key, 0 for a value that is no integer.</summary>
    public int GetIntByConfig(string key) =>
        Find(key) is not { } text ? -1
        : int.TryParse(text, CultureInfo.InvariantCulture, out int value) ? value
        : 0;

    public bool GetBoolByConfig(string key) => Find(key) == "1";

    public float GetFloatByConfig(string key) =>
        float.TryParse(Find(key), CultureInfo.InvariantCulture, out float value) ? value : 0;

    public void AddFailCount() => Preferences.SetInt(failNumKey, Preferences.GetInt(failNumKey) + 1);

    /// <summary>Downloads have failed so often that the player is better sent to the store.</summary>
    public bool CheckReplacePackage() => Preferences.GetInt(failNumKey) >= maxFaileNum;

    private string? Find(string key) => CheckInit() ? dicConfigAllData?.GetValueOrDefault(key) : null;
}
