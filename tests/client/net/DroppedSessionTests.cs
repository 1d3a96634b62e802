using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Lanes.Peers;

namespace Lanes.Client.Tests;

/// <summary>The loopback server's close of a line, as the tests that break lines rely on it.</summary>
public sealed class DroppedSessionTests : IDisposable
{
    private readonly GameServer server = new(Wire.ReadKeys(Checkout.PathOf("content/sheets/code_list.csv")))
    {
        SendsKey = false,
        AnswersHeartbeats = false,
    };

    public void Dispose() => server.Dispose();

    // A server that closes a line has sent what it wrote before: a client that reads slowly still gets all of it, and
    // then the end of the line, rather than a reset that takes what it had yet to read. A client that speaks meanwhile,
    // as a heartbeat does, is not heard, and costs nothing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_was_written_before_the_drop_reaches_a_slow_reader_and_then_the_line_ends(bool speaksAfterTheDrop)
    {
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
        {
            ReceiveBufferSize = 4096,
        };
        client.Connect(IPAddress.Loopback, server.Port);
        GameSession session = server.Accept();
        // More than the client's buffer holds, so that some of it is still on the server's side at the drop.
        byte[] written = RandomNumberGenerator.GetBytes(48 * 1024);
        session.SendRaw(written);
        session.Drop();
        if (speaksAfterTheDrop)
            client.Send(session.Wire.Frame(Wire.Heartbeat, new byte[8]));

        var read = new MemoryStream();
        var buffer = new byte[1024];
        try
        {
            for (int count; (count = client.Receive(buffer)) > 0; )
                read.Write(buffer, 0, count);
        }
        catch (SocketException error)
        {
            Assert.Fail($"{error.SocketErrorCode} after {read.Length} of {written.Length} bytes");
        }
        Assert.Equal(written, read.ToArray());
        Assert.Empty(session.Inbox);
    }
}
