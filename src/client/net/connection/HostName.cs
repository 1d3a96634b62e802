using System.Net;

namespace NetworkLib;

internal static class HostName
{
    /// <summary>How a name is looked up. Tests put a resolver of their own here, one that answers when they say.</summary>
    internal static Func<string, CancellationToken, Task<IPAddress[]>> Lookup { get; set; } = Dns.GetHostAddressesAsync;

    /// <summary>How long a lookup may take before the name counts as one that is not known.</summary>
    internal static TimeSpan Patience { get; set; } = TimeSpan.FromSeconds(10);
}
