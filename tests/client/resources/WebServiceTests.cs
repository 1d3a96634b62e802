using Engine;
using Game.Launcher;
using Lanes.Peers;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class WebServiceTests : IDisposable
{
    private readonly GameServices server = new();
    private readonly TestClient client = TestClient.StartBare();
    private readonly List<string> heard = [];

    public WebServiceTests() => AppConst.AmsUrl = VerDataManager.UpdownUrl = server.Url;

    [Fact]
    public void OnlyAFormIsSentAgainAndEveryTryIsAnswered()
    {
        server.Fail(GameServices.ReportPath, Fault.NotFound, times: 2);
        HttpHelper.Instance.Updown("f", "a&b=c", "中", null, OnAnswer, OnError);
        client.StepUntil(() => heard.Count == 3);
        Assert.Equal(["error", "error", "answer"], heard);
        Assert.Equal(("a&b=c", "中"), (server.Requests[^1]["datax"], server.Requests[^1]["datay"]));

        heard.Clear();
        server.Fail("/silent", Fault.Silence);
        HttpHelper.Instance.POSTData(server.Url + "/silent", "{}", OnAnswer, OnError, maxFailCount: 3, timeout: 1);
        HttpHelper.Instance.GET("no address", OnAnswer, OnError);
        HttpHelper.Instance.GET(WebServer.DeadUrl, OnAnswer, OnError);
        Assert.Empty(heard);
        client.StepUntil(() => heard.Count == 3);
        client.Run(3);
        Assert.Equal(["error", "error", "error"], heard);
    }

    // A service may compare the type's text as it stands, so it is sent exactly so, without the space that the usual
    // writing of a type's parameters puts in.
    [Fact]
    public void AJsonPostSaysItsTypeAndCharsetAsOneWordAndSendsUtf8()
    {
        server.Map("/json", _ => Reply.Text("{}"));
        HttpHelper.Instance.POSTData(server.Url + "/json", """{"name":"中"}""", OnAnswer, OnError);
        client.StepUntil(() => heard.Count == 1);

        Request sent = Assert.Single(server.Requests);
        Assert.Equal(["answer"], heard);
        Assert.Equal(("POST", """{"name":"中"}"""), (sent.Method, sent.Body));
        Assert.Equal("application/json;charset=utf-8", sent.Headers["Content-Type"]);
    }

    // A service's answer is a few kilobytes; one that names no limit of its own is still held to one, or a server could
    // fill the memory with an answer that has no end, or a small packed one that unpacks to gigabytes.
    [Fact]
    public void AnAnswerWithoutEndFailsAtTheLimitOfRequestsThatNameNone()
    {
        server.Map("/endless", _ => Reply.Text("{}"));
        server.Fail("/endless", Fault.Flood);
        string? reason = null;
        HttpHelper.Instance.GET(
            server.Url + "/endless",
            OnAnswer,
            error =>
            {
                reason = error;
                heard.Add("error");
            }
        );
        client.StepUntil(() => heard.Count == 1);

        Assert.Equal(["error"], heard);
        Assert.Equal($"The answer is larger than {TesselWebRequestData.DefaultMaxBytes} bytes.", reason);
        Assert.True(server.SentTo("/endless") < WebServer.FloodBytes);
    }

    [Fact]
    public void AReportWaitsForTheNetworkAndIsGivenUpAfterFiveTries()
    {
        VerDataManager.UpdownUrl = WebServer.DeadUrl;
        client.Device.Reachability = Reachability.None;
        HttpHelper.Instance.Updown("f", "", "", "", OnAnswer, OnError);
        client.StepUntil(() => heard.Count == 1);
        client.Run(30);
        Assert.Single(heard);

        client.Device.Reachability = Reachability.LocalNetwork;
        client.StepUntil(() => heard.Count == 5);
        client.Run(30);
        Assert.Equal(5, heard.Count);
    }

    [Fact]
    public void LoginLeadsThroughMaintenanceAndTheQueueAndLogsNoSecret()
    {
        client.Lua(
            """
            http = Client.Engine.HttpHelper.Instance
            function login(pass)
                http:GetServerIP(function() chosen = true end, function(n) waiting = n end, function() closed = true end, "a&b", pass)
            end
            """
        );
        (server.UnderMaintenance, server.QueueLength, server.Pass) = (true, 12, "secret pass&x=1");
        server.LoginPorts.Add(server.Port);
        client.AllowError("获取服务器地址失败").AllowError("获取排队服地址失败");
        server.Fail(GameServices.LoginListPath, Fault.Cut, times: 7);
        client.Lua("login()");
        client.StepUntil("closed");

        server.UnderMaintenance = false;
        client.Lua("login()");
        client.StepUntil("waiting == 12");

        server.Fail(GameServices.TicketPath, Fault.NotFound, times: 1);
        client.Lua("http:GetQueuePos(function(code, ticket, entering, pass) login(pass) end, 'a&b', 'secret#token')");
        client.StepUntil("chosen");

        Assert.Equal(("a&b", "secret#token"), (server.Requests[^2]["account_id"], server.Requests[^2]["token"]));
        Assert.DoesNotContain(client.Log, line => line.Contains("secret"));
        string logs = Path.Combine(client.DataFolder, "Log");
        Assert.DoesNotContain(
            Directory.GetFiles(logs, "*", SearchOption.AllDirectories),
            file => File.ReadAllText(file).Contains("secret")
        );
    }

    // A byte now and then is never silence: without a floor the try waited for as long as the server went on, and the
    // login, the queue or the report's later tries with it. The clock moves for each write, the head's and each byte's,
    // by less than half the silence that the request allows (the reports allow 5 s), so that only the floor ends the try.
    [Theory]
    [InlineData(GameServices.LoginListPath, "http:GetServerIP(nil, function(n) done = n end, nil, 'a', nil)", 5)]
    [InlineData(GameServices.TicketPath, "http:GetQueuePos(function(code, ticket) done = ticket end, 'a', 't')", 5)]
    [InlineData(GameServices.ReportPath, "http:Updown('f', '', '', '', function() done = 12 end, nil)", 2)]
    public void AnAnswerThatTricklesInFailsItsTryAndTheCallGoesOn(string path, string call, int stepSeconds)
    {
        var clock = new SteppedClock();
        WebRequest.Instance.Clock = clock;
        (server.QueueLength, server.Pass) = (12, "pass");
        client.AllowError("获取服务器地址失败").AllowError("获取排队服地址失败");
        client.Lua("http = Client.Engine.HttpHelper.Instance");
        if (path == GameServices.TicketPath)
        {
            client.Lua("http:GetServerIP(nil, function() queued = true end, nil, 'a', nil)");
            client.StepUntil("queued");
        }
        server.Fail(path, Fault.Trickle, times: 1);

        client.Lua(call);
        long sent = 0;
        client.StepUntil(() =>
        {
            if (server.SentTo(path) is var now && now != sent)
            {
                sent = now;
                clock.Advance(TimeSpan.FromSeconds(stepSeconds));
            }
            return client.Eval<bool>("done == 12");
        });

        Assert.Equal(2, server.Requests.Count(request => request.Path == path));
        string logs = Path.Combine(client.DataFolder, "Log");
        Assert.Contains(
            "次数：1,Request too slow: fewer than 1024 bytes in 30 s",
            string.Concat(Directory.GetFiles(logs, "*", SearchOption.AllDirectories).Select(File.ReadAllText))
        );
    }

    // The scripts' own calls, which are never sent again, held the script that waited on one for good. One that lets its
    // server stay silent for longer has a window as much longer: twice the silence, as the services' floor has.
    [Theory]
    [InlineData("http:GET(url, nil, failed)", 5, 30)]
    [InlineData("http:POSTData(url, '{}', nil, failed, 0, false, -1)", 5, 30)]
    [InlineData("http:POSTData(url, '{}', nil, failed, 0, false, 40)", 15, 80)]
    public void AScriptsCallWhoseAnswerTricklesInFailsAtTheFloor(string call, int stepSeconds, int windowSeconds)
    {
        var clock = new SteppedClock();
        WebRequest.Instance.Clock = clock;
        server.Map("/slow", _ => Reply.Text("{}"));
        server.Fail("/slow", Fault.Trickle, times: 1);
        client.Lua(
            $"""
            http = Client.Engine.HttpHelper.Instance
            url = '{server.Url}/slow'
            function failed(reason) told = reason end
            """
        );

        client.Lua(call);
        long sent = 0;
        client.StepUntil(() =>
        {
            if (server.SentTo("/slow") is var now && now != sent)
            {
                sent = now;
                clock.Advance(TimeSpan.FromSeconds(stepSeconds));
            }
            return client.Eval<bool>("told ~= nil");
        });

        Assert.Equal($"Request too slow: fewer than 1024 bytes in {windowSeconds} s", client.Eval<string>("told"));
        Assert.Single(server.Requests, request => request.Path == "/slow");
    }

    [Fact]
    public void ABuildUnderReviewGetsItsOwnVersionService()
    {
        server.ReviewService = "http://review.invalid";
        GameConfig.CheckExamine();
        client.StepUntil(() => VerDataManager.isExamine);
        Assert.Equal((server.ReviewService, "1"), (AppConst.AmsUrl, server.Requests[0]["ver"]));
    }

    public void Dispose()
    {
        server.Dispose();
        client.Dispose();
    }

    private void OnAnswer(byte[] body) => heard.Add("answer");

    private void OnError(string error) => heard.Add("error");
}
