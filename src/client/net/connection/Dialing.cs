using System.Net;
using System.Net.Sockets;

namespace NetworkLib;

/// <summary>
/// Connects to one of a name's addresses. Some may take no connection, as where a server listens in one address family
/// only or one of its machines is down: each is tried in the resolver's order, the next a moment after the one before
/// unless that one has failed sooner, and the first that connects is kept. They share one time-out, so that the frame
/// waits no longer for many addresses than for one.
/// </summary>
internal static class Dialing
{
    private static readonly TimeSpan NextAddressAfter = TimeSpan.FromMilliseconds(250);

    /// <summary>The connected socket, and the address that it is connected to.</summary>
    /// <exception cref="SocketException">No address took the connection: the last refusal.</exception>
    /// <exception cref="OperationCanceledException">None had taken it when <paramref name="stop"/> came.</exception>
    public static async Task<(Socket Socket, IPAddress Address)> FirstOf(
        IReadOnlyList<IPAddress> addresses,
        int port,
        Func<IPAddress, Socket> open,
        CancellationToken stop
    )
    {
        var tries = new List<(Socket Socket, IPAddress Address, Task Connected)>();
        Exception failure = new SocketException((int)SocketError.HostNotFound);
        int started = 0;
        try
        {
            while (true)
            {
                if (started < addresses.Count)
                    Start(addresses[started++]);
                if (tries.Count == 0)
                {
                    if (started < addresses.Count)
                        continue;
                    throw failure;
                }

                Task done = Task.WhenAny(tries.Select(attempt => attempt.Connected));
                if (started < addresses.Count)
                    done = Task.WhenAny(done, Task.Delay(NextAddressAfter, stop));
                await done.ConfigureAwait(false);

                foreach (var attempt in tries.Where(attempt => attempt.Connected.IsCompleted).ToList())
                {
                    if (attempt.Connected.IsCompletedSuccessfully)
                    {
                        tries.Remove(attempt);
                        return (attempt.Socket, attempt.Address);
                    }
                    failure = attempt.Connected.Exception?.InnerException ?? new OperationCanceledException(stop);
                    attempt.Socket.Dispose();
                    tries.Remove(attempt);
                }
                stop.ThrowIfCancellationRequested();
            }
        }
        finally
        {
            // The others are given up; what their connects then report is of no interest.
            foreach (var (socket, _, connected) in tries)
            {
                socket.Dispose();
                _ = connected.ContinueWith(
                    given => given.Exception,
                    CancellationToken.None,
                    TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
                    TaskScheduler.Default
                );
            }
        }

        void Start(IPAddress address)
        {
            Socket? socket = null;
            try
            {
                socket = open(address);
                tries.Add((socket, address, socket.ConnectAsync(address, port, stop).AsTask()));
            }
            catch (Exception error) when (error is SocketException or ArgumentException)
            {
                failure = error;
                socket?.Dispose();
            }
        }
    }
}
