using Lanes.Scripting;
using static Lanes.Client.VNPlatDefine;

namespace Lanes.Client;

// Each binding calls back with whether it succeeded, and a message.
public sealed partial class VNSDK
{
    private LuaFunction? m_BindCB;

    public void BindPhone(LuaFunction? bindCallback, string jsonStr)
    {
        var request = JsonFields.Parse(jsonStr);
        string[] values =
        [
            request.Text("phoneNum"),
            request.Text("oldPWD"),
            request.Text("verifyCode"),
            Hashed(request, "newPWD"),
            request.Text("plat_id"),
        ];
        Bind(bindCallback, Fill(URI_TO_BIND_PHONE, values));
    }

    public void BindGoogle(LuaFunction? bindCallback, string jsonStr) =>
        Bind(
            bindCallback,
            Fill(URI_TO_BIND_GOOGLE, [.. SocialProof(JsonFields.Parse(jsonStr)), Facade.currentChannel])
        );

    public void BindApple(LuaFunction? bindCallback, string jsonStr) =>
        BindWithUserId(bindCallback, URI_TO_BIND_APPLE, jsonStr);

    public void BindFacebook(LuaFunction? bindCallback, string jsonStr) =>
        BindWithUserId(bindCallback, URI_TO_BIND_FACEBOOK, jsonStr);

    private static string[] SocialProof(JsonFields request) =>
        [request.Text("plat_id"), request.Text("PWD"), request.Text("token"), Facade.gameID];

    private void BindWithUserId(LuaFunction? callback, string template, string jsonStr)
    {
        var request = JsonFields.Parse(jsonStr);

        // Required of the scripts, and not sent.
        request.Text("uId");
        Bind(callback, Fill(template, SocialProof(request)));
    }

    private void Bind(LuaFunction? callback, string address)
    {
        m_BindCB = callback;
        AccountPlatform.Ask(
            address,
            reply => (reply.Succeeded, reply.Message),
            verdict => m_BindCB?.Invoke(m_LuaSDK, verdict.Succeeded, verdict.Message),
            message => m_BindCB?.Invoke(m_LuaSDK, false, message)
        );
    }
}
