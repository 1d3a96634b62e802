using System.Net;
using System.Net.Sockets;

namespace NetworkLib;

internal static class HostName
{
    /// <summary>How a name is looked up. Tests put a resolver of their own here, one that answers when they say.</summary>
    internal static Func<string, CancellationToken, Task<IPAddress[]>> Lookup { get; set; } = Dns.GetHostAddressesAsync;

    /// <summary>How long a lookup may take before the name counts as one that is not known.</summary>
    internal static TimeSpan Patience { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The first address of a name or address text, of either family. Blocks; throws when there is none.</summary>
    public static IPAddress Resolve(string host) =>
        host.Length > 0 && Dns.GetHostAddresses(host) is [var first, ..]
            ? first
            : throw new SocketException((int)SocketError.HostNotFound);
}
