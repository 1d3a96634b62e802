using System.Net;
using System.Net.Sockets;
using BattleManager;

namespace NetworkLib;

/// <summary>
/// Finds the address of a server's name beside the frame. The system's resolver may take many seconds to answer or to
/// give up, and the game goes on meanwhile; an address written as text is there at once.
/// </summary>
internal sealed class HostLookup
{
    private readonly Task<IPAddress[]> answer;

    public HostLookup(string name)
    {
        if (name.Length == 0)
            answer = Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound));
        else if (IPAddress.TryParse(name, out IPAddress? address))
            answer = Task.FromResult<IPAddress[]>([address]);
        else
            answer = Ask(name);
    }

    /// <summary>An answer that is one address, known already.</summary>
    public HostLookup(IPAddress address) => answer = Task.FromResult<IPAddress[]>([address]);

    public bool IsDone => answer.IsCompleted;

    /// <summary>The addresses of the answer, in its order, or null when there is none, which is logged. Blocks until the answer.</summary>
    public IPAddress[]? Addresses()
    {
        try
        {
            return All();
        }
        catch (Exception error) when (error is SocketException or ArgumentException or TimeoutException)
        {
            VNLog.Error("IPAddress fail : " + error.Message);
            return null;
        }
    }

    /// <summary>The addresses of the answer, in its order, at least one. Blocks until the answer.</summary>
    /// <exception cref="SocketException">The name has no address.</exception>
    /// <exception cref="TimeoutException">The resolver did not answer in time.</exception>
    public IPAddress[] All() =>
        answer.GetAwaiter().GetResult() is [_, ..] addresses
            ? addresses
            : throw new SocketException((int)SocketError.HostNotFound);

    private static async Task<IPAddress[]> Ask(string name)
    {
        TimeSpan patience = HostName.Patience;
        // The resolver is told to stop, and is not waited for past the patience where it does not.
        using var unanswered = new CancellationTokenSource(patience);
        try
        {
            return await HostName.Lookup(name, unanswered.Token).WaitAsync(patience).ConfigureAwait(false);
        }
        catch (Exception error) when (error is TimeoutException or OperationCanceledException)
        {
            throw new TimeoutException(
                FormattableString.Invariant($"no answer for {name} within {patience.TotalSeconds} s")
            );
        }
    }
}
