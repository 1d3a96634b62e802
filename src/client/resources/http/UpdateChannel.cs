using System.Net;

namespace Lanes.Client;

/// <summary>
/// The version service and the file server bring every script and sheet, so they are reached over HTTPS only. Plain
/// HTTP is taken for a server on this machine alone: a test, or a developer's own.
/// </summary>
public static class UpdateChannel
{
    public const string VersionService = "The version service";
    public const string FileServer = "The file server";

    /// <summary>
    /// Why the address may not be used, or null when it may. One that is not absolute is not refused here: it fails
    /// as any address fails that leads nowhere.
    /// </summary>
    public static string? Refusal(string service, string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? address) || address.Scheme == "https")
            return null;
        if (address.Scheme == "http")
            return IsLoopback(address) ? null : $"{service} must be reached over https, not plain http: \"{url}\".";
        return $"{service} must be reached over https, not {address.Scheme}: \"{url}\".";
    }

    // By the address's text alone: a name is never looked up, since its answer could come from anyone.
    private static bool IsLoopback(Uri address) =>
        address.HostNameType switch
        {
            UriHostNameType.Dns => address.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase),
            UriHostNameType.IPv4 or UriHostNameType.IPv6 => IPAddress.TryParse(address.IdnHost, out IPAddress? ip)
                && IPAddress.IsLoopback(ip),
            _ => false,
        };
}
