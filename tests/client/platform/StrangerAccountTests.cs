using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Launcher;
using Lanes.Peers;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

/// <summary>
/// The account client driven with seeded requests of the scripts and seeded answers of a server that knows only the
/// platform's rules, beside those rules written out once more. Where our client reads them otherwise, on purpose:
/// <list type="bullet">
/// <item>Every value is percent-encoded into its address, so that a password holding "&amp;" cannot add a field.</item>
/// <item>A JSON null stands for an empty text, in a request as in a reply.</item>
/// <item>A reply is read only when it is a JSON object with an integer "errorCode", also where nothing of it is
/// read but its text: a body of another form is no answer of the platform, and is not passed on as one.</item>
/// <item>A reply that cannot be read, and a failed registration or certification, call back as a failure does,
/// where the rules call nothing and the screen would wait for good.</item>
/// <item>The message of a failed login is written as a JSON text, so that the scripts can read the whole as JSON.</item>
/// </list>
/// </summary>
public sealed class StrangerAccountTests : IDisposable
{
    private const string GameId = "lanes";

    private static readonly string[] Operations =
    [
        "Login",
        "Register",
        "GetVerifyCode",
        "ResetPWD",
        "DoCertification",
        "BindPhone",
        "BindGoogle",
        "BindApple",
        "BindFacebook",
        "FastLogin",
        "FastLoginToPlatBuyAccount",
    ];

    private static readonly string[] Channels = ["110026", "110027", "110028", "100001"];

    private static readonly string[] Texts =
    [
        "",
        "a&b=c#d+e",
        "100%25 ?x",
        "密码 口令",
        "{0}{1}",
        "\"quoted\\\"",
        "line\r\nbreak",
        "a/b/../c",
        "😀",
        "5000000000",
    ];

    private readonly LuaWorld client = new();
    private readonly WebServer server = new();
    private readonly PhoneHost phone = new();
    private readonly Queue<Reply> replies = [];
    private readonly List<string> secrets = [];

