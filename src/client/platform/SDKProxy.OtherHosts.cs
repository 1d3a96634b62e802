/*
 * Answers script calls at once from constants, without asking the host through AndroidMediator as
 * GetBatteryLevel does. The methods ignore their arguments, null included, and leave the
 * component's state alone, so they can be called in any order.
 */
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client;

// What only other editions serve. The scripts call it on every host, so here it is empty or has a fixed answer.
public sealed partial class SDKProxy
{
    public bool IsInstallTap() => false;

    public string JoinZXGroup(string? key, string? uid) => "1";

    public string ShareScreenShot(string? title, string? imgPath, string? appName) => "0";

    public string ShareScreenShotIOS(string? title, Texture? tx2D) => "0";

    /// <summary>
    /// Empty rather than null, as in the getters below, whereas GetDeviceInfo can give null.
    /// </summary>
    public string GetSafeArea() => "";

    public string GetDeviceModel() => "";

    public string GetDeviceIMEI() => "";

    public string GetDeviceMAC() => "";

    public string GetDeviceOSVersion() => "";

    public string GetDeviceIPAddr() => "";

    public string GetApkPackageName() => "";

    public string GetMRChannelID() => "";

    public string GetMarloProperties(string? key) => "";

    public void CloseSplash() { }

    /// <summary>
    /// The callback is neither kept nor invoked, so a script that waits for it hears nothing.
    /// </summary>
    public void Share(LuaFunction? callback, string? jsonStr) { }

    public void Report(LuaFunction? callback, string? jsonStr) { }

    public void ShowPrivacy() { }

    public void ShowLicense() { }

    /// <summary>
    /// The action is not run, so nothing that depends on it may be left to this call.
    /// </summary>
    public void ApplyPermission(Action? act) { }

    public void ReportCreateRole(string? uid, string? name, int level) { }

    public void ReportLogin(string? uid, string? name, int level) { }

    public void ReportLevelUp(string? uid, string? name, int level) { }

    public void AccountCenter() { }

    public void ShowHelper(string? name, int level) { }

    public void IOSShowStoreReview() { }

    /// <summary>
    /// Does not reach the callback that Pay keeps; OnPay does that.
    /// </summary>
    public void IOSStorePayCallBack(string? data) { }

    public void IOSDeeplinkCallBack(string? data) { }

    public void AddHourNotification(string? message, int hour, bool isRepeatDay, string? soundName) { }

    public void AddNotification(string? message, long time, bool isRepeatDay, string? soundName) { }

    public void OnLua2CSCallJavaInitMarket(string? jsonStr) { }

    public void OnLua2CSCallJavaJumpToMarket() { }
}
