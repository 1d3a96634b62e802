using System.Text;
using Engine;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client;

// A login goes: DoLogin, the host's answer to the scripts, OnLoginCallback, the platform's verdict to the scripts.
public sealed partial class SDKProxy
{
    private LuaFunction? m_PlatformLoginCallback;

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

    /// <summary>Has the platform verify a channel's login. Every outcome reaches the callback as JSON; nothing is thrown.</summary>
    public void OnLoginCallback(string json, LuaFunction? platLoginCB)
    {
        m_PlatformLoginCallback = platLoginCB;
        EngineLog.Info("请求平台服登录");
        try
        {
            RequestVerification(json);
        }
        catch (Exception exception)
        {
            EngineLog.Error("请求平台服出错------------->" + exception.Message);
            OnVerificationFailed(exception.Message);
        }
    }

    private void RequestVerification(string json)
    {
        var login = JsonFields.Parse(json);
        string token = login.Text("token");
        loginAccount = login.Text("openID");

        // Only the publisher's channels name a channel game and number. Any other channel's template, should the
        // scripts have given one, takes the first four values.
        string[] channelValues = IsPublisherVerified(currentChannel)
            ? [login.Text("channelGame"), login.Text("channelNo")]
            : [];
        string template = VNPlatDefine.PLAT_LOGIN_VERIFY[currentChannel];

        Debuger.Log(Address(withToken: ""));
        ServiceRequest.Get(Address(token), OnVerified, OnVerificationFailed);

        string Address(string withToken) =>
            VNPlatDefine.Fill(template, [gameID, currentChannel, loginAccount, withToken, .. channelValues]);
    }

    private static bool IsPublisherVerified(string channel) =>
        channel
            is ChannelDef.MARLO_ANDROID
                or ChannelDef.MARLO_MOTHER
                or ChannelDef.MARLO_IOS
                or ChannelDef.MARLO_MAILIANG;

    private void OnVerified(byte[] body)
    {
        Debuger.Log("平台服登录验证回调");
        TellVerdict(Encoding.UTF8.GetString(body));
    }

    private void OnVerificationFailed(string message)
    {
        Debuger.LogError("平台服登录验证出错 --------------> " + message);
        TellVerdict(AccountPlatform.ErrorText(message));
    }

    private void TellVerdict(string text) => (m_PlatformLoginCallback ?? m_LoginCallback)?.Invoke(m_SDKLogic, text);
}
