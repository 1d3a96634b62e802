using Game.Launcher;
using Lanes.Peers;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

public sealed class AccountTests : IDisposable
{
    private const string Password = "a&b=c#d+e 密码";
    private const string FirstPassword = "旧&#1 口令";
    private const string Identity = "11010119900307441X";
    private const string Phone = "+8613800000000";
    private const string Accepted = "\"errorCode\":0";
    private const string FailureText = "\r\n                {\"errorCode\": -1,\"errorMsg\": \"";

    private readonly LuaWorld client = new();
    private readonly WebServer server = new();
    private readonly AccountService service;
    private readonly PhoneHost phone = new();

    public AccountTests()
    {
        service = new AccountService(server);
        PlatformServices.Host = phone;
        Configure(server.Url);
        SDKProxy.Instance.SetChannel();

        // A request is a table whose missing keys stand for empty texts.
        client.Run(
            $$"""
            json, account, phone = require "rapidjson", {}, "{{Phone}}"
            password, first = "{{Password}}", "{{FirstPassword}}"
            Client.VNSDK.CreateInstance()
            sdk = Client.VNSDK.instance
            sdk:SetVNLuaTable(account)
            function done(self, ...)
                assert(self == account and answer == nil)
                answer = { ... }
                for i, value in ipairs(answer) do answer[i] = tostring(value) end
            end
            function call(operation, request)
                for key in ("plat_id password google_uid apple_uid facebook_uid sdk_token account verifyCode platID name "
                    .. "shenfenzhenghao oldPWD newPWD phoneNum PWD uId token"):gmatch("%S+") do
                    request[key] = request[key] or ""
                end
                sdk[operation](sdk, done, json.encode(request))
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
    public void APlayerRegistersResetsCertifiesAndLogsIn()
    {
        SDKProxy.Instance.currentChannel = "110026";
        Assert.Equal("false", Call("GetVerifyCode", "account = phone, verifyType = 1")[0]);
        const string Registration = "account = phone, password = first, registerType = 1, verifyCode = ";
        Assert.DoesNotContain(Accepted, Call("Register", Registration + "'wrong'")[0]);
        Assert.Contains(Accepted, Call("Register", Registration + Code(Phone))[0]);
        Assert.Equal(["reportRegister(False)", "reportRegister(True)"], phone.Calls);
        Assert.Contains(Accepted, Call("Login", "plat_id = phone, password = first")[0]);
        Assert.Equal((Phone, "5000001000"), LoggedIn);

        Call("GetVerifyCode", "account = phone, verifyType = 4");
        Assert.Contains(
            Accepted,
            Call("ResetPWD", "platID = phone, password = password, verifyCode = " + Code(Phone))[1]
        );
        Assert.Contains(
            Accepted,
            Call("DoCertification", $"platID = phone, name = '张 三', shenfenzhenghao = '{Identity}'")[0]
        );
        Assert.Equal("张 三", service.RealNameOf(Phone));

        // The old password no longer opens the account, and a refused login sets no account id.
        SDKProxy.Instance.loginAccountID = "";
        Assert.DoesNotContain(Accepted, Call("Login", "plat_id = phone, password = first")[0]);
        Assert.Equal((Phone, ""), LoggedIn);
        Assert.Contains(Accepted, Call("Login", "plat_id = phone, password = password")[0]);
        Assert.Equal((Phone, "5000001000"), LoggedIn);

        SDKProxy.Instance.currentChannel = "110027";
        Call("GetVerifyCode", "account = 'a+b@example.org', verifyType = 2");
        Call("Register", "account = 'a+b@example.org', registerType = 2, verifyCode = 'wrong'");
        Call("Register", "account = 'a+b@example.org', registerType = 2, verifyCode = " + Code("a+b@example.org"));
        client.Run("sdk:ReportLogout('7', 'Ann', 12)");
        Assert.Equal(["reportRegister(a+b@example.org)", "reportLogout(7, Ann, 12)"], phone.Calls[2..]);
        AssertNoSecretIsLogged();
    }

    [Fact]
    public void AGuestLogsInAndBindsAPhoneAndSocialIdentities()
    {
        string[] guest = Await("sdk:FastLogin(done)");
        Assert.Equal(["true", "5000000000", guest[2], "5000001000", "918273645", "ok"], guest);
        Assert.Equal(("5000000000", "5000001000"), LoggedIn);
        Assert.Equal(guest, Await($"sdk:FastLoginToPlatBuyAccount(done, '5000000000', '{guest[2]}')"));
        Assert.Equal(
            ["false", "", "", "", "", "refused"],
            Await("sdk:FastLoginToPlatBuyAccount(done, '5000000000', 'x')")
        );

        const string Guest = "plat_id = '5000000000', ";
        Call("GetVerifyCode", Guest + $"account = phone, verifyType = 5, pwd = '{guest[2]}'");
        string binding =
            Guest + $"phoneNum = phone, oldPWD = '{guest[2]}', newPWD = password, verifyCode = {Code(Phone)}";
        Assert.Equal(["true", "ok"], Call("BindPhone", binding));
        Assert.Equal(["false", "refused"], Call("BindPhone", binding));

        // Each identity in turn outranks those before it.
        string identities = Guest;
        foreach (string network in (string[])["Google", "Apple", "Facebook"])
        {
            string token = AccountService.SocialToken(network);
            Assert.Equal(["true", "ok"], Call("Bind" + network, Guest + $"PWD = password, token = '{token}'"));
            identities += $"{network.ToLowerInvariant()}_uid = '{network}', ";
            Assert.Contains(Accepted, Call("Login", identities + $"sdk_token = '{token}'")[0]);
            Assert.Equal("Google", LoggedIn.Account);
        }
        AssertNoSecretIsLogged(guest[2]);
    }

    // The account exists once the platform has made it, so it is reported; the host's empty answer is then the password
    // that the login sends, and the platform refuses it.
    [Fact]
    public void AGuestWhosePasswordCannotBeDecryptedIsReportedAndLogsInWithAnEmptyOne()
    {
        SDKProxy.Instance.currentChannel = ChannelDef.MARLO;
        phone.CanDecrypt = false;

        Assert.Equal(["false", "", "", "", "", "refused"], Await("sdk:FastLogin(done)"));
        Assert.Equal(["reportRegister(5000000000)"], phone.Calls);
        Assert.Equal("", server.Requests.Last()["token"]);
    }

    [Theory]
    [InlineData("down")]
    [InlineData("unset")]
    [InlineData("<html>\"Bad\" gateway</html>")]
    [InlineData("")]
    [InlineData("[0]")]
    [InlineData("""{"errorCode": "0"}""")]
    [InlineData("""{"errorCode": 0, "\uD800rrorCode": 0}""")] // A name that holds half a character.
    public void EveryOperationCallsBackWithItsFailure(string trouble)
    {
        if (trouble is "down" or "unset")
            Configure(trouble == "down" ? WebServer.DeadUrl : "");
        foreach (string path in service.Paths)
            server.Map(path, _ => Reply.Text(trouble));
        const string Request =
            "plat_id = phone, password = password, PWD = password, oldPWD = password, registerType = 1, verifyType = 1, "
            + $"shenfenzhenghao = '{Identity}'";

        foreach (string operation in (string[])["Login", "Register", "DoCertification"])
        {
            Assert.StartsWith(FailureText, Assert.Single(Call(operation, Request)));
            Assert.NotEqual("", client.Eval<string>("json.decode(answer[1]).errorMsg"));
        }
        foreach (string operation in (string[])["GetVerifyCode", "ResetPWD"])
            Assert.True(Call(operation, Request) is ["true", not ""]);
        foreach (string operation in (string[])["BindPhone", "BindGoogle", "BindApple", "BindFacebook"])
            Assert.True(Call(operation, Request) is ["false", not ""]);
        foreach (
            string login in (string[])["sdk:FastLogin(done)", "sdk:FastLoginToPlatBuyAccount(done, phone, password)"]
        )
            Assert.True(Await(login) is ["false", "", "", "", "", not ""]);
        AssertNoSecretIsLogged();
    }

    // The mark is no part of the reply, which says what it would say without one.
    [Fact]
    public void AReplyAfterAByteOrderMarkIsRead()
    {
        service.MarksItsReplies = true;

        string[] guest = Await("sdk:FastLogin(done)");
        Assert.Equal(["true", "5000000000", guest[2], "5000001000", "918273645", "ok"], guest);
        Assert.Equal(["false", "refused"], Call("BindPhone", "plat_id = '5000000000', oldPWD = 'wrong'"));
        SDKProxy.Instance.loginAccountID = "";
        client.Lua.Global.Set("reply", Call("Login", $"plat_id = '5000000000', password = '{guest[2]}'")[0]);
        Assert.Equal(0, client.Eval<long>("json.decode(reply).errorCode"));
        Assert.Equal(("5000000000", "5000001000"), LoggedIn);
    }

    // A player who logs in again while the first login is on its way is the one whom the facade keeps, whichever reply
    // comes last: the id of one account must not stand beside the name of another.
    [Fact]
    public void ALoginOvertakenByAnotherLeavesTheFacadeWithTheLaterAccount()
    {
        const string LoginPath = "/sdk/orbix/orbixlogin";
        string[] first = Await("sdk:FastLogin(done)");
        string[] second = Await("sdk:FastLogin(done)");
        Assert.NotEqual(first[3], second[3]);
        server.Fail(LoginPath, Fault.Late, times: 1);
        client.Run("replies = {}; function done(self, reply) table.insert(replies, reply) end");

        client.Run($"call('Login', {{ plat_id = '{first[1]}', password = '{first[2]}' }})");
        client.StepUntil(() => server.Requests.Count(request => request.Path == LoginPath) == 3);
        client.Run($"call('Login', {{ plat_id = '{second[1]}', password = '{second[2]}' }})");
        client.StepUntil("replies[1]");
        server.Heal();
        client.StepUntil("replies[2]");

        Assert.Equal((second[1], second[3]), LoggedIn);
    }

    // A guest login answered while a named one waits takes the facade with its own id, which the named reply leaves.
    [Fact]
    public void ALoginOvertakenByAGuestLoginLeavesTheFacadeWithTheGuest()
    {
        const string LoginPath = "/sdk/orbix/orbixlogin";
        string[] named = Await("sdk:FastLogin(done)");
        server.Fail(LoginPath, Fault.Late, times: 1);
        client.Run($"call('Login', {{ plat_id = '{named[1]}', password = '{named[2]}' }})");
        client.StepUntil(() => server.Requests.Count(request => request.Path == LoginPath) == 2);

        string[] guest = Await("sdk:FastLogin(done)");
        Assert.NotEqual(named[3], guest[3]);
        server.Heal();
        Assert.Contains(Accepted, Await("")[0]);

        Assert.Equal((guest[1], guest[3]), LoggedIn);
    }

    // A byte now and then is never silence: without a floor the login would wait for as long as the server went on.
    [Fact]
    public void AReplyThatTricklesInFailsWithinSeconds()
    {
        var clock = new SteppedClock();
        WebRequest.Instance.Clock = clock;
        const string LoginPath = "/sdk/orbix/orbixlogin";
        server.Fail(LoginPath, Fault.Trickle);

        client.Run("answer = nil; call('Login', { plat_id = phone, password = password })");
        var pace = new ServerPace(server, LoginPath, clock, TimeSpan.FromSeconds(5));
        client.StepUntil(() =>
        {
            pace.Follow();
            return client.Eval<bool>("answer ~= nil");
        });

        Assert.StartsWith(FailureText, client.Eval<string>("answer[1]"));
    }

    [Fact]
    public void ARequestThatNamesNothingOrASuccessWithoutItsDataFails()
    {
        Assert.StartsWith(FailureText, Call("Login", "")[0]);
        Assert.StartsWith(FailureText, Call("Register", "registerType = 3")[0]);
        Assert.Equal("true", Call("GetVerifyCode", "verifyType = 6")[0]);
        var error = Assert.Throws<LuaException>(() => client.Run("call('Login', { password = 12345 })"));
        Assert.Contains("'password' is not a text", error.Message);
        Assert.Empty(server.Requests);

        server.Map("/other", _ => Reply.Text("""{"errorCode": 0, "errorMsg": "", "data": {"accountId": "1"}}"""));
        client.Run($"Client.VNPlatDefine.URI_PLAT_LOGIN = '{server.Url}/other'");
        Assert.Contains("malformed", Call("Login", "plat_id = phone")[0]);
    }

    [Fact]
    public void AServiceWithoutAPortGetsItsUsualOne()
    {
        VerDataManager.Instance.SetGameConfigData(
            new()
            {
                ["account_url"] = "https://a.example:443/",
                ["key_url"] = "http://k.example/plat/",
                ["account_manage_url"] = "http://m.example:8080/api",
            }
        );

        Assert.Equal("https://a.example:443/plat_login", VNPlatDefine.URI_GET_GUEST_ACCOUNT);
        Assert.Equal("https://a.example:10100/sdk/orbix/orbixlogin", VNPlatDefine.URI_PLAT_LOGIN);
        Assert.Equal("http://k.example:9999/plat/Plat/plat/fetchkey/", VNPlatDefine.URI_FETCH_KEY);
        Assert.Equal("http://k.example:10130/Plat/plat/checkIdentity/", VNPlatDefine.URI_ID_AUTH);
        Assert.Equal("http://m.example:8080/api/register_email?email={0}", VNPlatDefine.URI_REG_EMAIL_VERIFY);
    }

    private static (string Account, string Id) LoggedIn =>
        (SDKProxy.Instance.loginAccount, SDKProxy.Instance.loginAccountID);

    private static void Configure(string url) =>
        VerDataManager.Instance.SetGameConfigData(
            new()
            {
                ["gameID"] = AccountService.GameId,
                ["channelID"] = "100001",
                ["account_url"] = url,
                ["login_url"] = url,
                ["account_manage_url"] = url,
            }
        );

    private string Code(string contact) => $"'{service.CodeFor(contact)}'";

    private string[] Call(string operation, string fields) => Await($"call('{operation}', {{ {fields} }})");

    private string[] Await(string statement)
    {
        client.Run($"answer = nil; {statement}; assert(answer == nil, 'answered inside the request')");
        client.StepUntil("answer");
        return client.Eval<string[]>("answer");
    }

    private void AssertNoSecretIsLogged(params string[] more) =>
        client.AssertNeverLogged([
            Password,
            FirstPassword,
            Engine.Misc.ConvertUtil.StrSHA1Build(Password),
            Engine.Misc.ConvertUtil.StrSHA1Build(FirstPassword),
            Identity,
            "918273645",
            AccountService.SocialToken(""),
            .. more,
        ]);
}
