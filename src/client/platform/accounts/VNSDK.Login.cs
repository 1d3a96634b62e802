using Engine;
using Lanes.Scripting;

namespace Lanes.Client;

public sealed partial class VNSDK
{
    private const string PlatformQuery = "?game={0}&channel={1}&openId={2}&token={3}";
    private const string GoogleQuery = "?game={0}&channel={1}&google_uid={2}&real_token={3}";
    private const string AppleQuery = "?game={0}&channel={1}&apple_uid={2}&real_token={3}";
    private const string FacebookQuery = "?game={0}&channel={1}&fb_uid={2}&real_token={3}";

    private LuaFunction? m_LoginCB;
    private LuaFunction? m_FaskLoginCB;

    /// <summary>Logs in with a social identity or, when none is given, a platform account. Calls back with a reply text.</summary>
    public void Login(LuaFunction? callback, string jsonStr)
    {
        m_LoginCB = callback;
        var request = JsonFields.Parse(jsonStr);
        string account = request.Text("plat_id");
        string password = request.Text("password");
        string google = request.Text("google_uid");
        string apple = request.Text("apple_uid");
        string facebook = request.Text("facebook_uid");
        string token = request.Text("sdk_token");

        // With several identities, the one that is kept and the one that is sent are chosen in opposite orders.
        string kept =
            google != "" ? google
            : apple != "" ? apple
            : account;
        Facade.loginAccount = kept;
        string address =
            facebook != "" ? LoginAddress(FacebookQuery, facebook, token)
            : apple != "" ? LoginAddress(AppleQuery, apple, token)
            : google != "" ? LoginAddress(GoogleQuery, google, token)
            : account != "" ? LoginAddress(PlatformQuery, account, password)
            : "";

        AccountPlatform.Ask(
            address,
            reply => (reply.Text, AccountId: reply.Succeeded ? reply.Decimal("accountId") : null),
            login =>
            {
                // A later login, of another account, may have been answered first: its id stays beside its name.
                if (login.AccountId is { } id && Facade.loginAccount == kept)
                    Facade.loginAccountID = id;
                m_LoginCB?.Invoke(m_LuaSDK, login.Text);
            },
            message =>
            {
                Debuger.LogError("登录失败 --------------> " + message);
                m_LoginCB?.Invoke(m_LuaSDK, AccountPlatform.ErrorText(message));
            }
        );
    }

    /// <summary>Has a guest account made, and logs in with it as <see cref="FastLoginToPlatBuyAccount"/> does.</summary>
    public void FastLogin(LuaFunction? onFaseLoginCallback)
    {
        m_FaskLoginCB = onFaseLoginCallback;
        AskAsGuest(
            VNPlatDefine.URI_GET_GUEST_ACCOUNT,
            reply => (Account: reply.Decimal("plat_id"), Encrypted: reply.Data.Text("encrypted")),
            guest => OnGuestAccount(guest.Account, guest.Encrypted)
        );
    }

    /// <summary>Calls back with success, account, password, account id, token and message; on failure the four are empty.</summary>
    public void FastLoginToPlatBuyAccount(LuaFunction? onFaseLoginCallback, string account, string pwd)
    {
        m_FaskLoginCB = onFaseLoginCallback;
        LoginAsGuest(account, pwd);
    }

    private static string LoginAddress(string query, string identity, string proof) =>
        VNPlatDefine.URI_PLAT_LOGIN + VNPlatDefine.Fill(query, Facade.gameID, Facade.currentChannel, identity, proof);

    // The platform has made the account, whether or not the host can read its password: it is reported all the same,
    // and a password that the host could not give logs in as empty, which the platform refuses.
    private void OnGuestAccount(string account, string encrypted)
    {
        string password = AndroidMediator.CallAndroidReturnFunction(AndroidFunctionDenfie.AES_DECRYPT, encrypted) ?? "";
        ReportRegister(account, succeeded: true);
        LoginAsGuest(account, password);
    }

    private void LoginAsGuest(string account, string password) =>
        AskAsGuest(
            LoginAddress(PlatformQuery, account, password),
            reply => (AccountId: reply.Decimal("accountId"), Token: reply.Decimal("token"), reply.Message),
            login =>
            {
                (Facade.loginAccount, Facade.loginAccountID) = (account, login.AccountId);
                m_FaskLoginCB?.Call(m_LuaSDK, true, account, password, login.AccountId, login.Token, login.Message);
            }
        );

    // A guest hears of a refusal as of any other failure.
    private void AskAsGuest<T>(string address, Func<AccountReply, T> read, Action<T> granted)
        where T : struct =>
        AccountPlatform.Ask<(T? Grant, string Refusal)>(
            address,
            reply => reply.Succeeded ? (read(reply), "") : (null, reply.Message),
            verdict =>
            {
                if (verdict.Grant is { } grant)
                    granted(grant);
                else
                    FailGuestLogin(verdict.Refusal);
            },
            FailGuestLogin
        );

    private void FailGuestLogin(string message) => m_FaskLoginCB?.Call(m_LuaSDK, false, "", "", "", "", message);
}
