/*
 * Holds the method names that travel as plain text through AndroidMediator to IAppHost.Call, so a
 * changed value must change in the host application too. They are constants because DesktopHost
 * matches them as switch patterns. STORE_REVIEW, AES_DECRYPT and JOIN_GROUP have no case there:
 * the call throws, and AndroidMediator logs it and returns an empty text.
 */
namespace Lanes.Client;

/// <summary>The names of the host's methods.</summary>
public static class AndroidFunctionDenfie
{
    public const string LOGIN = "doLogin";
    public const string LOGOUT = "doLogout";
    public const string PAY = "doPay";
    public const string GET_BATTERY_STATE = "getBatteryState";
    public const string GET_ADAPPID = "getAdAppid";
    public const string NOTCH_DETECT = "isDeviceNotch";
    public const string GET_DEVICEINFO = "getDeviceInfo";
    public const string GET_JAVA_PARAMS = "getJavaParams";
    public const string EXIT = "exitGame";
    public const string EXIT_ALONE = "tesselExitGame";
    public const string STORE_REVIEW = "OpenStoreReview";
    public const string ATTRIBUTION_EVENT = "AppsFlyerLogEvent";
    public const string AES_DECRYPT = "getAESDecrypt";
    public const string REPORT_REGISTER = "reportRegister";
    public const string REPORT_LOGOUT = "reportLogout";
    public const string AD_CONFIGURE = "InitRewardAdConfig";
    public const string AD_INIT = "InitRewardAd";
    public const string AD_LOAD = "LoadRewardAd";
    public const string AD_PLAY = "PlayRewardAd";
    public const string JOIN_GROUP = "joinZXGroup";
}
