// The account-platform client as its rules read, written without the code beside them.
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Lanes.Client.Tests;

/// <summary>What the client does next: a request it sends, or an error raised to the calling script.</summary>
internal abstract record RuleStep
{
    public sealed record Send(string Url) : RuleStep;

    public sealed record ScriptError : RuleStep;

    /// <summary>The reply is handled and nothing more is sent.</summary>
    public sealed record Done : RuleStep;

    /// <summary>The reply could not be read: the HTTP client logs it, and no callback is called.</summary>
    public sealed record Unreadable : RuleStep;
}

/// <summary>The account-platform client as its rules read.</summary>
internal sealed class AccountRules(string baseUrl, string gameId, string channel, Func<string, string?> decrypt)
{
    /// <summary>How a value is written into an address; the rules put it there as it is.</summary>
    public Func<string, string> Encode { get; init; } = value => value;

    /// <summary>Whether every reply must carry an integer "errorCode"; by the rules only those that read it do.</summary>
    public bool CodeAlwaysRead { get; init; }

    /// <summary>Whether a JSON null stands for an empty text; by the rules it is of another type.</summary>
    public bool NullIsEmpty { get; init; }

    private const string PlatformQuery = "?game={0}&channel={1}&openId={2}&token={3}";
    private const string GoogleQuery = "?game={0}&channel={1}&google_uid={2}&real_token={3}";
    private const string AppleQuery = "?game={0}&channel={1}&apple_uid={2}&real_token={3}";
    private const string FacebookQuery = "?game={0}&channel={1}&fb_uid={2}&real_token={3}";

    public static readonly string LoginFailureLead = "\r\n" + new string(' ', 16) + "{\"errorCode\": -1,\"errorMsg\": ";

    public string Uri(string path) => baseUrl + path;

    public string PlatLogin => Uri("/sdk/orbix/orbixlogin");

    /// <summary>The arguments after the account table of every callback so far, booleans as "true" and "false".</summary>
    public List<string[]> Callbacks { get; } = [];

    public List<string> Activity { get; } = [];

    public List<string> ErrorLogs { get; } = [];

    public string LoginAccount { get; set; } = "";

    public string LoginAccountId { get; set; } = "";

    /// <summary>The operation whose reply is awaited.</summary>
    public string Pending { get; private set; } = "";

    private string guestAccount = "";
    private string guestPassword = "";
    private string registerAccount = "";

