namespace Lanes.Client;

/// <summary>A login server that may be chosen.</summary>
/// <param name="Ip">The host as it is listed.</param>
/// <param name="DotIp">The first address that the host resolves to.</param>
public sealed record RandomObject(string Ip, string Port, string area, string DotIp)
{
    /// <summary>The delay in milliseconds; negative when the ping failed.</summary>
    public int Weight { get; set; }
}