    public StrangerAccountTests()
    {
        PlatformServices.Host = phone;
        VerDataManager.Instance.SetGameConfigData(
            new()
            {
                ["gameID"] = GameId,
                ["channelID"] = "100001",
                ["account_url"] = server.Url,
                ["login_url"] = server.Url,
                ["account_manage_url"] = server.Url,
            }
        );
        SDKProxy.Instance.SetChannel();
        server.Map(
            "/",
            _ =>
            {
                lock (replies)
                    return replies.TryDequeue(out var reply) ? reply : Reply.NotFound;
            }
        );
        client.Run(
            """
            account = {}
            Client.VNSDK.CreateInstance()
            sdk = Client.VNSDK.instance
            sdk:SetVNLuaTable(account)
            function done(self, ...)
                assert(self == account, 'the account table comes first')
                local n = select('#', ...)
                answer = { n = n }
                for i = 1, n do answer[i] = tostring((select(i, ...))) end
            end
            """
        );
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    [Fact]
    public void SeededRequestsAndAnswersGoAsTheRulesSayWithOurReadings()
    {
        for (int seed = 1; seed <= 300; seed++)
            Play(seed);

        client.AssertNeverLogged([.. secrets.Distinct()]);
        Assert.Empty(client.Errors);
    }

    private void Play(int seed)
    {
        var random = new Random(seed);
        string channel = Channels[random.Next(Channels.Length)];
        SDKProxy.Instance.currentChannel = channel;
        phone.Calls.Clear();
        var rules = new AccountRules(server.Url, GameId, channel, Decrypt)
        {
            Encode = Uri.EscapeDataString,
            NullIsEmpty = true,
            CodeAlwaysRead = true,
            LoginAccount = SDKProxy.Instance.loginAccount,
            LoginAccountId = SDKProxy.Instance.loginAccountID,
        };
        string operation = Operations[random.Next(Operations.Length)];
        string context = $"seed {seed}, {operation}";
        int before = server.Requests.Length;

        RuleStep step;
        string call;
        if (operation == "FastLoginToPlatBuyAccount")
        {
            string account = Text(random),
                password = Secret(random);
            client.Lua.Global.Set("guest", account);
            client.Lua.Global.Set("guestPassword", password);
            step = rules.StartGuestLogin(account, password);
            call = "sdk:FastLoginToPlatBuyAccount(done, guest, guestPassword)";
        }
        else
        {
            string request = Request(random, operation);
            client.Lua.Global.Set("request", request);
            step = rules.Start(operation, request);
            call = operation == "FastLogin" ? "sdk:FastLogin(done)" : $"sdk:{operation}(done, request)";
            context += ", " + request;
        }

        client.Run("answer = nil");
        if (step is RuleStep.ScriptError)
        {
            Assert.Throws<LuaException>(() => client.Run(call));
            Assert.True(server.Requests.Length == before, context);
            Assert.True(client.Eval<bool>("answer == nil"), context);
            return;
        }

        // The server's answers, queued before the call: the guest's account and then its login take two.
        Reply[] answers = [Answer(random), Answer(random)];
        lock (replies)
        {
            replies.Clear();
            foreach (var answer in answers)
                replies.Enqueue(answer);
        }
        client.Run(call);
        client.StepUntil("answer");
        string[] heard = client.Eval<string[]>("answer");
        Assert.Equal(heard.Length, client.Eval<int>("answer.n"));

        // Each request the rules send must be what reached the server, and the rules follow its answer.
        var sent = server.Requests[before..];
        int taken = 0;
        while (step is RuleStep.Send(var url))
        {
            string pending = rules.Pending;
            if (url == "")
            {
                // An address built of nothing fails in the HTTP client, with a message of its own.
                step = OurFailure(rules, pending, heard, null);
                continue;
            }
            Assert.True(taken < sent.Length, $"{context}: {url} was not sent");
            Assert.Equal(url[server.Url.Length..], sent[taken].Target);
            Reply answer = answers[taken++];
            if (answer.Status != 200)
                step = OurFailure(rules, pending, heard, null);
            else if (rules.Answered(Encoding.UTF8.GetString(answer.Body)) is var next and not RuleStep.Unreadable)
                step = next;
            else
                step = OurFailure(rules, pending, heard, "The reply is malformed.");
        }
        Assert.True(taken == sent.Length, $"{context}: {sent.Length - taken} more requests than the rules send");

        Assert.True(rules.Callbacks.Count == 1, $"{context}: the rules call back {rules.Callbacks.Count} times");
        Assert.True(
            rules.Callbacks[0].SequenceEqual(heard),
            $"{context}: heard [{string.Join(" | ", heard)}], the rules [{string.Join(" | ", rules.Callbacks[0])}]"
        );
        Assert.Equal(
            (rules.LoginAccount, rules.LoginAccountId),
            (SDKProxy.Instance.loginAccount, SDKProxy.Instance.loginAccountID)
        );
        Assert.Equal(rules.Activity, phone.Calls);
        Assert.All(rules.ErrorLogs, line => Assert.Contains(line, client.Log));
    }

    /// <summary>
    /// A failure of the pending request, whose message is the HTTP client's or ours and is taken from what the scripts
    /// heard; the rules then say what the scripts hear, in our readings.
    /// </summary>
    private static RuleStep OurFailure(AccountRules rules, string pending, string[] heard, string? lead)
    {
        string message = pending switch
        {
            "Login" or "Register" or "DoCertification" => ErrorTextMessage(heard),
            "FastLogin" or "GuestLogin" => heard.ElementAtOrDefault(5) ?? "",
            _ => heard.ElementAtOrDefault(1) ?? "",
        };
        Assert.NotEqual("", message);
        if (lead is not null)
            Assert.StartsWith(lead, message);

        rules.Failure(message);
        if (pending == "Login")
            rules.Callbacks[^1] = [AccountRules.LoginFailureLead + JsonSerializer.Serialize(message) + "}"];
        else if (pending is "Register" or "DoCertification")
            rules.Callbacks.Add([AccountRules.LoginFailureLead + JsonSerializer.Serialize(message) + "}"]);
        return new RuleStep.Done();
    }

    private static string ErrorTextMessage(string[] heard)
    {
        if (heard is not [var text] || !text.StartsWith(AccountRules.LoginFailureLead, StringComparison.Ordinal))
            return "";
        return JsonSerializer.Deserialize<string>(text[AccountRules.LoginFailureLead.Length..^1]) ?? "";
    }

    private string Text(Random random) => Texts[random.Next(Texts.Length)];

    /// <summary>A password or token, which no log may show.</summary>
    private string Secret(Random random)
    {
        string secret = $"pw{random.Next():x8}{Texts[random.Next(Texts.Length)]}";
        secrets.Add(secret);
        secrets.Add(AccountRules.Sha1(secret));
        return secret;
    }

    private static readonly HashSet<string> SecretKeys =
    [
        "password",
        "pwd",
        "PWD",
        "oldPWD",
        "newPWD",
        "sdk_token",
        "token",
        "shenfenzhenghao",
    ];

    private string Request(Random random, string operation)
    {
        switch (random.Next(40))
        {
            case 0:
                return "[]";
            case 1:
                return "not json";
        }

        var request = new JsonObject();
        int kind = (int[])[1, 2, 3, 4, 5, 5, 5, 6, 7, 0, -1, 99] is var kinds ? kinds[random.Next(kinds.Length)] : 0;
        var shape = JsonSerializer.SerializeToElement(new { verifyType = kind });
        foreach (var (key, isKind) in AccountRules.RequestKeys(operation, shape))
        {
            int roll = random.Next(100);
            if (roll < 4)
                continue;
            if (roll < 8)
            {
                request[key] = WrongType(random, isKind);
                continue;
            }
            if (isKind)
                request[key] = key == "registerType" && random.Next(3) > 0 ? random.Next(1, 3) : kind;
            else if (operation == "Login" && key is "google_uid" or "apple_uid" or "facebook_uid")
                request[key] = random.Next(5) < 3 ? "" : key[..1] + Text(random);
            else if (operation == "Login" && key == "plat_id")
                request[key] = random.Next(5) == 0 ? "" : Text(random);
            else
                request[key] = SecretKeys.Contains(key) ? Secret(random) : Text(random);
        }
        if (random.Next(4) == 0)
            request["extra"] = new JsonArray(1, "two");
        return request.ToJsonString();
    }

    private static JsonNode? WrongType(Random random, bool isKind) =>
        random.Next(5) switch
        {
            0 => null,
            1 => true,
            2 => isKind ? JsonValue.Create("1") : JsonValue.Create(12345),
            3 => isKind ? JsonValue.Create(1.5) : new JsonArray(),
            _ => isKind ? JsonValue.Create(1L << 40) : new JsonObject(),
        };

    private static readonly long[] Numbers = [5000001000, 1, 0, -7, 9007199254740993, long.MaxValue];

    private Reply Answer(Random random)
    {
        switch (random.Next(20))
        {
            case 0:
                return new Reply(Encoding.UTF8.GetBytes("oops"), 500);
            case 1:
                return Reply.NotFound;
            case 2:
                return Reply.Text("<html>\"Bad\" gateway</html>");
            case 3:
                return Reply.Text(random.Next(2) == 0 ? "" : "null");
        }

        bool granted = random.Next(3) > 0;
        var data = new JsonObject
        {
            ["accountId"] = Numbers[random.Next(Numbers.Length)],
            ["token"] = Numbers[random.Next(Numbers.Length)],
            ["openId"] = "o",
            ["plat_id"] = Numbers[random.Next(Numbers.Length)],
            ["encrypted"] = random.Next(6) == 0 ? "!!" : GuestCipher.Encrypt(Secret(random)),
        };
        var reply = new JsonObject
        {
            ["errorCode"] =
                granted ? 0
                : (int[])[1, -1, 404, int.MaxValue] is var codes ? codes[random.Next(codes.Length)]
                : 1,
            ["errorMsg"] = Text(random),
            ["data"] = data,
        };
        if (random.Next(4) == 0)
            reply["extra"] = new JsonObject { ["deep"] = new JsonArray(1, 2) };

        // A field taken away or given another type, at the top or in the data.
        for (int spoiled = random.Next(3) == 0 ? 1 : 0; spoiled > 0; spoiled--)
        {
            JsonObject holder = random.Next(2) == 0 ? reply : data;
            string key = holder.Select(member => member.Key).ElementAt(random.Next(holder.Count));
            holder[key] = random.Next(6) switch
            {
                0 => null,
                1 => "0",
                2 => 0.5,
                3 => 1L << 40,
                4 => new JsonArray(),
                _ => holder == reply && key == "data" ? JsonValue.Create(0) : null,
            };
            if (random.Next(3) == 0)
                holder.Remove(key);
        }
        return Reply.Text(reply.ToJsonString());
    }

    private static string? Decrypt(string cipher)
    {
        try
        {
            return GuestCipher.Decrypt(cipher);
        }
        catch (Exception)
        {
            return null;
        }
    }
}
