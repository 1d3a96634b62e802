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
