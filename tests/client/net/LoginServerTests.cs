using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Scripting;
using NetworkLib;

namespace Lanes.Client.Tests;

public sealed class LoginServerTests : IDisposable
{
    private readonly LuaWorld client = new();

    public LoginServerTests() => SetChannel("100001");

    public void Dispose() => client.Dispose();

    /// <param name="servers">Each is "area:delay", with "?" for no answer. A server's port is its place in the list.</param>
    [Theory]
    [InlineData("A:40 A:70 B:30 B:160", "3")]
    [InlineData("A:40 A:140 B:80", "3")]
    [InlineData("A:40 A:141 B:80", "1")]
    [InlineData("B:60 A:50 A:70", "2 3")]
    [InlineData("A:-1 B:90", "2")]
    [InlineData("A:-1 B:120", "1 2")]
    [InlineData("A:? B:499 B:500", "2")]
    [InlineData("A:? B:-1", "1 2")]
    [InlineData(":20 1:100 2:50", "3")]
    public void TheAreaWithTheLowestMeanDelayWins(string servers, string possible)
    {
        string[][] listed = [.. servers.Split(' ').Select(server => server.Split(':'))];
        ChooseServerIP.Instance.Measure = (_, port) =>
            int.TryParse(listed[port - 1][1], out int delay)
                ? Task.FromResult(delay)
                : new TaskCompletionSource<int>().Task;
        var entries = listed.Select(
            (server, at) =>
                $$"""{ "ip": "10.0.0.{{at + 1}}", "port": {{at + 1}}{{(server[0] == "" ? "" : $", \"area\": \"{server[0]}\"")}} }"""
        );

        var chosen = Enumerable.Range(0, 40).Select(_ => Choose($"[{string.Join(',', entries)}]")).ToHashSet();

        Assert.Equal(possible.Split(' ').Select(place => $"10.0.0.{place}:{place}"), chosen.Order());
    }

    /// <summary>An entry without a host or a port, or whose name does not resolve, ends the list.</summary>
    [Theory]
    [InlineData("""{ "port": 2 }""")]
    [InlineData("5")]
    [InlineData("""{ "ip": "10.0.0.2" }""")]
    [InlineData("""{ "ip": "", "port": 2 }""")]
    public void ABadEntryIsLoggedAndEndsTheList(string bad)
    {
        ChooseServerIP.Instance.Measure = (_, _) => Task.FromResult(10);
        string list = $$"""[{ "ip": "10.0.0.1", "port": 1 }, {{bad}}, { "ip": "10.0.0.3", "port": 3 }]""";

        Assert.Equal(["10.0.0.1:1"], Enumerable.Range(0, 20).Select(_ => Choose(list)).ToHashSet());
        Assert.Equal(20, client.Log.Split("解析服务器数据出错:").Length - 1);

        // With nothing read there is nothing to fall back on, and an address of an earlier run goes with its lost port.
        Assert.Equal(":", Choose($$"""[{{bad}}, { "ip": "10.0.0.3", "port": 3 }]""", ip: "10.0.0.9"));
        SetChannel("000000");
        Assert.Equal(":", Choose(list));
    }

    [Fact]
    public void AServerWhosePortNoConnectionCanHaveIsNeverChosen()
    {
        ChooseServerIP.Instance.Measure = (_, _) => Task.FromResult(10);
        const string List = """
            [{ "ip": "10.0.0.1", "port": 0 }, { "ip": "10.0.0.2", "port": 65536 }, { "ip": "10.0.0.3", "port": "x" },
             { "ip": "10.0.0.4", "port": -1 }, { "ip": "10.0.0.5", "port": 7000 }, { "ip": "10.0.0.6", "port": 65535.5 }]
            """;

        Assert.Equal("10.0.0.5:7000", Choose(List));
        Assert.Equal(5, client.Log.Split("解析服务器数据出错:").Length - 1);
        Assert.Equal(["10.0.0.5:7000"], Enumerable.Range(0, 20).Select(_ => Choose(List)).ToHashSet());
        // With no server left there is nothing to fall back on.
        Assert.Equal(":", Choose("""[{ "ip": "10.0.0.1", "port": 0 }]"""));
    }

    /// <summary>A port is kept as the list writes it, and counts as the number that the ping connects to.</summary>
    [Theory]
    [InlineData("7000", 7000)]
    [InlineData("\"7000\"", 7000)]
    [InlineData("\" 7000 \"", 7000)]
    [InlineData("\"07000\"", 7000)]
    [InlineData("\"65535\"", 65535)]
    public void APortWrittenAsAServerMayWriteItIsUsed(string written, int connected)
    {
        var measured = new List<int>();
        ChooseServerIP.Instance.Measure = (_, port) =>
        {
            measured.Add(port);
            return Task.FromResult(10);
        };

        string listed = JsonElement.Parse(written).ToString();
        Assert.Equal($"10.0.0.1:{listed}", Choose($$"""[{ "ip": "10.0.0.1", "port": {{written}} }]"""));
        Assert.DoesNotContain("解析服务器数据出错:", client.Log);
        Assert.Equal([connected], measured);
    }

