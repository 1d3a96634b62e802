using System.Collections;
using System.Diagnostics;
using System.Net;
using Engine;
using Engine.Misc;

namespace Lanes.Client;

public sealed partial class ChooseServerIP
{
    /// <summary>The delay of a server that did not answer in time.</summary>
    private const int NoAnswer = 500;
    private const int MaxPolls = 15;
    private const float PollSeconds = 0.05f;
    private const float CheckSeconds = 0.1f;

    // A quarter of a second, as the connect gives each address of a name before it tries the next as well.
    private const int PollsBeforeNextAddress = 5;

    private readonly Dictionary<string, int> IpDelays = [];
    private int pingDoneTimes;

    /// <summary>How the delay to an address and port is measured.</summary>
    internal Func<IPAddress, int, Task<int>> Measure { get; set; } = ServerPing.Measure;

    /// <summary>Starts a ping; null when the text is no address.</summary>
    public Task<int>? SendDotPing(string? address)
    {
        int port = ConvertUtil.IntConvert(listIps.Find(server => server.DotIp == address)?.Port);
        return IPAddress.TryParse(address, out IPAddress? host) ? Measure(host, port) : null;
    }

    public IEnumerator WaitPingDone(Task<int>? ping, string address)
    {
        for (int polls = 0; ping is { IsCompleted: false } && polls < MaxPolls; polls++)
            yield return Yielder.GetWaitSeconds(PollSeconds);

        Record(address, ping is { IsCompletedSuccessfully: true } ? ping.Result : NoAnswer);
    }

    /// <summary>
    /// Pings a host of several addresses as the connect reaches it: in the order of <see cref="RandomObject.Addresses"/>,
    /// the next where the one before has failed or has had a quarter of a second, all within the time of one ping. The
    /// first that answers gives the delay; where none does, the last failure, or no answer while one is still awaited.
    /// </summary>
    private IEnumerator WaitFirstPingDone(RandomObject server)
    {
        IPAddress[] addresses = server.Addresses;
        int port = ConvertUtil.IntConvert(server.Port);
        var pings = new List<Task<int>>(addresses.Length);
        Task<int>? answered = null;
        for (int polls = 0, sinceLast = 0; ; polls++, sinceLast++)
        {
            while (
                pings.Count < addresses.Length
                && (pings.Count == 0 || sinceLast >= PollsBeforeNextAddress || HasFailed(pings[^1]))
            )
            {
                pings.Add(Measure(addresses[pings.Count], port));
                sinceLast = 0;
            }
            answered = pings.Find(ping => ping.IsCompletedSuccessfully && ping.Result >= 0);
            if (answered is not null || pings.TrueForAll(ping => ping.IsCompleted) || polls == MaxPolls)
                break;
            yield return Yielder.GetWaitSeconds(PollSeconds);
        }

        bool allFailed = pings.TrueForAll(ping => ping.IsCompleted) && pings[^1].IsCompletedSuccessfully;
        Record(server.PingKey, answered?.Result ?? (allFailed ? pings[^1].Result : NoAnswer));
    }

    private static bool HasFailed(Task<int> ping) =>
        ping.IsCompleted && !(ping.IsCompletedSuccessfully && ping.Result >= 0);

    // Several entries may resolve alike: the first result stands.
    private void Record(string address, int delay)
    {
        IpDelays.TryAdd(address, delay);
        Debuger.WriteToLogFile($"Get Ping->ip = {address} ping.time = {delay}");
        pingDoneTimes++;
    }

    private IEnumerator PingAll()
    {
        var clock = Stopwatch.StartNew();
        IpDelays.Clear();
        pingDoneTimes = 0;
        foreach (RandomObject server in listIps)
            StartRoutine(
                server.Addresses.Length > 1
                    ? WaitFirstPingDone(server)
                    : WaitPingDone(SendDotPing(server.DotIp), server.DotIp)
            );
        while (pingDoneTimes < listIps.Count)
            yield return Yielder.GetWaitSeconds(CheckSeconds);

        Debuger.WriteToLogFile($"After pingDone {pingDoneTimes}");
        foreach (RandomObject server in listIps)
            server.Weight = IpDelays.GetValueOrDefault(server.PingKey, NoAnswer);
        Debuger.WriteToLogFile($"ping used time: {clock.Elapsed.Milliseconds}ms");
    }
}
