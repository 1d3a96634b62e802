using System.Net;

namespace Lanes.Client;

/// <summary>A login server that may be chosen.</summary>
/// <param name="Ip">The host as it is listed.</param>
/// <param name="DotIp">The first address that the host resolves to.</param>
public sealed record RandomObject(string Ip, string Port, string area, string DotIp)
{
    /// <summary>The delay in milliseconds; negative when the ping failed.</summary>
    public int Weight { get; set; }

    /// <summary>All that the host resolves to, in the order that the connect tries them; the first is not always <see cref="DotIp"/>.</summary>
    internal IPAddress[] Addresses { get; init; } = [];

    /// <summary>What the delay is recorded under: the address, or for a host of several, all of them.</summary>
    internal string PingKey =>
        Addresses.Length < 2 ? DotIp : string.Join(' ', Addresses.Select(address => address.ToString()));
}