    [Fact]
    public void TheFramesGoOnWhileEveryListedNameIsLookedUpAtOnce()
    {
        var answers = new TaskCompletionSource<IPAddress[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var asked = new List<string>();
        var systemLookup = HostName.Lookup;
        // Where a frame waited for the answer, the test would stand still: this ends it with a failure instead.
        HostName.Lookup = (name, stop) =>
        {
            lock (asked)
                asked.Add(name);
            return name == "gone.lanes.test"
                ? Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound))
                : answers.Task.WaitAsync(TimeSpan.FromSeconds(20), stop);
        };
        try
        {
            ChooseServerIP.Instance.Measure = (_, _) => Task.FromResult(10);
            const string List = """
                [{ "ip": "login.lanes.test", "port": 1 }, { "ip": "gone.lanes.test", "port": 2 },
                 { "ip": "login.lanes.test", "port": 3, "area": "2" }]
                """;
            client.Run("chosen = nil; Client.AppConst.SerLoginIP = ''; Client.AppConst.SerLoginPort = ''");
            ChooseServerIP.Instance.DealServerIPList(
                JsonElement.Parse(List),
                client.Eval<LuaFunction>(
                    "function() chosen = Client.AppConst.SerLoginIP .. ':' .. Client.AppConst.SerLoginPort end"
                )
            );
            client.Step(30);

            Assert.Equal(["login.lanes.test", "gone.lanes.test", "login.lanes.test"], asked);
            Assert.False(client.Eval<bool>("chosen ~= nil"));
            answers.SetResult([IPAddress.Parse("10.0.0.1")]);
            client.StepUntil("chosen");
            Assert.Equal("login.lanes.test:1", client.Eval<string>("chosen"));
            Assert.Equal(1, client.Log.Split("解析服务器数据出错:").Length - 1);
        }
        finally
        {
            HostName.Lookup = systemLookup;
        }
    }

    /// <summary>
    /// A name with several addresses is measured as the connect reaches it: by the first of them, in the resolver's
    /// order, that answers, the next tried where the one before has failed or has not answered within a quarter of a
    /// second. Its area A then has the lowest delay, unless its first address answers slowly.
    /// </summary>
    [Theory]
    [InlineData("?", "login.lanes.test:1")]
    [InlineData("-1", "login.lanes.test:1")]
    [InlineData("200", "10.0.0.3:3")]
    public void ANameIsMeasuredByTheFirstOfItsAddressesThatAnswers(string first, string chosen)
    {
        var systemLookup = HostName.Lookup;
        HostName.Lookup = (_, _) =>
            Task.FromResult<IPAddress[]>([IPAddress.Parse("10.0.0.1"), IPAddress.Parse("10.0.0.2")]);
        var delays = new Dictionary<string, string>
        {
            ["10.0.0.1"] = first,
            ["10.0.0.2"] = "20",
            ["10.0.0.3"] = "80",
        };
        ChooseServerIP.Instance.Measure = (address, _) =>
            int.TryParse(delays[address.ToString()], out int delay)
                ? Task.FromResult(delay)
                : new TaskCompletionSource<int>().Task;
        const string List = """
            [{ "ip": "login.lanes.test", "port": 1, "area": "A" }, { "ip": "10.0.0.3", "port": 3, "area": "B" }]
            """;
        try
        {
            Assert.Equal([chosen], Enumerable.Range(0, 10).Select(_ => Choose(List)).ToHashSet());
        }
        finally
        {
            HostName.Lookup = systemLookup;
        }
    }

    // As the connect does, an address that has not answered is given a quarter of a second before the next is tried,
    // and one that fails has the next tried at once: measured at once, a later address could win for a name that the
    // connect reaches at its first.
    [Fact]
    public void ANamesNextAddressIsPingedAQuarterOfASecondAfterTheOneBeforeOrAtOnceAfterItsFailure()
    {
        var systemLookup = HostName.Lookup;
        HostName.Lookup = (_, _) => Task.FromResult<IPAddress[]>([.. new[] { 1, 2, 3 }.Select(Address)]);
        var started = new Dictionary<string, double>();
        ChooseServerIP.Instance.Measure = (address, _) =>
        {
            started[address.ToString()] = FrameTime.PreciseNow;
            return address.Equals(Address(1))
                ? new TaskCompletionSource<int>().Task
                : Task.FromResult(address.Equals(Address(2)) ? -1 : 20);
        };
        try
        {
            Assert.Equal("login.lanes.test:1", Choose("""[{ "ip": "login.lanes.test", "port": 1 }]"""));
        }
        finally
        {
            HostName.Lookup = systemLookup;
        }

        Assert.InRange(started["10.0.0.2"] - started["10.0.0.1"], 0.25 - FrameTime.Tolerance, 0.5);
        Assert.Equal(started["10.0.0.2"], started["10.0.0.3"]);

        static IPAddress Address(int last) => IPAddress.Parse($"10.0.0.{last}");
    }

    [Fact]
    public async Task ADelayIsMeasuredWithOrWithoutIcmp()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        TimeSpan patience = TimeSpan.FromMinutes(1);

        Assert.True(await ServerPing.Measure(IPAddress.Loopback, port) >= 0);
        Assert.True(await ServerPing.TimeConnect(IPAddress.Loopback, port, patience) >= 0);
        listener.Stop();
        Assert.Equal(-1, await ServerPing.TimeConnect(IPAddress.Loopback, port, patience));
    }

    private static void SetChannel(string id) =>
        VerDataManager.Instance.SetGameConfigData(new() { ["channelID"] = id });

    private string Choose(string list, string ip = "")
    {
        client.Run($"chosen = nil; Client.AppConst.SerLoginIP = '{ip}'; Client.AppConst.SerLoginPort = ''");
        ChooseServerIP.Instance.DealServerIPList(
            JsonElement.Parse(list),
            client.Eval<LuaFunction>(
                "function() chosen = Client.AppConst.SerLoginIP .. ':' .. Client.AppConst.SerLoginPort end"
            )
        );
        client.StepUntil("chosen");
        return client.Eval<string>("chosen");
    }
}
