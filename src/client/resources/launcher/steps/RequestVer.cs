using Engine;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

public enum eDataVerType
{
    /// <summary>Carried by the application package.</summary>
    zip = 0,

    /// <summary>Present in the data folder.</summary>
    local = 1,

    /// <summary>Offered by the version service.</summary>
    svr = 2,
}

/// <summary>The built-in version step. When the service cannot be reached, the launch goes on with the local data.</summary>
public sealed partial class RequestVer : LauncherNodeBase, IVersionStep
{
    private const int FAIL_MAX_NUM = 5;
    private const int Unknown = -1;

    private readonly Dictionary<eDataVerType, int> dicDataVer = [];
    private int curFailNum;
    private bool showUIRotate;

    public override int Type => (int)eLauncherNodeType.RequestVer;

    /// <summary>The lowest game version that the service accepts.</summary>
    public int SvrGameVer { get; set; }

    private int NewestAtHand => Math.Max(GetDataVer(eDataVerType.zip), GetDataVer(eDataVerType.local));

    public override void Begin()
    {
        base.Begin();
        InitLocalVer();
        if (!IsComplete(eLauncherNodeType.Uncompress))
            WaitFor(eLauncherNodeType.Uncompress, CompUncompress);
        Executing();
    }

    public void InitLocalVer()
    {
        if (Preferences.Has(VersionData.LocalPreference))
            SetDataVer(eDataVerType.local, Preferences.GetInt(VersionData.LocalPreference));
        SetDataVer(eDataVerType.zip, Versions.GetIntByConfig(ConfigKeys.DataVersion));
    }

    public override void Executing()
    {
        base.Executing();
        if (!AppConst.IsNetworkReachable)
        {
            // Without the spinner only while the unpacking's progress is on show. This step comes before the unpacking,
            // which would otherwise leave the player before a still screen, and without the question that a long wait
            // brings.
            bool isUnpacking =
                LauncherNodeManager.Instance.Find<Uncompress>() is { State: eLauncherNodeState.Executing };
            Disconnect(showUIRotate || !isUnpacking);
            return;
        }
        if (curFailNum > FAIL_MAX_NUM)
        {
            SetDataVer(eDataVerType.svr, Unknown);
            Comp();
            return;
        }

        Debuger.WriteToLogFile($"第{++curFailNum}次请求后台版本数据");
        string subChannel = SDKProxy.Instance.GetMRChannelID();
        Debuger.WriteToLogFile("+++++++++++mr channel ==>>" + subChannel);
        HttpHelper.Instance.RequestVer(
            NewestAtHand,
            Versions.GetIntByConfig(ConfigKeys.GameVersion),
            Versions.GetStringByConfig(ConfigKeys.Channel),
            subChannel,
            SvrVerCallBack,
            SvrVerErrorCallBack
        );
    }

    public override void Reconnect()
    {
        base.Reconnect();
        Executing();
    }

    public override void Comp()
    {
        VerDataManager.DataVer = Math.Max(NewestAtHand, GetDataVer(eDataVerType.svr));
        SDKProxy.Instance.InitCrashReporter(VerDataManager.DataVer);
        base.Comp();
    }

    public void CompUncompress()
    {
        if (State != eLauncherNodeState.Disconnect)
            return;

        showUIRotate = true;
        LaunchCommands.ShowVersionCheck(0, eLauncherNodeType.RequestVer);
    }

    /// <summary>-1 until it is set.</summary>
    public int GetDataVer(eDataVerType type) => dicDataVer.GetValueOrDefault(type, Unknown);

    /// <summary>The local version is also stored, for the next start.</summary>
    public void SetDataVer(eDataVerType type, int ver)
    {
        Keep(type, ver);
        if (type == eDataVerType.local)
            Preferences.SetInt(VersionData.LocalPreference, ver);
    }

    private void Keep(eDataVerType type, int ver)
    {
        Debuger.AddCacheLog($"设置data_ver：type={type}, value={ver}", LogTag);
        dicDataVer[type] = ver;
    }

    // The service names one game version, which is thus both the required and the suggested one.
    int IVersionStep.GetVersion(string field) => DataVersionNamed(field) is { } type ? GetDataVer(type) : SvrGameVer;

    // The later steps store the local version themselves, and take it away when the folder no longer holds it.
    void IVersionStep.SetVersion(string field, int value)
    {
        if (DataVersionNamed(field) is { } type)
            Keep(type, value);
    }

    private static eDataVerType? DataVersionNamed(string field) =>
        field switch
        {
            VersionData.LocalField => eDataVerType.local,
            VersionData.PackagedField => eDataVerType.zip,
            VersionData.ServerField => eDataVerType.svr,
            _ => null,
        };
}
