/*
 * Plays seeded random runs of script calls and host messages against the real SDKProxy and against
 * FacadeRules, a second statement of the same behaviour. Play sets both sides to a common start,
 * then lets Act apply one step to each and compares what the scripts heard, which host calls were
 * made and the login account. Query and Verify also compare their own results, since an answer or
 * a web request appears in none of those records. The Lua world, the web server and the SeededHost
 * are shared by all seeds, so state that a run leaves behind must be cleared at the start of Play.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Launcher;
using Lanes.Peers;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

/// <summary>
/// The store facade driven with seeded calls of the scripts and seeded answers of a host, beside its rules written
/// out once more on their own. Where our facade reads them otherwise, on purpose:
/// <list type="bullet">
/// <item>The verification's values are percent-encoded into its address, and its failure's message is written as a
/// JSON text, as the account client does.</item>
/// </list>
/// </summary>
public sealed class StrangerFacadeTests : IDisposable
{
    /// <summary>
    /// "none" stands for no callback: Act turns it into nil for Lua and null for the rules. "again"
    /// calls Pay from inside its own handler, which tests a callback that re-enters the facade.
    /// </summary>
    private static readonly string[] Callbacks = ["cb1", "cb2", "again", "none"];
    /// <summary>
    /// Act holds each of these messages to the one rule LoginAnswer, so they must behave alike.
    /// </summary>
    private static readonly string[] LoginAnswers =
    [
        "OnJava2CSLoginCallBack",
        "OnOC2CSLoginCallBack",
        "OnFB2CSLoginCallBack",
    ];
    /// <summary>
    /// These names are both the keys of the SeededHost's answers and the cases of Query. A name
    /// added here without a case there would fall to the last arm and ask GetJavaParams.
    /// </summary>
    private static readonly string[] Queries =
    [
        "getBatteryState",
        "getAdAppid",
        "isDeviceNotch",
        "getDeviceInfo",
        "getJavaParams",
    ];
    private static readonly string[] Channels = ["110029", "110030", "110031", "110032", "100001", "300001", ""];

    private readonly LuaWorld client = new();
    private readonly WebServer platform = new();
    private readonly SeededHost host = new();
    private const string TokenMark = "tokenSecret";
    /// <summary>
    /// Entry i here is heard[i + 1] of the Lua side, already converted. It has to be cleared
    /// whenever Lua gets a new heard table, or Heard would skip the first entries of the new one.
    /// </summary>
    private readonly List<string> ours = [];
    /// <summary>
    /// Only grows, so Verify compares it with a reading taken before its call instead of expecting
    /// a fixed number.
    /// </summary>
    private int verdictsLogged;

    public StrangerFacadeTests()
    {
        VerDataManager.PlatfromUrl = platform.Url;
        PlatformServices.Host = host;
        AndroidMediator.Init();
        Debuger.LogDelegate += Count;
        // show marks strings with 's' and tables with 't', so that the string "nil" arrives as
        // "snil" and differs from a real nil; Shown takes the marks off again. select('#', ...)
        // counts nil arguments too, even trailing ones. An entry is recorded before 'again' pays,
        // so whatever the nested call causes comes after it. bare lacks the notification functions
        // that sdkLua has.
        client.Run(
            """
            sdk = Client.SDKProxy.Instance
            heard = {}
            local function show(v)
                if v == nil then return 'nil' end
                if type(v) == 'table' then return 't' .. tostring(rawget(v, 'name')) end
                if type(v) == 'string' then return 's' .. v end
                return tostring(v)
            end
            local function make(name)
                return function(...)
                    local entry = { name }
                    for i = 1, select('#', ...) do entry[#entry + 1] = show((select(i, ...))) end
                    heard[#heard + 1] = entry
                    if name == 'again' then sdk:Pay(cb1, 'again') end
                end
            end
            cb1, cb2, again = make('cb1'), make('cb2'), make('again')
            sdkLua = { name = 'sdkLua', SDKLogoutNotify = make('SDKLogoutNotify'),
                ResetNotification = make('ResetNotification'), IOSShareResult = make('IOSShareResult') }
            bare = { name = 'bare' }
            logic = { name = 'logic' }
            """
        );
    }

    public void Dispose()
    {
        // The handler comes off before the client and the server go, so that nothing logged while
        // they close reaches this finished test.
        Debuger.LogDelegate -= Count;
        client.Dispose();
        platform.Dispose();
    }

    [Fact]
    public void SeededCallsAndAnswersGoAsTheRulesSayWithOurReadings()
    {
        for (int seed = 1; seed <= 120; seed++)
            Play(seed);

        // Every token begins alike, so that one look finds any of them.
        client.AssertNeverLogged([TokenMark]);
    }

    private void Play(int seed)
    {
        // Every choice of a run comes from this one generator in a fixed order. An added or moved
        // draw therefore changes everything that follows it for the same seed.
        var random = new Random(seed);
        string channel = Channels[random.Next(Channels.Length)];
        // Both host members are delegates that look at the SeededHost when asked, so a new Seed in
        // the middle of a run reaches the rules and the facade together. Copied values would go
        // stale at the first query step.
        var rules = new FacadeRules(channel, "g" + seed, platform.Url)
        {
            HostAnswer = host.Answer,
            HostFails = () => host.Failing,
            SocialLoginError = DesktopHost.Unavailable("Social login"),
        };
        // Mirrors the Lua function 'again', which pays once more as soon as it has been heard.
        rules.AfterHeard = function =>
        {
            if (function == "again")
                rules.Pay("cb1", "again");
        };
        var sdk = SDKProxy.Instance;
        client.Step(2); // what the last seed left on its way
        (sdk.currentChannel, sdk.gameID, sdk.loginAccount) = (channel, rules.GameId, "");
        // The nil calls replace the tables and callbacks of the previous seed, to match a fresh
        // FacadeRules. heard is emptied last, after anything these calls may report, and the
        // host's record is cleared below for the same reason.
        client.Run("sdk:SetLuaTable(nil) sdk:SetSDKLogicTable(nil) sdk:DoLogin(nil, '') sdk:Pay(nil, '') heard = {}");
        ours.Clear();
        rules.HostCalls.Clear();
        host.Calls.Clear();
        host.Seed(random);
        var steps = new List<string>();

        // Comparing after every step stops at the first difference, and the message lists the
        // steps that led to it.
        for (int step = 0; step < 30; step++)
        {
            string done = Act(random, rules, seed);
            steps.Add(done);
            string context = $"seed {seed}, channel {channel}, after [{string.Join(" ; ", steps)}]";
            var heard = Heard();
            Assert.True(
                rules.Heard.SequenceEqual(heard),
                $"{context}: heard [{string.Join(" | ", heard)}], the rules [{string.Join(" | ", rules.Heard)}]"
            );
            Assert.True(
                rules.HostCalls.SequenceEqual(host.Calls),
                $"{context}: host [{string.Join(" | ", host.Calls)}], the rules [{string.Join(" | ", rules.HostCalls)}]"
            );
            Assert.True(rules.LoginAccount == sdk.loginAccount, $"{context}: account {sdk.loginAccount}");
        }
    }

    /// <summary>One call of the scripts or one answer of the host, on both sides.</summary>
    private string Act(Random random, FacadeRules rules, int seed)
    {
        // The callback and the text are drawn for every step, including kinds that use neither.
        string callback = Callbacks[random.Next(Callbacks.Length)];
        string? ruleCallback = callback == "none" ? null : callback;
        string luaCallback = callback == "none" ? "nil" : callback;
        // Lua is given the raw text, while the rules get it after Roundtrip, as it looks once it
        // has passed through UTF-8. Without that, a lone surrogate would differ between the sides
        // although the facade did nothing wrong.
        string? text = Text(random);
        client.Lua.Global.Set("arg", text);
        text = Roundtrip(text);

        switch (random.Next(12))
        {
            case 0:
                // "google" and "Google " miss the exact name by case and by a trailing space, so a
                // looser comparison on one side shows up.
                string? selector = random.Next(3) switch
                {
                    0 => "Google",
                    1 => random.Next(2) == 0 ? "google" : "Google ",
                    _ => text,
                };
                client.Lua.Global.Set("arg", selector);
                client.Run($"sdk:DoLogin({luaCallback}, arg)");
                rules.DoLogin(ruleCallback, selector);
                return $"DoLogin({callback}, {ScriptValue.Show(selector)})";
            case 1:
                client.Run($"sdk:Pay({luaCallback}, arg)");
                rules.Pay(ruleCallback, text);
                return $"Pay({callback}, {ScriptValue.Show(text)})";
            case 2:
                string answer = LoginAnswers[random.Next(LoginAnswers.Length)];
                Send(answer, text, () => rules.LoginAnswer(text));
                return $"{answer}({ScriptValue.Show(text)})";
            case 3:
                Send("OnPay", text, () => rules.OnPay(text));
                return $"OnPay({ScriptValue.Show(text)})";
            case 4:
                switch (random.Next(4))
                {
                    case 0:
                        Send("OnLogout", null, rules.OnLogout);
                        return "OnLogout";
                    case 1:
                        Send("ResetNotification", null, rules.ResetNotification);
                        return "ResetNotification";
                    case 2:
                        Send("OnShareSuccess", text, () => rules.OnShareSuccess(text));
                        return "OnShareSuccess";
                    default:
                        Send("OnShareCancel", text, () => rules.OnShareCancel(text));
                        return "OnShareCancel";
                }
            case 5:
                // Covers a table with the notification functions, one without them and none at
                // all. The rules cannot look into a Lua table, so they are told which it is.
                string table = new[] { "sdkLua", "bare", "nil" }[random.Next(3)];
                client.Run($"sdk:SetLuaTable({table})");
                (rules.SdkLua, rules.SdkLuaHasFunctions) = (table == "nil" ? null : table, table == "sdkLua");
                return "SetLuaTable " + table;
            case 6:
                string logic = random.Next(3) == 0 ? "nil" : "logic";
                client.Run($"sdk:SetSDKLogicTable({logic})");
                rules.SdkLogic = logic == "nil" ? null : logic;
                return "SetSDKLogicTable " + logic;
            case 7:
                string query = Queries[random.Next(Queries.Length)];
                // Fresh answers are drawn just before the question. They and the Failing flag stay
                // in force for the steps after it, not just for this query.
                host.Seed(random);
                Query(rules, query);
                return "query " + query;
            case 8:
                // The rule takes no arguments: whatever the script passes to Logout must make no
                // difference.
                client.Run("sdk:Logout(nil, arg)");
                rules.Logout();
                return "Logout";
            case 9:
                Verify(random, rules, ruleCallback, luaCallback, seed);
                return $"OnLoginCallback({callback})";
            case 10:
                // The rules are called in the same order as the script makes its calls, because
                // the host records are compared as sequences.
                client.Run("sdk:AppsFlyerLogEvent(arg) sdk:OpenStoreReview()");
                rules.AppsFlyerLogEvent(text);
                rules.OpenStoreReview();
                return "AppsFlyerLogEvent, OpenStoreReview";
            default:
                // No rule is called for this step, so the comparison in Play also proves that none
                // of these functions tells the callback or the host anything.
                Assert.Equal(
                    ("1", "0", "0", false, ""),
                    (
                        client.Eval<string>("sdk:JoinZXGroup(arg, arg)"),
                        client.Eval<string>("sdk:ShareScreenShot(arg, arg, arg)"),
                        client.Eval<string>("sdk:ShareScreenShotIOS(arg, nil)"),
                        client.Eval<bool>("sdk:IsInstallTap()"),
                        client.Eval<string>("sdk:GetMarloProperties(arg)")
                    )
                );
                client.Run("sdk:Share(cb1, arg) sdk:Report(cb1, arg) sdk:IOSStorePayCallBack(arg) sdk:CloseSplash()");
                return "fixed answers";
        }
    }

    private void Query(FacadeRules rules, string method)
    {
        object? ours = method switch
        {
            "getBatteryState" => client.Eval<long>("sdk:GetBatteryLevel()"),
            "getAdAppid" => client.Eval<string>("sdk:GeAdAppid()"),
            "isDeviceNotch" => client.Eval<bool>("sdk:IsNotch()"),
            "getDeviceInfo" => client.Eval<string>("sdk:GetDeviceInfo()"),
            _ => client.Eval<string>("sdk:GetJavaParams()"),
        };
        // The battery level is widened to long because Lua's integer is read as one, and Equals on
        // a boxed int and a boxed long is false even for the same number.
        object? expected = method switch
        {
            "getBatteryState" => (long)rules.GetBatteryLevel(),
            "getAdAppid" => rules.GeAdAppid(),
            "isDeviceNotch" => rules.IsNotch(),
            "getDeviceInfo" => rules.GetDeviceInfo(),
            _ => rules.GetJavaParams(),
        };
        Assert.True(
            Equals(expected, ours),
            $"{method} answered {ScriptValue.Show(host.Answer(method))}: ours {ours}, the rules {expected}"
        );
    }

    /// <summary>
    /// Hands the facade a login that may lack fields, hold wrong types or be no JSON at all, then
    /// follows the verification request through to its verdict. The wait at the end matters: a
    /// verdict still on its way would land in a later step and be blamed on that.
    /// </summary>
    private void Verify(Random random, FacadeRules rules, string? callback, string luaCallback, int seed)
    {
        // The closing "+/" changes under percent-encoding, so each token exercises the encoding of
        // the address.
        string token = $"{TokenMark}{seed}x{random.Next(1000)}+/";
        var login = new JsonObject();
        if (random.Next(8) != 0)
            login["openID"] = random.Next(4) == 0 ? JsonValue.Create(7) : Text(random) ?? "";
        if (random.Next(8) != 0)
            login["token"] = token;
        if (random.Next(6) != 0)
            login["channelGame"] = Text(random) ?? "";
        if (random.Next(6) != 0)
            login["channelNo"] = random.Next(5) == 0 ? JsonValue.Create(true) : JsonValue.Create("n" + seed);
        string json = random.Next(10) == 0 ? "not json" : login.ToJsonString();
        string body = random.Next(2) == 0 ? "{\"errorCode\":0,\"data\":\"ok\"}" : "{\"errorCode\":3}";
        bool fails = random.Next(4) == 0;
        platform.Map("/sdk/marlo/marlologin", _ => fails ? Reply.NotFound : Reply.Text(body));
        // Both counts are taken before the call, so that the waits below react only to what this
        // call brings.
        int before = platform.Requests.Length;
        int verdicts = Verdicts();
        client.Lua.Global.Set("login", json);

        client.Run($"sdk:OnLoginCallback(login, {luaCallback})");
        // False means that the rules expect no request, so there is nothing to wait for; Play
        // still compares what was heard.
        if (!rules.OnLoginCallback(Roundtrip(json), callback))
            return;

        // Answers of a frame ago arrive first; the verdict comes once the platform has answered.
        rules.Frame();
        client.StepUntil(() => platform.Requests.Length > before);
        Request request = Assert.Single(platform.Requests[before..]);
        // The facade sends encoded values and the rules write them plain, so the address is
        // decoded before the two are compared.
        Assert.Equal(rules.Requests[^1], Decoded(platform.Url + request.Target));
        if (fails)
            rules.VerificationFailed();
        else
            rules.VerificationReply(body);
        // Without a callback nothing reaches heard, and the log line is the only sign that the
        // verdict has come. Otherwise the wait ends at the expected count or beyond it, which
        // leaves a surplus call for Play to report.
        if (NoOneHears(rules))
            client.StepUntil(() => Verdicts() > verdicts);
        else
            client.StepUntil(() => client.Eval<int>("#heard") >= rules.Heard.Count);
    }

    private int Verdicts() => verdictsLogged;

    private void Count(string text)
    {
        if (text.Contains("平台服登录验证", StringComparison.Ordinal))
            verdictsLogged++;
    }

    /// <summary>
    /// One of the two callbacks is enough for the verdict to be heard by the scripts.
    /// </summary>
    private static bool NoOneHears(FacadeRules rules) => rules.PlatformCallback == null && rules.LoginCallback == null;

    // The platform's address with each value decoded, as the rules fill it.
    private static string Decoded(string address) =>
        address.Split('?', 2) is [var path, var query]
            ? path + "?" + string.Join('&', query.Split('&').Select(pair => Uri.UnescapeDataString(pair)))
            : address;

    private static void Send(string message, string? text, Action rule)
    {
        SceneObject.SendMessageTo(SDKProxy.ReceiverName, message, text);
        rule();
    }

    // The scripts' record only grows within a seed, so only what is new is read.
    private List<string> Heard()
    {
        // Lua counts from 1, hence heard[i + 1]. The list itself is returned, not a copy.
        int count = client.Eval<int>("#heard");
        for (int i = ours.Count; i < count; i++)
        {
            string[] entry = client.Eval<string[]>($"heard[{i + 1}]");
            ours.Add(ScriptValue.Call(entry[0], [.. entry[1..].Select(Shown)]));
        }
        return ours;
    }

    /// <summary>
    /// Undoes the marks of the Lua function show: "nil" becomes null, "snil" the text "nil", and
    /// "tlogic" the table named logic.
    /// </summary>
    private static object? Shown(string value) =>
        value switch
        {
            "nil" => null,
            ['t', .. var name] => new ScriptValue.Table(name),
            ['s', .. var text] => text,
            _ => value,
        };

    /// <summary>
    /// Ten of the twelve draws are awkward on purpose: null, empty, quotes and backslashes,
    /// characters outside ASCII, half a surrogate pair, 70,000 characters, percent signs, line
    /// breaks with a NUL, JSON inside a text, and a provider's name. The other two give an ordinary
    /// short text.
    /// </summary>
    private static string? Text(Random random) =>
        random.Next(12) switch
        {
            0 => null,
            1 => "",
            2 => "a\"b\\c'd",
            3 => "é漢😀",
            4 => "\ud800half",
            5 => new string('x', 70_000),
            6 => "0%%error",
            7 => "line\r\nbreak\0nul",
            8 => "{\"openID\":\"o\"}",
            9 => "Facebook",
            _ => "t" + random.Next(100),
        };

    private static string? Roundtrip(string? text) =>
        text is null ? null : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    /// <summary>A host whose answers the seed chooses, and which fails some calls as a host without the method does.</summary>
    private sealed class SeededHost : IAppHost
    {
        /// <summary>
        /// Mixes usable answers with near misses for numbers and flags: surrounding spaces, a sign,
        /// an empty second part, other letter case, and 99999999999, which is beyond an int.
        /// </summary>
        private static readonly string?[] Answers =
        [
            null,
            "",
            "85|charging",
            " 42 ",
            "+7|",
            "-3",
            "abc",
            "99999999999",
            "1",
            "TRUE",
            "true ",
            "0",
            "é漢",
        ];

        private readonly Dictionary<string, string?> answers = [];
        public bool Failing { get; private set; }

        public List<string> Calls { get; } = [];

        /// <summary>
        /// Replaces the answer of every query at once and lets the host fail for about one seeding
        /// in five.
        /// </summary>
        public void Seed(Random random)
        {
            Failing = random.Next(5) == 0;
            foreach (var method in Queries)
                answers[method] = Answers[random.Next(Answers.Length)];
        }

        /// <summary>
        /// Reads an answer without recording a call, so the rules and the failure messages can look
        /// at it without disturbing the comparison of Calls.
        /// </summary>
        public string? Answer(string method) => answers.GetValueOrDefault(method);

        public string? Call(string method, object?[] args)
        {
            // Recorded before the failure is thrown, so a failed call counts as made and the rules
            // have to list it too.
            Calls.Add(ScriptValue.Call(method, args));
            if (Failing)
                throw new InvalidOperationException("The host has no such method.");
            return answers.GetValueOrDefault(method);
        }
    }
}