    public static string Sha1(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    private string Fill(string template, params string[] values) =>
        string.Format(CultureInfo.InvariantCulture, template, [.. values.Select(Encode)]);

    /// <summary>Starts an operation with the scripts' request text.</summary>
    public RuleStep Start(string operation, string request)
    {
        Pending = operation;
        if (operation == "FastLogin")
            return new RuleStep.Send(Uri("/plat_login"));

        var fields = ReadRequest(operation, request);
        if (fields is null)
            return new RuleStep.ScriptError();

        string F(string key) => fields[key];
        switch (operation)
        {
            case "Login":
                return StartLogin(
                    F("plat_id"),
                    F("password"),
                    F("google_uid"),
                    F("apple_uid"),
                    F("facebook_uid"),
                    F("sdk_token")
                );
            case "Register":
                registerAccount = F("account");
                return F("registerType") switch
                {
                    "1" => new RuleStep.Send(
                        Fill(
                            Uri("/confirm_register_phone?phone_num={0}&password={1}&confirm_num={2}"),
                            F("account"),
                            Sha1(F("password")),
                            F("verifyCode")
                        )
                    ),
                    "2" => new RuleStep.Send(
                        Fill(
                            Uri("/confirm_register_email?email={0}&password={1}&confirm_num={2}"),
                            F("account"),
                            Sha1(F("password")),
                            F("verifyCode")
                        )
                    ),
                    _ => new RuleStep.Send(""),
                };
            case "GetVerifyCode":
                return F("verifyType") switch
                {
                    "1" => new RuleStep.Send(Fill(Uri("/register_phone?phone_num={0}"), F("account"))),
                    "2" => new RuleStep.Send(Fill(Uri("/register_email?email={0}"), F("account"))),
                    "3" => new RuleStep.Send(Fill(Uri("/change_password?email={0}"), F("account"))),
                    "4" => new RuleStep.Send(Fill(Uri("/change_password?phone_num={0}"), F("account"))),
                    "5" => new RuleStep.Send(
                        Fill(
                            Uri("/bind_phone?phone_num={0}&gameID={1}&password={2}&plat_id={3}"),
                            F("account"),
                            gameId,
                            F("pwd"),
                            F("plat_id")
                        )
                    ),
                    _ => new RuleStep.Send(""),
                };
            case "ResetPWD":
                return new RuleStep.Send(
                    Fill(
                        Uri("/confirm_change_password?plat_id={0}&password={1}&confirm_num={2}"),
                        F("platID"),
                        Sha1(F("password")),
                        F("verifyCode")
                    )
                );
            case "DoCertification":
                return new RuleStep.Send(
                    Fill(
                        Uri("/real_name_authentication?identityid={0}&name={1}&plat_id={2}"),
                        F("shenfenzhenghao"),
                        F("name"),
                        F("platID")
                    )
                );
            case "BindPhone":
                return new RuleStep.Send(
                    Fill(
                        Uri("/confirm_phone?phone_num={0}&password={1}&confirm_num={2}&new_password={3}&plat_id={4}"),
                        F("phoneNum"),
                        F("oldPWD"),
                        F("verifyCode"),
                        Sha1(F("newPWD")),
                        F("plat_id")
                    )
                );
            case "BindGoogle":
                return new RuleStep.Send(
                    Fill(
                        Uri("/bind_google?plat_id={0}&password={1}&token={2}&gameID={3}&channel={4}"),
                        F("plat_id"),
                        F("PWD"),
                        F("token"),
                        gameId,
                        channel
                    )
                );
            case "BindApple":
                return new RuleStep.Send(
                    Fill(
                        Uri("/bind_apple?plat_id={0}&password={1}&token={2}&gameID={3}"),
                        F("plat_id"),
                        F("PWD"),
                        F("token"),
                        gameId
                    )
                );
            case "BindFacebook":
                return new RuleStep.Send(
                    Fill(
                        Uri("/bind_facebook?plat_id={0}&password={1}&token={2}&gameID={3}"),
                        F("plat_id"),
                        F("PWD"),
                        F("token"),
                        gameId
                    )
                );
            default:
                throw new ArgumentException(operation);
        }
    }

    public RuleStep StartGuestLogin(string account, string password)
    {
        Pending = "GuestLogin";
        guestAccount = account;
        guestPassword = password;
        return new RuleStep.Send(PlatLogin + Fill(PlatformQuery, gameId, channel, account, password));
    }

    private RuleStep StartLogin(
        string platId,
        string password,
        string google,
        string apple,
        string facebook,
        string token
    )
    {
        LoginAccount =
            google != "" ? google
            : apple != "" ? apple
            : platId;
        if (google == "" && apple == "" && facebook == "" && platId != "")
            return new RuleStep.Send(PlatLogin + Fill(PlatformQuery, gameId, channel, platId, password));

        var url = "";
        if (google != "")
            url = PlatLogin + Fill(GoogleQuery, gameId, channel, google, token);
        if (apple != "")
            url = PlatLogin + Fill(AppleQuery, gameId, channel, apple, token);
        if (facebook != "")
            url = PlatLogin + Fill(FacebookQuery, gameId, channel, facebook, token);
        return new RuleStep.Send(url);
    }

    /// <summary>The keys each request must carry, and whether each is a kind (an integer) rather than a text.</summary>
    public static (string Key, bool Kind)[] RequestKeys(string operation, JsonElement? request = null) =>
        operation switch
        {
            "Login" => Texts("plat_id", "password", "google_uid", "apple_uid", "facebook_uid", "sdk_token"),
            "Register" => [.. Texts("account", "password", "verifyCode"), ("registerType", true)],
            "GetVerifyCode" => IsKindFive(request)
                ? [("account", false), ("verifyType", true), ("plat_id", false), ("pwd", false)]
                : [("account", false), ("verifyType", true)],
            "ResetPWD" => Texts("platID", "password", "verifyCode"),
            "DoCertification" => Texts("name", "shenfenzhenghao", "platID"),
            "BindPhone" => Texts("plat_id", "oldPWD", "newPWD", "verifyCode", "phoneNum"),
            "BindGoogle" => Texts("plat_id", "PWD", "token"),
            "BindApple" or "BindFacebook" => Texts("plat_id", "PWD", "uId", "token"),
            _ => [],
        };

    private static (string, bool)[] Texts(params string[] keys) => [.. keys.Select(key => (key, false))];

    private static bool IsKindFive(JsonElement? request) =>
        request is { ValueKind: JsonValueKind.Object } r
        && r.TryGetProperty("verifyType", out var kind)
        && kind.ValueKind == JsonValueKind.Number
        && kind.TryGetInt32(out var value)
        && value == 5;

    private Dictionary<string, string>? ReadRequest(string operation, string request)
    {
        JsonElement root;
        try
        {
            root = JsonDocument.Parse(request).RootElement;
        }
        catch (JsonException)
        {
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object)
            return null;

        var fields = new Dictionary<string, string>();
        foreach (var (key, kind) in RequestKeys(operation, root))
        {
            if (!root.TryGetProperty(key, out var value))
                return null;
            if (kind)
            {
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
                    return null;
                fields[key] = number.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                if (value.ValueKind == JsonValueKind.Null && NullIsEmpty)
                    fields[key] = "";
                else if (value.ValueKind != JsonValueKind.String)
                    return null;
                else
                    fields[key] = value.GetString()!;
            }
        }
        return fields;
    }

    /// <summary>The server's reply to the pending request.</summary>
    public RuleStep Answered(string body)
    {
        var operation = Pending;
        Pending = "";
        var reply = new Reply(body, NullIsEmpty);
        try
        {
            if (CodeAlwaysRead)
                reply.Code();
            switch (operation)
            {
                case "Login":
                    if (reply.Code() == 0)
                        LoginAccountId = reply.Integer("data", "accountId");
                    Callbacks.Add([body]);
                    return new RuleStep.Done();
                case "FastLogin":
                    if (reply.Code() != 0)
                    {
                        Callbacks.Add(["false", "", "", "", "", reply.Text("errorMsg")]);
                        return new RuleStep.Done();
                    }
                    var account = reply.Integer("data", "plat_id");
                    var cipher = reply.Text("data", "encrypted");
                    registerAccount = account;
                    var password = decrypt(cipher) ?? "";
                    ReportRegistration(true);
                    return StartGuestLogin(account, password);
                case "GuestLogin":
                    if (reply.Code() != 0)
                    {
                        Callbacks.Add(["false", "", "", "", "", reply.Text("errorMsg")]);
                        return new RuleStep.Done();
                    }
                    var id = reply.Integer("data", "accountId");
                    var token = reply.Integer("data", "token");
                    var message = reply.Text("errorMsg");
                    LoginAccount = guestAccount;
                    LoginAccountId = id;
                    Callbacks.Add(["true", guestAccount, guestPassword, id, token, message]);
                    return new RuleStep.Done();
                case "Register":
                    var success = reply.Code() == 0;
                    Callbacks.Add([body]);
                    ReportRegistration(success);
                    return new RuleStep.Done();
                case "GetVerifyCode" or "ResetPWD":
                    Callbacks.Add(["false", body]);
                    return new RuleStep.Done();
                case "DoCertification":
                    Callbacks.Add([body]);
                    return new RuleStep.Done();
                case "BindPhone" or "BindGoogle" or "BindApple" or "BindFacebook":
                    var bound = reply.Code() == 0;
                    Callbacks.Add([bound ? "true" : "false", reply.Text("errorMsg")]);
                    return new RuleStep.Done();
                default:
                    throw new InvalidOperationException("No request is pending.");
            }
        }
        catch (UnreadableReply)
        {
            // Still the one whose handling failed.
            Pending = operation;
            return new RuleStep.Unreadable();
        }
    }

    /// <summary>The HTTP client's failure of the pending request, with its message.</summary>
    public void Failure(string message)
    {
        var operation = Pending;
        Pending = "";
        switch (operation)
        {
            case "Login":
                ErrorLogs.Add("登录失败 --------------> " + message);
                Callbacks.Add([LoginFailureLead + message + "}"]);
                break;
            case "FastLogin" or "GuestLogin":
                Callbacks.Add(["false", "", "", "", "", message]);
                break;
            case "GetVerifyCode" or "ResetPWD":
                Callbacks.Add(["true", message]);
                break;
            case "BindPhone" or "BindGoogle" or "BindApple" or "BindFacebook":
                Callbacks.Add(["false", message]);
                break;
        }
    }

    private void ReportRegistration(bool success)
    {
        if (channel == "110026")
            Activity.Add($"reportRegister({success})");
        else if (success && channel is "110027" or "110028")
            Activity.Add($"reportRegister({registerAccount})");
    }

    public void ReportLogout(string uid, string name, int level)
    {
        if (channel is "110027" or "110028")
            Activity.Add($"reportLogout({uid}, {name}, {level})");
    }

    private sealed class UnreadableReply : Exception;

    /// <summary>A reply whose fields are read only when the rules read them.</summary>
    private sealed class Reply(string body, bool nullIsEmpty)
    {
        private JsonElement? root;

        private JsonElement Root
        {
            get
            {
                if (root is null)
                {
                    try
                    {
                        root = JsonDocument.Parse(body).RootElement;
                    }
                    catch (JsonException)
                    {
                        throw new UnreadableReply();
                    }
                    if (root.Value.ValueKind != JsonValueKind.Object)
                        throw new UnreadableReply();
                }
                return root.Value;
            }
        }

        private JsonElement Field(string[] path)
        {
            var at = Root;
            foreach (var key in path)
            {
                if (at.ValueKind != JsonValueKind.Object || !at.TryGetProperty(key, out at))
                    throw new UnreadableReply();
            }
            return at;
        }

        public int Code()
        {
            var at = Field(["errorCode"]);
            return at.ValueKind == JsonValueKind.Number && at.TryGetInt32(out var code)
                ? code
                : throw new UnreadableReply();
        }

        public string Integer(params string[] path)
        {
            var at = Field(path);
            return at.ValueKind == JsonValueKind.Number && at.TryGetInt64(out var value)
                ? value.ToString(CultureInfo.InvariantCulture)
                : throw new UnreadableReply();
        }

        public string Text(params string[] path)
        {
            var at = Field(path);
            return at.ValueKind == JsonValueKind.String ? at.GetString()!
                : at.ValueKind == JsonValueKind.Null && nullIsEmpty ? ""
                : throw new UnreadableReply();
        }
    }
}
