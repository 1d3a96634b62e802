using Engine;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client;

// A login goes: DoLogin, the host's answer to the scripts, OnLoginCallback, the platform's verdict to the scripts.
public sealed partial class SDKProxy
{
    /// <summary>The social open id, or the account chosen on the account platform.</summary>
    public string loginAccount { get; set; } = "";

    /// <summary>The id that the account platform gave after a login.</summary>
    public string loginAccountID { get; set; } = "";

    [NotSerialized]
    public LuaFunction? m_LoginCallback { get; set; }

    /// <param name="jsonStr">Exactly "Google" or "Facebook"; anything else only keeps the callback.</param>
    public void DoLogin(LuaFunction? callback, string? jsonStr)
    {
        m_LoginCallback = callback;
        if (jsonStr == "Google")
            AndroidMediator.CallAndroidFunction(AndroidFunctionDenfie.LOGIN);
        else if (jsonStr == "Facebook")
            FacebookSDK.Instance.Login();
    }

    public void Logout(LuaFunction? callback, string? jsonStr)
    {
        AndroidMediator.CallAndroidFunction(AndroidFunctionDenfie.LOGOUT);
        FacebookSDK.Instance.Logout();
    }

    public void OnJava2CSLoginCallBack(string result) => m_LoginCallback?.Invoke(m_SDKLogic, result);

    public void OnOC2CSLoginCallBack(string result) => OnJava2CSLoginCallBack(result);

    public void OnFB2CSLoginCallBack(string result) => OnJava2CSLoginCallBack(result);

    public void OnLogout() => m_SDKLua.Call("SDKLogoutNotify", m_SDKLua);
}
