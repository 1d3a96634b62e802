using Engine;
using Engine.Misc;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client;

/// <summary>
/// The one door from start-up and the scripts to the host application, and to the login and payment services. The
/// host answers with messages to this component's scene object.
/// </summary>
public sealed partial class SDKProxy : MonoSingleton<SDKProxy>
{
    public const string ReceiverName = "SDKProxy";

    private const int FullBattery = 100;
    private const string CrashLanguageId = "5";

    private LuaTable? m_SDKLua;
    private LuaFunction? m_PayCallBack;

    /// <summary>One of <see cref="ChannelDef"/>.</summary>
    public string currentChannel { get; set; } = "";

    public string gameID { get; set; } = "";

    /// <summary>The first argument of every login and payment callback.</summary>
    [NotSerialized]
    public LuaTable? m_SDKLogic { get; set; }

    /// <summary>Kept here for the scripts.</summary>
    [NotSerialized]
    public Location? location { get; set; }

    public void InitGameService(string? uid) => ADService.Instance.SetUID(uid);

    public void SetChannel() => (currentChannel, gameID) = (Configured("channelID"), Configured("gameID"));

    public void SetLuaTable(LuaTable? luaSDK) => m_SDKLua = luaSDK;

    public void SetSDKLogicTable(LuaTable? sdkLogic) => m_SDKLogic = sdkLogic;

    /// <summary>A failure goes to the log file, and start-up goes on.</summary>
    public void InitCrashReporter(int dataVer)
    {
        try
        {
            ICrashReporter reporter = PlatformServices.CrashReporter;
            reporter.Start(PlatformServices.CrashReportKey, debugMode: true);
            string tag =
                $"渠道ID:{Configured("channelID")},游戏版本号:{Configured("game_ver")},数据版本号:{dataVer},语言ID:{CrashLanguageId}";
            Debuger.WriteToLogFile(tag);
            reporter.SetSceneData("tag", tag);
            reporter.EnableExceptionHandler();
        }
        catch (Exception exception)
        {
            Debuger.WriteToLogFile(exception.ToString());
        }
    }

    /// <summary>Hands the order to the host as it is; the host's answer reaches the callback.</summary>
    public void Pay(LuaFunction? callback, string jsonStr)
    {
        m_PayCallBack = callback;
        Debuger.Log("Pay: {0}", jsonStr);
        AndroidMediator.CallAndroidFunction(AndroidFunctionDenfie.PAY, jsonStr);
    }

    public void OnPay(string data)
    {
        EngineLog.Info("--------充值回调----------");
        m_PayCallBack?.Invoke(m_SDKLogic, data);
    }

    /// <summary>In percent; full when no level can be read.</summary>
    public int GetBatteryLevel()
    {
        string? state = Ask(AndroidFunctionDenfie.GET_BATTERY_STATE);
        if (state is null)
            Debuger.LogError("获取电量失败：{0}", "the host gave no answer");
        return ConvertUtil.IntConvert(state?.Split('|')[0], FullBattery);
    }

    public string? GeAdAppid() => Ask(AndroidFunctionDenfie.GET_ADAPPID);

    public bool IsNotch() => ConvertUtil.BoolConvert(Ask(AndroidFunctionDenfie.NOTCH_DETECT));

    public string? GetDeviceInfo() => Ask(AndroidFunctionDenfie.GET_DEVICEINFO);

    public string? GetJavaParams() => Ask(AndroidFunctionDenfie.GET_JAVA_PARAMS);

    public void QuitGame() => AndroidMediator.CallAndroidFunction(AndroidFunctionDenfie.EXIT);

    public void QuitGameAlone() => AndroidMediator.CallAndroidFunction(AndroidFunctionDenfie.EXIT_ALONE);

    public void OpenStoreReview() => AndroidMediator.CallAndroidFunction(AndroidFunctionDenfie.STORE_REVIEW);

    public void AppsFlyerLogEvent(string jsonStr) =>
        AndroidMediator.CallAndroidFunction(AndroidFunctionDenfie.ATTRIBUTION_EVENT, jsonStr);

    public void ResetNotification() => m_SDKLua.Call("ResetNotification", m_SDKLua);

    protected override void OnInit()
    {
        Name = ReceiverName;
        SceneObject.AddComponent<FacebookSDK>();
        AndroidMediator.Init();
    }

    private void OnShareSuccess(string result) => m_SDKLua.Call("IOSShareResult", m_SDKLua, "0", result);

    private void OnShareCancel(string result) => m_SDKLua.Call("IOSShareResult", m_SDKLua, "-1", result);

    private static string? Ask(string method) => AndroidMediator.CallAndroidReturnFunction(method);

    private static string Configured(string key) => VerDataManager.Instance.GetStringByConfig(key);
}
