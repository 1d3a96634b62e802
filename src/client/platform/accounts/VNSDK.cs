using Engine.Misc;
using Lanes.Runtime;
using Lanes.Scripting;
using static Lanes.Client.VNPlatDefine;

namespace Lanes.Client;

/// <summary>
/// The scripts' client of the account platform. A request is a JSON text, and one that lacks a key is a script error.
/// Every other request calls back once, with the scripts' account table first, to the function kept when it ends.
/// </summary>
public sealed partial class VNSDK
{
    private LuaTable? m_LuaSDK;
    private LuaFunction? m_RegisterCB;
    private LuaFunction? m_CertificationCB;
    private LuaFunction? m_ResetPWDCB;
    private LuaFunction? m_GetVerifyCB;

    static VNSDK() => World.Resetting += () => instance = null;

    public static VNSDK? instance { get; private set; }

    private static SDKProxy Facade => SDKProxy.Instance;

    private static bool IsPublisherChannel => Facade.currentChannel is ChannelDef.MARLO or ChannelDef.MARLO_OFFICIAL;

    public static void CreateInstance() => instance ??= new VNSDK();

    public void SetVNLuaTable(LuaTable? vnLua) => m_LuaSDK = vnLua;

    /// <summary>Calls back with whether it failed, and the reply or the reason.</summary>
    public void GetVerifyCode(LuaFunction? callback, string jsonStr)
    {
        m_GetVerifyCB = callback;
        var request = JsonFields.Parse(jsonStr);
        string account = request.Text("account");
        string address = (VerifyCodeType)request.Int("verifyType") switch
        {
            VerifyCodeType.PhoneRegister => Fill(URI_REG_PHONE_VERIFY, account),
            VerifyCodeType.EmailRegister => Fill(URI_REG_EMAIL_VERIFY, account),
            VerifyCodeType.EmailResetPWD => Fill(URI_EMAIL_CHANGE_PWD_VERIFY, account),
            VerifyCodeType.PhoneResetPWD => Fill(URI_PHONE_CHANGE_PWD_VERIFY, account),
            VerifyCodeType.BindPhone => Fill(
                URI_BIND_PHONE_VERIFY,
                account,
                Facade.gameID,
                request.Text("pwd"),
                request.Text("plat_id")
            ),
            _ => "",
        };
        AskForFlaggedReply(address, () => m_GetVerifyCB);
    }

    /// <summary>Calls back with a reply text.</summary>
    public void Register(LuaFunction? callback, string jsonStr)
    {
        m_RegisterCB = callback;
        var request = JsonFields.Parse(jsonStr);
        string account = request.Text("account");
        string template = (VerifyCodeType)request.Int("registerType") switch
        {
            VerifyCodeType.PhoneRegister => URI_TO_REG_PHONE,
            VerifyCodeType.EmailRegister => URI_TO_REG_EMAIL,
            _ => "",
        };
        AccountPlatform.Ask(
            Fill(template, account, Hashed(request, "password"), request.Text("verifyCode")),
            reply =>
            {
                m_RegisterCB?.Invoke(m_LuaSDK, reply.Text);
                ReportRegister(account, reply.Succeeded);
            },
            message => m_RegisterCB?.Invoke(m_LuaSDK, AccountPlatform.ErrorText(message))
        );
    }

    /// <inheritdoc cref="GetVerifyCode"/>
    public void ResetPWD(LuaFunction? callback, string jsonStr)
    {
        m_ResetPWDCB = callback;
        var request = JsonFields.Parse(jsonStr);
        AskForFlaggedReply(
            Fill(URI_TO_CHANGE_PWD, request.Text("platID"), Hashed(request, "password"), request.Text("verifyCode")),
            () => m_ResetPWDCB
        );
    }

    /// <summary>Has the player's real name checked against an identity card number. Calls back with a reply text.</summary>
    public void DoCertification(LuaFunction? callback, string jsonStr)
    {
        m_CertificationCB = callback;
        var request = JsonFields.Parse(jsonStr);
        AccountPlatform.Ask(
            Fill(URI_Certification, request.Text("shenfenzhenghao"), request.Text("name"), request.Text("platID")),
            reply => m_CertificationCB?.Invoke(m_LuaSDK, reply.Text),
            message => m_CertificationCB?.Invoke(m_LuaSDK, AccountPlatform.ErrorText(message))
        );
    }

    /// <summary>The facade's payment: its callback gets the facade's table, not the account table.</summary>
    public void DoPay(LuaFunction? callback, string jsonStr) => Facade.Pay(callback, jsonStr);

    public void ReportLogout(string? uid, string? name, int level)
    {
        if (IsPublisherChannel)
            AndroidMediator.CallAndroidFunction(AndroidFunctionDenfie.REPORT_LOGOUT, uid, name, level);
    }

    /// <summary>The platform keeps no session, so there is nothing to end.</summary>
    public void Logout(LuaFunction? callback, string? jsonStr) { }

    /// <summary>The platform offers no sharing.</summary>
    public void Share(LuaFunction? callback, string? jsonStr) { }

    // Unsalted, and only for some passwords: it is what the platform expects.
    private static string Hashed(JsonFields request, string key) => ConvertUtil.StrSHA1Build(request.Text(key));

    private static void ReportRegister(string account, bool succeeded)
    {
        if (Facade.currentChannel == ChannelDef.VORN_SOVRANE)
            AndroidMediator.CallAndroidFunction(AndroidFunctionDenfie.REPORT_REGISTER, succeeded);
        else if (IsPublisherChannel && succeeded)
            AndroidMediator.CallAndroidFunction(AndroidFunctionDenfie.REPORT_REGISTER, account);
    }

    private void AskForFlaggedReply(string address, Func<LuaFunction?> callback) =>
        AccountPlatform.Ask(
            address,
            reply => callback()?.Invoke(m_LuaSDK, false, reply.Text),
            message => callback()?.Invoke(m_LuaSDK, true, message)
        );
}
