using System.Net;
using Lanes.Runtime;

namespace NetworkLib;

/// <summary>
/// The addresses of a name whose last line was lost before the server on it said anything, as where one machine of
/// several takes the connection while no game runs on it. Since such an address connects at once, it would be kept by
/// every attempt: the connect tries it after the name's other addresses instead, and of several such, the one lost
/// longest ago first. Kept for the process, for each name and port apart; an address heard from is forgiven.
/// </summary>
internal static class UnheardAddresses
{
    private static readonly Dictionary<(string Name, int Port), Dictionary<IPAddress, long>> lost = [];
    private static long losses;

    static UnheardAddresses() => World.Resetting += Forget;

    /// <summary>The addresses in the resolver's order, but those lost unheard last. A single address is as it is.</summary>
    public static IPAddress[] InOrder(string name, int port, IPAddress[] addresses)
    {
        lock (lost)
        {
            if (addresses.Length < 2 || !lost.TryGetValue((name, port), out var ofName))
                return addresses;
            // A stable sort: the others keep the resolver's order.
            return [.. addresses.OrderBy(address => ofName.GetValueOrDefault(address, long.MinValue))];
        }
    }

    public static void LostUnheard(string name, int port, IPAddress address)
    {
        lock (lost)
        {
            if (!lost.TryGetValue((name, port), out var ofName))
                lost[(name, port)] = ofName = [];
            ofName[address] = ++losses;
        }
    }

    public static void Heard(string name, int port, IPAddress address)
    {
        lock (lost)
        {
            if (lost.TryGetValue((name, port), out var ofName))
                ofName.Remove(address);
        }
    }

    private static void Forget()
    {
        lock (lost)
            lost.Clear();
    }
}
