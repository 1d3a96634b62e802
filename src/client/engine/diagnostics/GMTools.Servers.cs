/*
 * Turns the chosen server into a host, looked up in a table built once, and a port, worked out at
 * each read.
 */
namespace Lanes.Client;

// The development server that the scripts may connect to.
public sealed partial class GMTools
{
    public IP ip;

    /// <summary>
    /// Max only ends the enum and gets no entry, so choosing it gives an empty ipAddress.
    /// </summary>
    public static IReadOnlyDictionary<IP, string> ips { get; } =
        Enum.GetValues<IP>().Where(server => server != IP.Max).ToDictionary(server => server, HostOf);

    /// <summary>Empty when no server is chosen.</summary>
    public string ipAddress => ips.GetValueOrDefault(ip, "");

    public int port =>
        ip switch
        {
            IP.Release or IP.Trunk3 => 12060,
            IP.Publisher or IP.Publisher2 => 8202,
            IP.PublisherTest => 8201,
            IP.Overseas2 => 10200,
            IP.Overseas3 => 10010,
            _ => 12040,
        };

    /// <summary>
    /// The default case depends on enum order: Trunk2 is 8 and gets 108.
    /// </summary>
    private static string HostOf(IP server) =>
        server switch
        {
            IP.Local => "127.0.0.1",
            IP.PublisherTest => "publisher.test",
            _ => $"192.168.1.{100 + (int)server}",
        };
}
