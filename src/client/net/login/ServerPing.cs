/*
 * Gives the delay to one address in whole milliseconds, or a negative number when the attempt
 * failed, so callers tell the two apart by sign. Measure tries an echo first and turns to
 * TimeConnect only when the echo throws; an echo that merely goes unanswered is a failure with no
 * second try. No state is kept between calls, so several measurements can run side by side.
 */
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Lanes.Client;

/// <summary>Measures the round trip to a server, in milliseconds.</summary>
internal static class ServerPing
{
    public const int Failed = -1;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(1);

    /// <summary>By ICMP echo or, where this process may not send one, by connecting to the port.</summary>
    public static async Task<int> Measure(IPAddress address, int port)
    {
        try
        {
            using var ping = new Ping();
            PingReply reply = await ping.SendPingAsync(address, Patience).ConfigureAwait(false);
            return reply.Status == IPStatus.Success ? (int)reply.RoundtripTime : Failed;
        }
        catch (Exception error) when (error is PingException or PlatformNotSupportedException)
        {
            // The connect gets the full patience again, whatever time the echo took.
            return await TimeConnect(address, port, Patience).ConfigureAwait(false);
        }
    }

    public static async Task<int> TimeConnect(IPAddress address, int port, TimeSpan patience)
    {
        try
        {
            using var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            using var deadline = new CancellationTokenSource(patience);
            long start = Stopwatch.GetTimestamp();
            await socket.ConnectAsync(address, port, deadline.Token).ConfigureAwait(false);
            // Fractions are cut off: a connect in 0.6 ms gives 0, which still counts as answered.
            return (int)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        catch (Exception error) when (error is SocketException or OperationCanceledException or ArgumentException)
        {
            return Failed;
        }
    }
}
