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

        int delay = ping is { IsCompletedSuccessfully: true } ? ping.Result : NoAnswer;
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
            StartRoutine(WaitPingDone(SendDotPing(server.DotIp), server.DotIp));
        while (pingDoneTimes < listIps.Count)
            yield return Yielder.GetWaitSeconds(CheckSeconds);

        Debuger.WriteToLogFile($"After pingDone {pingDoneTimes}");
        foreach (RandomObject server in listIps)
            server.Weight = IpDelays.GetValueOrDefault(server.DotIp, NoAnswer);
        Debuger.WriteToLogFile($"ping used time: {clock.Elapsed.Milliseconds}ms");
    }
}
