/*
 * Drives the platform layer from Lua as the game scripts do, and checks what comes back through
 * the script callback, the log and the files on disk. A test sends a request through `sdk`, steps
 * the client's frames until `hear` has stored the reply in the global `answer`, then reads that
 * global back. Login verification runs against a loopback server, so the address sent and the
 * reply taken are both seen. Tests set up the host, channel and server address through static or
 * shared objects, and do so before the call that reads them.
 */
using System.Net;
using System.Net.Sockets;
using Game.Launcher;
using Lanes.Peers;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class SDKProxyTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test and each data row, so `answer` starts as nil and a
    /// non-null value proves that `hear` ran.
    /// </summary>
    private readonly TestClient client = TestClient.StartBare(
        """
        sdk = Client.SDKProxy.Instance
        function hear(logic, text) answer = text end
        """
    );

    [Theory]
    [InlineData("sdk:Pay(hear, '{}')", "\"errorCode\":-1")]
    [InlineData("sdk:DoLogin(hear, 'Google')", "\"errorCode\":-1")]
    [InlineData("sdk:DoLogin(hear, 'Facebook')", "0%%Social login is not available")]
    public void WhatADesktopCannotDoFailsOnALaterFrame(string request, string failure)
    {
        client.AllowError("[Facebook] >>>").Lua(request);
        // Still nil here: the callback must not run inside the call that asked for it. The one
        // step below has to be enough to deliver it.
        Assert.Null(client.Eval<string>("answer"));

        client.Step();

        Assert.Contains(failure, client.Eval<string>("answer"));
    }

    [Fact]
    public void TheDesktopDescribesItselfAndQuits()
    {
        // The quotes in the model would break the JSON if they were not escaped, and the decode
        // would then fail.
        client.Device.Model = "Bench \"7\"";
        Assert.Equal("Bench \"7\"", client.Eval<string>("require('rapidjson').decode(sdk:GetDeviceInfo()).model"));

        // Both calls share one chunk, so the quit is reached only if the unsupported call logs its
        // error without raising one in Lua.
        client.AllowError("无法调用方法 ------>OpenStoreReview").Lua("sdk:OpenStoreReview() sdk:QuitGameAlone()");

        Assert.Single(client.Errors);
        Assert.True(App.QuitRequested);
    }

    /// <summary>
    /// The host gives the same answer to every method, so each row goes through both readers.
    /// "85|charging" yields 85 and no notch, an empty text falls back to 100, and "TRUE" shows that
    /// the notch answer is read whatever its case.
    /// </summary>
    [Theory]
    [InlineData("85|charging", 85, false)]
    [InlineData("", 100, false)]
    [InlineData("TRUE", 100, true)]
    public void AHostsAnswersAreRead(string answer, int battery, bool notch)
    {
        PlatformServices.Host = new FixedHost(answer);
        AndroidMediator.Init();

        Assert.Equal((battery, notch), (SDKProxy.Instance.GetBatteryLevel(), SDKProxy.Instance.IsNotch()));
    }

    [Fact]
    public void AChannelLoginIsVerifiedWithEncodedValuesAndItsTokenIsNotLogged()
    {
        using var platform = new TcpListener(IPAddress.Loopback, 0);
        platform.Start();
        VerDataManager.PlatfromUrl = $"http://{platform.LocalEndpoint}";
        (SDKProxy.Instance.currentChannel, SDKProxy.Instance.gameID) = (ChannelDef.MARLO_IOS, "7");

        client.Lua(
            """sdk:OnLoginCallback('{"openID":"a&b=c","token":"secret+","channelGame":"g","channelNo":"#"}', hear)"""
        );
        // Frames must run until a connection is waiting, because accepting blocks this thread and
        // no frame could run meanwhile.
        client.StepUntil(platform.Pending);
        using TcpClient caller = platform.AcceptTcpClient();
        string? request = new StreamReader(caller.GetStream()).ReadLine();
        // The length must match the body, whose 15 bytes are exactly `{"errorCode":0}`.
        caller.GetStream().Write("HTTP/1.1 200 OK\r\nContent-Length: 15\r\n\r\n{\"errorCode\":0}"u8);
        client.StepUntil("answer");

        Assert.Equal("""{"errorCode":0}""", client.Eval<string>("answer"));
        // The space at the end closes the request target, so nothing may follow `channelNo`. The
        // values arrive encoded: & as %26, = as %3D, + as %2B and # as %23.
        Assert.Contains(
            "/sdk/marlo/marlologin?game=7&channel=110030&openId=a%26b%3Dc&token=secret%2B&channelGame=g&channelNo=%23 ",
            request
        );
        string[] written =
        [
            .. client.Log,
            .. Directory.GetFiles(Path.Combine(client.DataFolder, "Log")).Select(File.ReadAllText),
        ];
        // Searching for "secret" without its plus sign finds the token both raw and encoded.
        Assert.DoesNotContain(written, line => line.Contains("secret"));
    }

    // A byte now and then is never silence: without a floor the verdict would wait for as long as the server went on.
    [Fact]
    public void AVerdictThatTricklesInFails()
    {
        using var platform = new WebServer();
        VerDataManager.PlatfromUrl = platform.Url;
        SDKProxy.Instance.currentChannel = ChannelDef.MARLO_IOS;
        const string VerifyPath = "/sdk/marlo/marlologin";
        platform.Fail(VerifyPath, Fault.Trickle);
        var clock = new SteppedClock();
        WebRequest.Instance.Clock = clock;

        client
            .AllowError("平台服")
            .Lua("""sdk:OnLoginCallback('{"openID":"a","token":"t","channelGame":"g","channelNo":"n"}', hear)""");
        var pace = new ServerPace(platform, VerifyPath, clock, TimeSpan.FromSeconds(5));
        // The condition runs repeatedly while stepping, which is what keeps the server's pace and
        // the stepped clock moving together until the verdict arrives.
        client.StepUntil(() =>
        {
            pace.Follow();
            return client.Eval<string>("answer") is not null;
        });

        Assert.StartsWith("Request too slow", client.Eval<string>("require('rapidjson').decode(answer).errorMsg"));
    }

    // Only the publisher's four channels name a channel game and number; another channel's template takes four values,
    // and its login need not bring the other two.
    [Fact]
    public void AChannelThatTheScriptsGaveATemplateIsVerifiedWithTheFirstFourValues()
    {
        using var platform = new WebServer();
        platform.Map("/verify", _ => Reply.Text("""{"errorCode":0}"""));
        (SDKProxy.Instance.currentChannel, SDKProxy.Instance.gameID) = (ChannelDef.VORN_ANDROID, "7");
        // Filled in order, the template gets game 7, channel 100001, open ID a and token t.
        VNPlatDefine.PLAT_LOGIN_VERIFY[ChannelDef.VORN_ANDROID] =
            platform.Url + "/verify?game={0}&channel={1}&openId={2}&token={3}";

        client.Lua("""sdk:OnLoginCallback('{"openID":"a","token":"t"}', hear)""");
        client.StepUntil("answer");

        Assert.Equal("""{"errorCode":0}""", client.Eval<string>("answer"));
        Assert.Equal("/verify?game=7&channel=100001&openId=a&token=t", Assert.Single(platform.Requests).Target);
    }

    [Theory]
    [InlineData("""{"openID":"a","token":"t"}""", "100001")]
    [InlineData("""{"openID":"a"}""", "'token'")]
    public void AFailedVerificationReachesTheScriptAsJson(string login, string reason)
    {
        SDKProxy.Instance.currentChannel = ChannelDef.VORN_ANDROID;

        // The verdict is decoded in the same chunk as the call, so this failure must call back at
        // once, with no frame between.
        client
            .AllowError("平台服")
            .Lua($"sdk:OnLoginCallback('{login}', hear) verdict = require('rapidjson').decode(answer)");

        Assert.Equal(-1, client.Eval<int>("verdict.errorCode"));
        Assert.Contains(reason, client.Eval<string>("verdict.errorMsg"));
    }

    [Fact]
    public void ARepeatedCrashIsWrittenOnceWithItsTag()
    {
        SDKProxy.Instance.InitCrashReporter(42);

        // Each pass creates a new exception, so repeats have to be recognised by content and not
        // by object identity.
        for (int i = 0; i < 3; i++)
            EngineLog.Exception(new InvalidOperationException("boom"));

        client.AllowError("boom");
        string report = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(client.DataFolder, "Crashes"))));
        Assert.Contains("数据版本号:42", report);
        Assert.Contains("boom", report);
    }

    public void Dispose() => client.Dispose();

    private sealed class FixedHost(string answer) : IAppHost
    {
        public string Call(string method, object?[] args) => answer;
    }
}
