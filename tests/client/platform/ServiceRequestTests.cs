using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>The watch over the answers of the outside services, on a clock that moves only when told to.</summary>
public sealed class ServiceRequestTests : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly SteppedClock clock = new();

    public ServiceRequestTests() => listener.Start();

    /// <summary>
    /// What the server does, in order: wait so many seconds of the client's clock (negative), send the head, which
    /// states a body of 300 bytes (0), or send so many bytes of the body.
    /// </summary>
    public static TheoryData<string, int[]> Honest =>
        new()
        {
            { "the head at once, and the body 11 s later", [0, -11, 300] },
            { "300 bytes in three parts over 12 s", [0, 100, -6, 100, -6, 100] },
            { "14 s before the first byte", [-14, 0, 300] },
            { "a pause midway as long as the silence allows", [0, 150, -14, 150] },
        };

    // A slow but honest server sends its short answer in a few parts, each within the silence that a request allows.
    [Theory]
    [MemberData(nameof(Honest))]
    public async Task AShortAnswerThatPausesNoLongerThanTheSilenceAllowsIsTaken(string server, int[] steps)
    {
        _ = server;
        TesselWebRequestData request = ServiceRequest.For(Address);
        request.Send(clock);
        using Socket peer = await Accept();

        long sent = 0;
        foreach (int step in steps)
        {
            if (step < 0)
                clock.Advance(TimeSpan.FromSeconds(-step));
            else if (step == 0)
                await SendHead(peer, 300);
            else
            {
                await peer.SendAsync(new byte[step].AsMemory());
                sent += step;
                while (request.webRequest!.Received < sent)
                    AssertNoFailure(request);
            }
            AssertNoFailure(request);
        }

        while (!request.CheckOver(clock))
            await Task.Delay(10);
        Assert.Null(request.Failure);
        Assert.Equal(300, request.webRequest!.Bytes.Length);
    }

    // A byte now and then is never silence, but is no answer either: it is given up within a minute of the first byte.
    [Fact]
    public async Task AnAnswerThatTricklesInFails()
    {
        TesselWebRequestData request = ServiceRequest.For(Address);
        request.Send(clock);
        using Socket peer = await Accept();
        await SendHead(peer, 1000);

        int bytes = 0;
        while (!request.CheckOver(clock))
        {
            await peer.SendAsync(new byte[1].AsMemory());
            bytes++;
            while (request.webRequest!.Received < bytes && !request.CheckOver(clock))
                await Task.Delay(1);
            clock.Advance(TimeSpan.FromSeconds(5));
        }

        Assert.StartsWith("Request too slow", request.Failure);
        Assert.InRange(bytes, 2, 13);
    }

    public void Dispose() => listener.Dispose();

    // A script's call may let its host stay silent for as long as an int holds; twice that overflowed, and the window
    // came out below the silence, so that a pause which the call allowed was cut as a trickle.
    [Theory]
    [InlineData(1 << 30)]
    [InlineData(int.MaxValue)]
    public void TheWindowOfACallThatAllowsALongSilenceIsNeverShorterThanIt(int timeout) =>
        Assert.Equal(int.MaxValue, ServiceRequest.FloorSecondsFor(timeout));

    private string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/verify";

    private void AssertNoFailure(TesselWebRequestData request)
    {
        if (request.CheckOver(clock))
            Assert.Null(request.Failure);
    }

    // Takes the request whole.
    private async Task<Socket> Accept()
    {
        Socket peer = await listener.AcceptSocketAsync();
        var head = new StringBuilder();
        var buffer = new byte[4096];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            head.Append(Encoding.Latin1.GetString(buffer, 0, await peer.ReceiveAsync(buffer.AsMemory())));
        return peer;
    }

    private static async Task SendHead(Socket peer, int length) =>
        await peer.SendAsync(
            Encoding
                .ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n")
                .AsMemory()
        );
}
