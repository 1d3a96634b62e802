/*
 * Generates one stranger's service per seed, plays it through ChooseServerIP in a Lua client and
 * holds the outcome against LoginChoiceReference. Generate makes the list, the name answers and
 * the pings; Resolve gives the reference the same view of them that Lookup and the Measure hook
 * give the client, so the two must change together. Play counts time in client frames and delivers
 * each ping's answer at its due frame. The lookup and measure hooks and the config are shared
 * state, which Play sets anew before each choice starts.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Launcher;
using Lanes.Scripting;
using NetworkLib;

namespace Lanes.Client.Tests;

/// <summary>
/// The login-server choice on seeded server lists as a stranger's web service writes them, against its rules written
/// out once more: names that resolve, fail, answer late or twice to one address, addresses that answer at once, late,
/// never or with a failure, delays at every bound, ports and areas as text and as numbers, and odd entries.
/// </summary>
public sealed class LoginChoiceDifferentialTests : IDisposable
{
    /// <summary>
    /// Generated answers come after 0 to 15 frames or after 45 to 64, with none in between. The gap
    /// keeps an answer clear of the moment when the client stops waiting, so a frame more or less
    /// does not change which delay is expected.
    /// </summary>
    private const int InTimeFrames = 15;
    private const int LateFrames = 45;

    /// <summary>The second address of every name, which never answers a ping.</summary>
    private const string Later = "127.0.0.1";

    /// <summary>
    /// Written as IPAddress.ToString gives them, since pings are looked up by that text. One is
    /// IPv6, so both families are drawn.
    /// </summary>
    private static readonly string[] Addresses =
    [
        "10.0.0.1",
        "10.0.0.2",
        "10.0.0.3",
        "10.0.0.4",
        "fd00::5",
        "10.0.0.6",
    ];
    private static readonly string[] Names = ["a.lanes.test", "b.lanes.test", "c.lanes.test", "d.lanes.test"];

    private readonly LuaWorld client = new();
    /// <summary>
    /// Lookup and Patience are static and outlive the test, so the values found here are put back
    /// by Dispose.
    /// </summary>
    private readonly Func<string, CancellationToken, Task<IPAddress[]>> systemLookup = HostName.Lookup;
    private readonly TimeSpan systemPatience = HostName.Patience;

    /// <summary>
    /// A name that does not answer costs the whole patience in each run, and a seed may be played
    /// many times.
    /// </summary>
    public LoginChoiceDifferentialTests() => HostName.Patience = TimeSpan.FromMilliseconds(100);

    public void Dispose()
    {
        (HostName.Lookup, HostName.Patience) = (systemLookup, systemPatience);
        client.Dispose();
    }

    /// <summary>How one address answers a ping: with its time after some frames, or never.</summary>
    private sealed record Answer(int Time, int Frames)
    {
        /// <summary>
        /// Compared by value, as records are. Its frame count lies beyond InTimeFrames, so Recorded
        /// gives 500 for it.
        /// </summary>
        public static readonly Answer Never = new(0, int.MaxValue);

        /// <summary>
        /// A failure in time keeps its negative time: (-1, 0 frames) records -1, while (80, 50
        /// frames) came too late and records 500.
        /// </summary>
        public int Recorded => Frames <= InTimeFrames ? Time : LoginChoiceReference.NoAnswer;
    }

    /// <summary>How one name resolves: to an address, to nothing, to a failure, or not in time.</summary>
    private sealed record Resolution(string? Address, bool Answers);

    private sealed record Stranger(
        JsonNode? List,
        Dictionary<string, Resolution> Names,
        Dictionary<string, Answer> Pings,
        (string Ip, string Port) Previous,
        string Channel
    );

    /// <summary>
    /// The three rows cover seeds 1 to 450 without overlap. A failure names its seed and list, and
    /// the same seed generates the same stranger again.
    /// </summary>
    [Theory]
    [InlineData(1, 150)]
    [InlineData(151, 150)]
    [InlineData(301, 150)]
    public void AStrangersServerListEndsOnAServerThatItsRulesAllow(int firstSeed, int seeds)
    {
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            var stranger = Generate(new Random(seed));
            // The reference reads the list back from its text, as the client does. Numbers parsed
            // from JSON can be read as long, which the reference asks for, while a node built from
            // an int gives back only an int.
            string text = stranger.List?.ToJsonString() ?? "null";
            var expected = LoginChoiceReference.Run(
                JsonNode.Parse(text) as JsonArray,
                name => Resolve(stranger, name),
                address => stranger.Pings.GetValueOrDefault(address, Answer.Never).Recorded,
                stranger.Previous,
                stranger.Channel
            );

            var (called, chosen, asked, pinged, errors, logFile) = Play(stranger);

            string where = $"seed {seed}: {text}";
            Assert.True(expected.Called == called, $"{where}: called {called}");
            Assert.True(
                expected.Possible.Contains(chosen),
                $"{where}: chose {chosen}, allowed {Show(expected.Possible)}"
            );
            // The later addresses of a name are pinged after the first, as it fails or takes long.
            var first = pinged.Where(address => address != Later).ToList();
            // Order and repeats count: two entries that lead to one address must ping it twice.
            Assert.True(expected.Pinged.SequenceEqual(first), $"{where}: pinged {string.Join(' ', pinged)}");
            // Every name is looked up at once, so names after one that fails are asked too, and their answers unused.
            var names = expected.LookedUp.Where(name => name.Length > 0 && !IPAddress.TryParse(name, out _)).ToList();
            Assert.True(names.SequenceEqual(asked.Take(names.Count)), $"{where}: asked {string.Join(' ', asked)}");
            Assert.True(expected.ReadError == errors.Contains("解析服务器数据出错:"), $"{where}: {errors}");
            Assert.True(expected.NoInfo == logFile.Contains("no serverIP info"), $"{where}: no info");
            Assert.True(expected.FellBack == logFile.Contains("未找到合适服务器"), $"{where}: fell back");

            // Each server that the rules allow is drawn, in as many runs as make a miss next to impossible.
            var seen = new HashSet<(string, string)> { chosen };
            // A single allowed server needs no further run, and three allow up to 180. Where the
            // sort may put either area first, it may also do so the same way each time, so seeing
            // all of them cannot be demanded.
            for (
                int run = 0;
                !expected.EitherArea && run < 60 * expected.Possible.Count && seen.Count < expected.Possible.Count;
                run++
            )
                seen.Add(Play(stranger).Chosen);
            // Equality also catches a repeated run that drew a server outside the rules, which the
            // check above sees only for the first run.
            Assert.True(
                expected.EitherArea || seen.SetEquals(expected.Possible),
                $"{where}: drew {Show(seen)} of {Show(expected.Possible)}"
            );
        }
    }

    private (bool Called, (string, string) Chosen, List<string>, List<string>, string, string) Play(Stranger stranger)
    {
        var asked = new List<string>();
        var pinged = new List<string>();
        var due = new List<(int Frame, TaskCompletionSource<int> Reply, int Time)>();
        int frame = 0;
        HostName.Lookup = (name, stop) =>
        {
            lock (asked)
                asked.Add(name);
            return Lookup(stranger, name, stop);
        };
        ChooseServerIP.Instance.Measure = (address, _) =>
        {
            pinged.Add(address.ToString());
            Answer answer = stranger.Pings.GetValueOrDefault(address.ToString(), Answer.Never);
            // An answer after 0 frames is a task already complete, so the caller can go on without
            // waiting for a frame.
            if (answer.Frames == 0)
                return Task.FromResult(answer.Time);
            var reply = new TaskCompletionSource<int>();
            // A ping at frame 3 with 15 frames falls due at 18. Never must stay out of the list:
            // from frame 1 on, its int.MaxValue would overflow to a negative frame and be answered
            // at once.
            if (answer != Answer.Never)
                due.Add((frame + answer.Frames, reply, answer.Time));
            return reply.Task;
        };
        VerDataManager.Instance.SetGameConfigData(new() { ["channelID"] = stranger.Channel });
        // The logs grow over all runs of one client, so only what is written from here on belongs
        // to this run.
        int logBefore = client.Log.Length;
        int fileBefore = client.LogFile.Length;
        client.Run(
            $"chosen = nil; Client.AppConst.SerLoginIP = '{stranger.Previous.Ip}'; "
                + $"Client.AppConst.SerLoginPort = '{stranger.Previous.Port}'"
        );

        ChooseServerIP.Instance.DealServerIPList(
            JsonElement.Parse(stranger.List?.ToJsonString() ?? "null"),
            client.Eval<LuaFunction>("function() chosen = true end")
        );
        // The loop has no limit in frames while a callback is expected, so the clock ends a choice
        // that hangs.
        var deadline = Environment.TickCount64 + 20_000;
        bool called = false;
        // A run without a callback is given as many frames as the slowest run would need.
        bool callsBack = stranger.List is JsonArray { Count: > 0 };
        while (callsBack ? !called : frame < 120)
        {
            Assert.True(Environment.TickCount64 < deadline, "the choice never ended");
            client.Step();
            frame++;
            // Setting a result may run the waiting code right here, and that may ping again and
            // add to the list, hence the copy. What it adds is due a frame later at the earliest,
            // so the removal below leaves it.
            foreach (var (_, reply, time) in due.Where(d => d.Frame <= frame).ToList())
                reply.TrySetResult(time);
            due.RemoveAll(d => d.Frame <= frame);
            called = client.Eval<bool>("chosen == true");
            Thread.Yield();
        }
        // These are the fields that held the previous server, so a run that chooses nothing gives
        // that one back.
        var chosen = (
            client.Eval<string>("Client.AppConst.SerLoginIP"),
            client.Eval<string>("Client.AppConst.SerLoginPort")
        );
        return (called, chosen, asked, pinged, client.Log[logBefore..], client.LogFile[fileBefore..]);
    }

    private static IReadOnlyList<string>? Resolve(Stranger stranger, string name)
    {
        if (name.Length > 0 && IPAddress.TryParse(name, out IPAddress? address))
            return [address.ToString()];
        return stranger.Names.TryGetValue(name, out Resolution? r) && r is { Answers: true, Address: { } first }
            ? [first, Later]
            : null;
    }

    private static Task<IPAddress[]> Lookup(Stranger stranger, string name, CancellationToken stop)
    {
        if (!stranger.Names.TryGetValue(name, out Resolution? r))
            return Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound));
        // Ends only when the caller cancels, and then with no addresses instead of a cancelled
        // task.
        if (!r.Answers)
            return Task.Delay(Timeout.Infinite, stop)
                .ContinueWith(_ => Array.Empty<IPAddress>(), TaskScheduler.Default);
        return Task.FromResult<IPAddress[]>(
            r.Address is null ? [] : [IPAddress.Parse(r.Address), IPAddress.Parse(Later)]
        );
    }

    /// <summary>
    /// The draws share one sequence, so adding, removing or moving one changes what the seeds
    /// generate.
    /// </summary>
    private static Stranger Generate(Random random)
    {
        var names = new Dictionary<string, Resolution>();
        // One name in 16 has no address and one in 16 never answers; where the guard's second draw
        // fails, the name resolves as usual.
        foreach (string name in Names)
            names[name] = random.Next(8) switch
            {
                0 when random.Next(2) == 0 => new Resolution(null, true),
                1 when random.Next(2) == 0 => new Resolution(Pick(random, Addresses), false),
                _ => new Resolution(Pick(random, Addresses), true),
            };

        // Delays near the bounds: the best, the best + 100, 499 and 500, and failures below 0.
        int best = random.Next(-2, 420);
        var pings = new Dictionary<string, Answer>();
        foreach (string address in Addresses)
        {
            // With best at 300, a delay of 400 is just within the spread and 401 just outside,
            // provided that no listed server answers sooner.
            int time = random.Next(10) switch
            {
                0 => -1,
                1 => best,
                2 => best + 100,
                3 => best + 101,
                4 => 499,
                5 => 500,
                6 => random.Next(0, 1000),
                _ => random.Next(best, best + 130),
            };
            pings[address] = random.Next(7) switch
            {
                0 => Answer.Never,
                1 => new Answer(time, random.Next(LateFrames, LateFrames + 20)),
                2 or 3 => new Answer(time, random.Next(1, InTimeFrames + 1)),
                _ => new Answer(time, 0),
            };
        }

        // Four lists in 25 hold no entries to read, and for these the reference expects no
        // callback.
        JsonNode? list = random.Next(25) switch
        {
            0 => null,
            1 => new JsonArray(),
            2 => new JsonObject { ["ip"] = "10.0.0.1", ["port"] = 1 },
            3 => JsonValue.Create("10.0.0.1"),
            _ => Entries(random),
        };
        (string, string)[] previous = [("", ""), ("", ""), ("10.9.9.9", ""), ("", "9"), ("old.lanes.test", "9")];
        // A previous server with only one half filled counts as none, so the choice falls back to
        // the listed servers. On channel "000000" the reference expects an empty host and port
        // from every run that calls back.
        return new Stranger(list, names, pings, Pick(random, previous), random.Next(8) == 0 ? "000000" : "100001");
    }

    private static JsonArray Entries(Random random)
    {
        var list = new JsonArray();
        int count = random.Next(1, 8);
        for (int i = 0; i < count; i++)
            list.Add(Entry(random));
        return list;
    }

    /// <summary>
    /// Odd entries are rare because most of them end the reading of the list, and the servers after
    /// them would go untested.
    /// </summary>
    private static JsonNode? Entry(Random random)
    {
        switch (random.Next(150))
        {
            case 0:
                return null;
            case 1:
                return JsonValue.Create(5);
            case 2:
                return new JsonArray("10.0.0.1", 1);
        }
        var entry = new JsonObject();
        switch (random.Next(150))
        {
            case 0:
                break;
            case 1:
                entry["ip"] = "";
                break;
            case 2:
                entry["ip"] = null;
                break;
            case 3:
                entry["ip"] = true;
                break;
            case 4:
                entry["ip"] = 167772161; // 10.0.0.1 as one number
                break;
            case 5:
                entry["ip"] = "gone.lanes.test";
                break;
            default:
                entry["ip"] = random.Next(2) == 0 ? Pick(random, Addresses) : Pick(random, Names);
                break;
        }
        int port = random.Next(1, 65536);
        // A port that is present but unusable drops only its own entry, whatever the host, while a
        // missing one ends the reading.
        switch (random.Next(100))
        {
            case 0:
                break;
            case 1:
                entry["port"] = 0;
                break;
            case 2:
                entry["port"] = 65536;
                break;
            case 3:
                entry["port"] = "x";
                break;
            case 4:
                entry["port"] = null;
                break;
            case 5:
                // Parses as 7000 despite the spaces, and the chosen port must come back with them,
                // since the text is kept as sent.
                entry["port"] = " 7000 ";
                break;
            case 6:
                entry["port"] = 65535;
                break;
            case >= 7 and < 30:
                entry["port"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
            default:
                entry["port"] = port;
                break;
        }
        // No area, the number 1 and the text "1" all mean area "1", so such servers are averaged
        // together.
        switch (random.Next(6))
        {
            case 0:
                break;
            case 1:
                entry["area"] = random.Next(1, 3);
                break;
            case 2:
                entry["area"] = "";
                break;
            default:
                entry["area"] = Pick(random, ["A", "B", "1", "区"]);
                break;
        }
        // The reference ignores a listed weight and takes the measured delay, so this member must
        // not sway the client.
        if (random.Next(5) == 0)
            entry["weight"] = random.Next(-5, 5);
        return entry;
    }

    private static T Pick<T>(Random random, IReadOnlyList<T> from) => from[random.Next(from.Count)];

    private static string Show(IEnumerable<(string Ip, string Port)> servers) =>
        string.Join(' ', servers.Select(s => $"{s.Ip}:{s.Port}"));
}
