using System.Net;
using System.Net.Sockets;

namespace Lanes.Runtime.Tests;

public sealed class HostServiceTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly TempFolder _folder = new();
    private readonly TcpListener _server = new(IPAddress.Loopback, 0);

    public HostServiceTests() => _server.Start();

    private string Url => $"http://{_server.LocalEndpoint}/";

    public void Dispose()
    {
        _world.Dispose();
        _folder.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void PreferencesSurviveAKilledWriteAndADamagedFileIsSetAside()
    {
        var path = _folder.PathOf("data/preferences.json");
        Preferences.Store = new PreferenceFile(path);
        Preferences.SetFloat("volume", 0.25f);
        _world.Run(1.5f);
        File.WriteAllText(path + ".new", """{ "volume": "0.""");

        Preferences.Store = new PreferenceFile(path);
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));

        File.WriteAllText(path, "{ torn");
        Preferences.Store = new PreferenceFile(path);
        Assert.Equal(7, Preferences.GetInt("volume", 7));
        Assert.Equal("{ torn", File.ReadAllText(path + ".damaged"));
    }

    [Theory]
    [InlineData(200, false, "hi")]
    [InlineData(404, true, "hi")]
    [InlineData(302, true, "hi")]
    // Neither was asked for: a part of the answer, and a switch of protocol, whose connection is no body.
    [InlineData(206, true, "hi")]
    [InlineData(101, true, "")]
    // A script may ask for a part itself, and the part is then its answer.
    [InlineData(206, false, "hi", "bytes=0-1")]
    public async Task AFormIsPostedAndTheAnswerKept(int status, bool failed, string text, string? range = null)
    {
        using var call = WebCall.PostForm(Url, new Dictionary<string, string> { ["a"] = "b&c" });
        if (range is not null)
            call.RequestHeaders["range"] = range;
        call.Send();
        using var client = await _server.AcceptTcpClientAsync();
        using var reader = new StreamReader(client.GetStream());
        while (await reader.ReadLineAsync() is { Length: > 0 }) { }
        var body = new char["a=b%26c".Length];
        await reader.ReadBlockAsync(body);
        await client.Client.SendAsync(
            System.Text.Encoding.ASCII.GetBytes(
                $"HTTP/1.1 {status} X\r\nLocation: /elsewhere\r\nContent-Length: 2\r\nConnection: close\r\n\r\nhi"
            )
        );

        _world.StepUntil(() => call.IsDone);
        Assert.Equal("a=b%26c", new string(body));
        Assert.Equal(
            (status, text, failed, false),
            (call.StatusCode, call.Text, call.Error is not null, call.IsNetworkError)
        );
    }

    // Scripts reach the call too, and most of its callers name no limit: an answer that has no end, sent by a server
    // that is wrong or hostile, would otherwise be kept until the memory ran out.
    [Fact]
    public async Task AnAnswerWithoutEndFailsAtTheLimitOfCallsThatNameNone()
    {
        using var call = WebCall.Get(Url).Send();
        using var client = await _server.AcceptTcpClientAsync();
        using var reader = new StreamReader(client.GetStream());
        while (await reader.ReadLineAsync() is { Length: > 0 }) { }
        long sent = 0;
        try
        {
            await client.Client.SendAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray());
            for (var block = new byte[64 << 10]; sent < 4 * WebCall.DefaultMaxBytes; sent += block.Length)
                await client.Client.SendAsync(block);
        }
        catch (SocketException) { }
        client.Close();

        _world.StepUntil(() => call.IsDone);
        Assert.Equal($"The answer is larger than {WebCall.DefaultMaxBytes} bytes.", call.Error);
        Assert.True(sent < 4 * WebCall.DefaultMaxBytes);
    }

    // A byte now and then is never an end, and the call has no deadline of its own: without a floor it held the script
    // that waited for it for good. The clock moves with each piece, once the one before has come, so that the window is
    // read on the bytes that came in it. The call may read its head after the first move, and the test may send one more
    // piece while the call ends, so it ends within two steps of its window's end.
    [Theory]
    // A byte every 5 s brings fewer than the floor in the first window, and ends the call with it.
    [InlineData(1, 5, "Request too slow: fewer than 1024 bytes in 30 s", 30)]
    // Slow, but above the floor in every window: the whole answer comes, however long it takes.
    [InlineData(1100, 25, null, 100)]
    public async Task AnAnswerIsHeldToTheFloorRateFromItsHeadOn(
        int pieceBytes,
        int stepSeconds,
        string? error,
        int endSeconds
    )
    {
        const int Length = 4400;
        var clock = new SteppedClock();
        long start = clock.GetTimestamp();
        using var call = WebCall.Get(Url);
        call.Clock = clock;
        using var client = await Answer(call, $"Content-Length: {Length}");

        for (long sent = 0; !call.IsDone && clock.GetElapsedTime(start) < TimeSpan.FromSeconds(200); )
        {
            clock.Advance(TimeSpan.FromSeconds(stepSeconds));
            if (!await Send(client, new byte[pieceBytes]))
                break;
            sent += pieceBytes;
            _world.StepUntil(() => call.Received >= sent || call.IsDone);
        }

        _world.StepUntil(() => call.IsDone, timeoutSeconds: 20);
        Assert.Equal(error, call.Error);
        Assert.InRange(clock.GetElapsedTime(start).TotalSeconds, endSeconds, endSeconds + 2 * stepSeconds);
        if (error is null)
            Assert.Equal(Length, call.Bytes.Length);
    }

    // Nor did the call end when its server sent nothing, or its head a byte now and then, or its head and then nothing:
    // there is no silence watch beside the floor, so the head must come within one window, and the body's begin then.
    [Theory]
    [InlineData("", false)]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 10\r\nX-Slow: ", true)]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 10\r\n\r\n", false)]
    public async Task AnAnswerWhoseBodyNeverBeginsFailsAtTheFloor(string head, bool trickle)
    {
        var clock = new SteppedClock();
        using var call = WebCall.Get(Url);
        call.Clock = clock;
        using var client = await Accept(call);
        await Send(client, System.Text.Encoding.ASCII.GetBytes(head));

        // The call may begin, or read its head, after any move of the clock: it moves until the call ends. A trickle sends
        // a byte with each second for far longer than the window, and then stops, so that the head stays within its bound.
        long start = clock.GetTimestamp();
        _world.StepUntil(
            () =>
            {
                clock.Advance(TimeSpan.FromSeconds(1));
                if (trickle && clock.GetElapsedTime(start) < TimeSpan.FromSeconds(200))
                    _ = Send(client, "x"u8.ToArray()).Result;
                return call.IsDone;
            },
            timeoutSeconds: 20
        );
        Assert.Equal("Request too slow: fewer than 1024 bytes in 30 s", call.Error);
    }

    // Sends the call, takes its request and answers with a head that has these fields.
    private async Task<TcpClient> Answer(WebCall call, string fields)
    {
        TcpClient client = await Accept(call);
        await Send(client, System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{fields}\r\n\r\n"));
        return client;
    }

    // Sends the call and takes its request.
    private async Task<TcpClient> Accept(WebCall call)
    {
        call.Send();
        TcpClient client = await _server.AcceptTcpClientAsync();
        using var reader = new StreamReader(client.GetStream(), leaveOpen: true);
        while (await reader.ReadLineAsync() is { Length: > 0 }) { }
        return client;
    }

    // False once the call has let the connection go.
    private static async Task<bool> Send(TcpClient client, byte[] bytes)
    {
        try
        {
            await client.Client.SendAsync(bytes);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [Fact]
    public void FilesAreReadAndFailuresAreReportedNotThrown()
    {
        var path = _folder.Write("a b.txt", "text");
        WebCall[] calls =
        [
            new(path),
            new(new Uri(path).AbsoluteUri),
            new(path + "x"),
            new("no address"),
            new(Url) { Timeout = TimeSpan.FromMilliseconds(20) },
        ];
        _world.StepUntil(() => calls.All(call => call.Send().IsDone));
        Assert.Equal(["text", "text", "", "", ""], calls.Select(call => call.Text));
        Assert.Equal([false, false, true, true, true], calls.Select(call => call.IsNetworkError));
        Assert.Equal("Request timeout", calls[^1].Error);
    }

    // A packaged file read by a call may be anything that a hand put at its name: a pipe without a writer or a device
    // that never ends is a failure, told at once, not a call that never ends or fills the memory.
    [Fact]
    public void AFileThatIsNoFileFailsAtOnce()
    {
        var pipe = _folder.PathOf("game_config.txt");
        Assert.Equal(0, MakePipe(pipe, Convert.ToInt32("600", 8)));
        var device = _folder.PathOf("asset.zip");
        File.CreateSymbolicLink(device, "/dev/zero");
        WebCall[] calls = [new(pipe), new(device)];
        try
        {
            _world.StepUntil(() => calls.All(call => call.Send().IsDone), timeoutSeconds: 20);
        }
        finally
        {
            if (!calls[0].IsDone)
                // Lets the reader go, so that the test's process can end.
                new FileStream(pipe, FileMode.Open, FileAccess.Write).Dispose();
        }
        Assert.Equal([false, true], calls.Select(call => call.IsNetworkError));
        Assert.Equal("", calls[0].Text);
        Assert.Contains($"{device}: Is a device, not a file", calls[1].Error);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, int mode);

    [Fact]
    public void OnlyWebAddressesAreOpened()
    {
        foreach (var url in new[] { "/bin/sh", "file:///bin/sh", "--help", "https://example.org/" })
            App.OpenUrl(url);
        Assert.Equal([new Uri("https://example.org/")], _world.Device.Opened);
    }
}
