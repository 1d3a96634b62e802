using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Engine;
using Game.Launcher;
using Lanes.Base;
using Lanes.Scripting;
using NetworkLib;

namespace Lanes.Client;

/// <summary>
/// Picks the login server: pings every listed one, drops the slow, and draws from the area with the lowest mean delay.
/// The choice ends up in <see cref="AppConst.SerLoginIP"/> and <see cref="AppConst.SerLoginPort"/>.
/// </summary>
public sealed partial class ChooseServerIP : MonoSingleton<ChooseServerIP>
{
    /// <summary>How far above the best delay a server may lie, in milliseconds.</summary>
    private const int max_delay = 100;
    private const string DefaultArea = "1";
    private const int MaxPort = 65535;

    private readonly List<RandomObject> listIps = [];
    private LuaFunction? FilterServerDown;

    private static bool HasChoice =>
        !string.IsNullOrEmpty(AppConst.SerLoginIP) && !string.IsNullOrEmpty(AppConst.SerLoginPort);

    /// <summary>Starts a choice in place of any that is running. The callback is not called for an empty list.</summary>
    public void DealServerIPList(JsonElement jsonData, LuaFunction? cb)
    {
        StopAllRoutines();
        FilterServerDown = cb;
        StartRoutine(FilterBetterServer(jsonData));
    }

    public int GetAverage(IEnumerable<RandomObject> list) =>
        (int)list.Select(server => server.Weight).DefaultIfEmpty().Average();

    /// <summary>Any server of the area with the lowest mean delay; of equal areas, the first.</summary>
    public RandomObject? GetRandom(IReadOnlyList<IGrouping<string, RandomObject>> groups)
    {
        foreach (var area in groups)
            Debuger.WriteToLogFile($"kvp.Key = {area.Key} Average = {GetAverage(area)}");
        return groups.MinBy(GetAverage) is { } best ? Draw(best) : null;
    }

    public override void Dispose() => StopAllRoutines();

    private IEnumerator FilterBetterServer(JsonElement serverData)
    {
        if (serverData.ValueKind != JsonValueKind.Array || serverData.GetArrayLength() == 0)
        {
            Debuger.WriteToLogFile("no serverIP info");
            yield break;
        }

        var clock = Stopwatch.StartNew();
        listIps.Clear();
        // Every name is looked up at once and beside the frame, which a resolver could otherwise hold for seconds a name.
        // The list is still taken in its order, and ends at its first entry that does not read or resolve.
        List<ListedServer> listed = ReadServers(serverData);
        while (listed.Any(server => !server.Lookup.IsDone))
            yield return null;
        foreach (ListedServer server in listed)
        {
            if (Resolve(server) is not { } candidate)
                break;
            listIps.Add(candidate);
        }
        if (listIps.Count > 0)
        {
            yield return PingAll();
            Adopt(ChooseByDelay());
        }

        Debuger.WriteToLogFile($"FilterBetterServer() success! use time ：{clock.Elapsed.Milliseconds} ms");
        Finish();
    }

    // The entries before the first one without a host or a port.
    private List<ListedServer> ReadServers(JsonElement list)
    {
        List<ListedServer> listed = [];
        foreach (JsonElement entry in list.EnumerateArray())
        {
            try
            {
                if (ReadServer(entry) is { } server)
                    listed.Add(server);
            }
            catch (Exception error)
            {
                this.LogError("解析服务器数据出错:" + error);
                break;
            }
        }
        return listed;
    }

    // Null for an entry whose port no connection can have, which is left out: a server that no connection can reach
    // would be drawn as often as any other. The port is read as the ping reads it, so that spaces around it or a
    // leading zero keep a server that the ping can reach.
    private ListedServer? ReadServer(JsonElement entry)
    {
        string ip = entry.GetProperty("ip").ToString();
        string port = entry.GetProperty("port").ToString();
        if (
            !int.TryParse(port, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)
            || number is < 1 or > MaxPort
        )
        {
            this.LogError($"解析服务器数据出错:{ip} has no port that a connection can have: {port}");
            return null;
        }
        string area = entry.TryGetProperty("area", out JsonElement given) ? given.ToString() : DefaultArea;
        return new ListedServer(ip, port, area, new HostLookup(ip));
    }

    private RandomObject? Resolve(ListedServer server)
    {
        try
        {
            IPAddress[] addresses = server.Lookup.All();
            int port = int.Parse(server.Port, NumberStyles.Integer, CultureInfo.InvariantCulture);
            return new RandomObject(server.Ip, server.Port, server.Area, addresses[0].ToString())
            {
                Addresses = UnheardAddresses.InOrder(server.Ip, port, addresses),
            };
        }
        catch (Exception error)
        {
            this.LogError("解析服务器数据出错:" + error);
            return null;
        }
    }

    /// <summary>An entry of the list whose name is being looked up.</summary>
    private sealed record ListedServer(string Ip, string Port, string Area, HostLookup Lookup);

    // A failed ping is never chosen, yet as the smallest delay it still sets the bound for the others.
    private RandomObject? ChooseByDelay()
    {
        var answered = listIps.OrderBy(server => server.Weight).ToList();
        int best = answered[0].Weight;
        answered.RemoveAll(server => server.Weight is < 0 or >= NoAnswer || server.Weight > best + max_delay);

        Debuger.WriteToLogFile($"listIps.Count = {answered.Count} minDelay = {best}ms");
        return GetRandom([.. answered.GroupBy(server => server.area)]);
    }

    private void Finish()
    {
        if (!HasChoice)
        {
            Debuger.WriteToLogFile("未找到合适服务器,随机选择服务器");
            RandomObject? fallback = Draw(listIps);
            (AppConst.SerLoginIP, AppConst.SerLoginPort) = fallback is null ? ("", "") : (fallback.Ip, fallback.Port);
        }
        Debuger.WriteToLogFile($"SerLoginIP:{AppConst.SerLoginIP}    SerLoginPort:{AppConst.SerLoginPort}");

        // In a development build the scripts choose the server themselves.
        if (VerDataManager.Instance.GetStringByConfig(ConfigKeys.Channel) == ChannelDef.VORN_DEVELOP)
            AppConst.SerLoginIP = AppConst.SerLoginPort = "";
        FilterServerDown?.Invoke();
    }

    private static RandomObject? Draw(IEnumerable<RandomObject> servers) => servers.Shuffle().FirstOrDefault();

    private static void Adopt(RandomObject? server)
    {
        if (server is not null)
            (AppConst.SerLoginIP, AppConst.SerLoginPort) = (server.Ip, server.Port);
    }
}
