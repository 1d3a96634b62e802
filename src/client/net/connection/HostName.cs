using System.Net;
using System.Net.Sockets;

namespace NetworkLib;

internal static class HostName
{
    /// <summary>The first address of a name or address text, of either family. Blocks; throws when there is none.</summary>
    public static IPAddress Resolve(string host) =>
        host.Length > 0 && Dns.GetHostAddresses(host) is [var first, ..]
            ? first
            : throw new SocketException((int)SocketError.HostNotFound);
}
