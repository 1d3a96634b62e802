using System.Globalization;
using System.Text.Json.Nodes;

namespace Lanes.Client.Tests;

/// <summary>
/// The login-server choice written out once more from its rules alone: what a run looks up, pings and may end on,
/// given the listed servers, how each name resolves and how each address answers.
/// </summary>
internal static class LoginChoiceReference
{
    public const int NoAnswer = 500;
    public const int WorstKept = 499;
    public const int Spread = 100;

    /// <summary>
    /// What one run must do. <see cref="Possible"/> holds every host and port the run may end on, each of them drawn
    /// at random unless <see cref="EitherArea"/> says that the sort may put one area or another first.
    /// </summary>
    public sealed record Outcome(
        bool Called,
        bool NoInfo,
        bool ReadError,
        bool FellBack,
        IReadOnlyList<string> LookedUp,
        IReadOnlyList<string> Pinged,
        IReadOnlySet<(string Ip, string Port)> Possible,
        bool EitherArea = false
    );

    public sealed record Candidate(string Ip, string Port, string Area, IReadOnlyList<string> Addresses, int Weight)
    {
        public string DotIp => Addresses[0];

        /// <summary>A host of several addresses has its delay recorded apart from those of its addresses alone.</summary>
        public string Key => Addresses.Count < 2 ? DotIp : string.Join(' ', Addresses);
    }

    /// <param name="list">The "server_list" array as the web service sent it, or none.</param>
    /// <param name="resolve">The addresses of a name in order, or none when the name does not resolve.</param>
    /// <param name="delayOf">
    /// The delay recorded for an address: its measured time when it answered in time, else 500. Every address after the
    /// first of a name is one that never answers.
    /// </param>
    public static Outcome Run(
        JsonArray? list,
        Func<string, IReadOnlyList<string>?> resolve,
        Func<string, int> delayOf,
        (string Ip, string Port) previous,
        string channelId
    )
    {
        var lookedUp = new List<string>();
        if (list is null || list.Count == 0)
            return new Outcome(false, true, false, false, lookedUp, [], new HashSet<(string, string)> { previous });

        var candidates = new List<Candidate>();
        bool readError = false;
        foreach (JsonNode? entry in list)
        {
            if (entry is not JsonObject listed || !listed.ContainsKey("ip") || !listed.ContainsKey("port"))
            {
                readError = true;
                break;
            }
            // Ours, beyond the letter of the rules: a port that no connection can have is logged and its server left
            // out, since drawing it would end the login on a server that cannot be reached; the list goes on,
            // whatever its host.
            string? port = Text(entry, "port");
            if (
                port is null
                || !int.TryParse(port, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)
                || number is < 1 or > 65535
            )
            {
                readError = true;
                continue;
            }
            string? ip = Text(entry, "ip");
            if (ip is null)
            {
                readError = true;
                break;
            }
            lookedUp.Add(ip);
            IReadOnlyList<string>? addresses = resolve(ip);
            if (addresses is null)
            {
                readError = true;
                break;
            }
            string area = listed.ContainsKey("area") ? Text(entry, "area") ?? "1" : "1";
            candidates.Add(new Candidate(ip, port, area, addresses, 0));
        }
        var pinged = candidates.Select(c => c.DotIp).ToList();

        // Ours, beyond the letter of the rules: a host of several addresses is pinged as the connect reaches it, the next
        // address where the one before failed or took long, and the first that answers gives the delay. Where none does,
        // the later addresses here never answering, it is 500, as for an address that never answers.
        // Each key keeps the first delay recorded for it; the fake answers the same for every ping of one address.
        var weighed = candidates
            .Select(c =>
                c with
                {
                    Weight = c.Addresses.Select(delayOf).Where(d => d >= 0).DefaultIfEmpty(delayOf(c.DotIp)).First(),
                }
            )
            .ToList();
        var everyone = weighed.Select(c => (c.Ip, c.Port)).ToHashSet();

        var afterGroups = new HashSet<(string, string)>();
        bool eitherArea = false;
        if (weighed.Count == 0)
            afterGroups.Add(previous);
        else
        {
            int best = weighed.Min(c => c.Weight);
            var kept = weighed.Where(c => c.Weight <= WorstKept && c.Weight <= best + Spread && c.Weight >= 0).ToList();
            if (kept.Count == 0)
                afterGroups.Add(previous);
            else
                foreach (var pick in Winners(kept, out eitherArea))
                    afterGroups.Add((pick.Ip, pick.Port));
        }

        var possible = new HashSet<(string, string)>();
        bool fellBack = false;
        foreach (var (ip, port) in afterGroups)
        {
            if (ip.Length > 0 && port.Length > 0)
            {
                possible.Add((ip, port));
                continue;
            }
            fellBack = true;
            if (everyone.Count == 0)
                possible.Add(("", ""));
            else
                possible.UnionWith(everyone);
        }
        if (channelId == "000000")
            possible = [("", "")];
        return new Outcome(true, false, readError, fellBack, lookedUp, pinged, possible, eitherArea);
    }

    /// <summary>
    /// The servers of the area with the lowest integer mean; on equal means the area that shows first in the sorted
    /// order, which for areas led by the same delay a sort may give either way, so each of those may win.
    /// </summary>
    private static IEnumerable<Candidate> Winners(List<Candidate> kept, out bool eitherArea)
    {
        var areas = kept.GroupBy(c => c.Area)
            .Select(g => (Area: g.Key, Mean: Mean(g), Lead: g.Min(c => c.Weight)))
            .ToList();
        int lowest = areas.Min(a => a.Mean);
        var tied = areas.Where(a => a.Mean == lowest).ToList();
        int firstLead = tied.Min(a => a.Lead);
        var winners = tied.Where(a => a.Lead == firstLead).Select(a => a.Area).ToHashSet();
        eitherArea = winners.Count > 1;
        return kept.Where(c => winners.Contains(c.Area));
    }

    public static int Mean(IEnumerable<Candidate> group)
    {
        var list = group.ToList();
        return list.Count == 0 ? 0 : list.Sum(c => c.Weight) / list.Count;
    }

    /// <summary>A member read as text: a text as it is, a number as its decimal text, anything else as missing.</summary>
    private static string? Text(JsonNode? entry, string name)
    {
        if (entry is not JsonObject o || !o.TryGetPropertyValue(name, out JsonNode? value) || value is not JsonValue v)
            return null;
        if (v.TryGetValue(out string? s))
            return s;
        if (v.TryGetValue(out long l))
            return l.ToString(CultureInfo.InvariantCulture);
        return null;
    }
}
