using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanes.Client.Tests;

/// <summary>
/// The store facade's rules written out once more on their own, for a host whose activity answers as the test
/// says (or fails, as a machine without a device does). Values a script sees are written as
/// <see cref="ScriptValue.Show"/> writes them, so that our facade's trace can be compared with this one as text.
/// </summary>
internal sealed class FacadeRules(string channel, string gameId, string platformUrl)
{
    public const string FailedCall = "无法调用方法 ------>";
    public const string ErrorTextStart = "\r\n                {\"errorCode\": -1,\"errorMsg\": ";

    private static readonly string[] PublisherChannels = ["110029", "110031", "110030", "110032"];

    public string LoginAccount = "";

    /// <summary>What the social-login SDK of this machine says when a login fails; the SDK's own text.</summary>
    public string SocialLoginError = "";
    public string Channel = channel;
    public string GameId = gameId;
    public string? SdkLua;
    public bool SdkLuaHasFunctions = true;
    public string? SdkLogic;
    public string? LoginCallback;
    public string? PlatformCallback;
    public string? PayCallback;

    /// <summary>Every script function called, as "name(arguments)".</summary>
    public readonly List<string> Heard = [];

    /// <summary>Every activity method asked for, as "method(arguments)".</summary>
    public readonly List<string> HostCalls = [];

    /// <summary>Verification addresses sent and not yet answered, oldest first.</summary>
    public readonly List<string> Requests = [];

    /// <summary>Told after each script function was heard, for a function that calls the facade back in.</summary>
    public Action<string>? AfterHeard;

    /// <summary>Answers of outside services that arrive on the next frame.</summary>
    public readonly List<Action> Pending = [];

    /// <summary>The activity's answer to a method with a text answer, which may be none.</summary>
    public Func<string, string?> HostAnswer = _ => null;

    /// <summary>Whether the activity's calls fail, as on a host without the method.</summary>
    public Func<bool> HostFails = () => true;

    // A failed call gives an empty text; an answer of no text is given as it is.
    private string? Ask(string method, params object?[] args)
    {
        HostCalls.Add(ScriptValue.Call(method, args));
        return HostFails() ? "" : HostAnswer(method);
    }

    private void Hear(string? function, params object?[] args)
    {
        if (function == null)
            return;
        Heard.Add(ScriptValue.Call(function, args));
        AfterHeard?.Invoke(function);
    }

    public void Frame()
    {
        var due = Pending.ToArray();
        Pending.Clear();
        foreach (var answer in due)
            answer();
    }

    private void HearSdkLua(string name, params object?[] rest)
    {
        if (SdkLua == null || !SdkLuaHasFunctions)
            return;
        Hear(name, [new ScriptValue.Table(SdkLua), .. rest]);
    }

    private object? Logic => SdkLogic == null ? null : new ScriptValue.Table(SdkLogic);

    public void DoLogin(string? callback, string? selector)
    {
        LoginCallback = callback;
        if (selector == "Google")
            Ask("doLogin");
        else if (selector == "Facebook")
            Pending.Add(() => LoginAnswer("0%%" + SocialLoginError));
    }

    public void Logout() => Ask("doLogout");

    public void Pay(string? callback, string? json)
    {
        PayCallback = callback;
        Ask("doPay", json);
    }

    public int GetBatteryLevel()
    {
        var answer = Ask("getBatteryState");
        if (answer == null)
            return 100;
        var first = answer.Split('|')[0];
        return int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? level : 100;
    }

    public string? GeAdAppid() => Ask("getAdAppid");

    public bool IsNotch()
    {
        var answer = Ask("isDeviceNotch");
        return answer == "1" || string.Equals(answer, "true", StringComparison.OrdinalIgnoreCase);
    }

    public string? GetDeviceInfo() => Ask("getDeviceInfo");

    public string? GetJavaParams() => Ask("getJavaParams");

    public void QuitGameAlone() => Ask("tesselExitGame");

    public void OpenStoreReview() => Ask("OpenStoreReview");

    public void AppsFlyerLogEvent(string? json) => Ask("AppsFlyerLogEvent", json);

    public void LoginAnswer(string? result)
    {
        if (LoginCallback != null)
            Hear(LoginCallback, Logic, result);
    }

    public void OnPay(string? data)
    {
        if (PayCallback != null)
            Hear(PayCallback, Logic, data);
    }

    public void OnLogout() => HearSdkLua("SDKLogoutNotify");

    public void ResetNotification() => HearSdkLua("ResetNotification");

    public void OnShareSuccess(string? result) => HearSdkLua("IOSShareResult", "0", result);

    public void OnShareCancel(string? result) => HearSdkLua("IOSShareResult", "-1", result);

    private string? VerificationCallback => PlatformCallback ?? LoginCallback;

    /// <summary>The channel login verification up to its request; false when it ended in the error text.</summary>
    public bool OnLoginCallback(string? json, string? callback)
    {
        PlatformCallback = callback;
        string openId,
            token;
        string? channelGame = null,
            channelNo = null;
        try
        {
            var node = JsonNode.Parse(json ?? "") as JsonObject ?? throw new FormatException("not an object");
            openId = Text(node, "openID");
            token = Text(node, "token");
            LoginAccount = openId;
            if (PublisherChannels.Contains(Channel))
            {
                channelGame = Text(node, "channelGame");
                channelNo = Text(node, "channelNo");
            }
        }
        catch (Exception exception) when (exception is FormatException or JsonException or InvalidOperationException)
        {
            HearError();
            return false;
        }
        if (channelGame == null || channelNo == null)
        {
            HearError(); // no template for this channel
            return false;
        }
        Requests.Add(
            platformUrl
                + "/sdk/marlo/marlologin?"
                + $"game={GameId}&channel={Channel}&openId={openId}&token={token}"
                + $"&channelGame={channelGame}&channelNo={channelNo}"
        );
        return true;
    }

    public void VerificationReply(string body) => Hear(VerificationCallback, Logic, body);

    public void VerificationFailed() => HearError();

    // The message itself is the HTTP client's or an exception's: the comparison takes the form up to it.
    private void HearError() => Hear(VerificationCallback, Logic, new ScriptValue.ErrorText());

    private static string Text(JsonObject node, string key) =>
        node[key] is JsonValue value && value.GetValueKind() == JsonValueKind.String
            ? value.GetValue<string>()
            : throw new FormatException(key);
}

/// <summary>How a value that a script receives is written in a trace.</summary>
internal static class ScriptValue
{
    /// <summary>A Lua table, named by the test that made it.</summary>
    public sealed record Table(string Name);

    /// <summary>The verification's error text, of which the rules fix the form up to the message.</summary>
    public sealed record ErrorText;

    public static string Call(string function, object?[] args) =>
        function + "(" + string.Join(", ", args.Select(Show)) + ")";

    public static string Show(object? value) =>
        value switch
        {
            null => "nil",
            Table table => table.Name,
            ErrorText => "<error text>",
            string text when text.StartsWith(FacadeRules.ErrorTextStart, StringComparison.Ordinal) => "<error text>",
            string text => JsonSerializer.Serialize(text),
            bool flag => flag ? "true" : "false",
            long or int or double => Convert.ToString(value, CultureInfo.InvariantCulture)!,
            _ => value.ToString()!,
        };
}
