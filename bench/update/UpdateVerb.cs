using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Game.Launcher;
using Lanes.Base;
using Lanes.Builder;
using Lanes.Client;
using Lanes.Tests;

namespace Lanes.Bench;

/// <summary>
/// Serves an update of so many small files on loopback, has the real client's launcher take it, and fetches the same
/// files with a plain parallel client in the same run. After a warming turn of each, rounds of the two follow one
/// another, the launcher taking the update each time into an empty data folder.
/// </summary>
internal static class UpdateVerb
{
    private const int FileBytes = 1024;
    private const int FilesPerFolder = 100;
    private const string FilesPath = "/files/";
    private const string Folder = "Bulk/";
    private const int UpdateVersion = 2;

    /// <summary>The goal that the README gives for the whole update against the plain fetch.</summary>
    private const double MostUpdateRatio = 2;

    public static Command Create()
    {
        Option<int> files = Verbs.Number("--files", "The update's files, of 1 KB each.", 5000, least: 1);
        Option<int> parallel = Verbs.Number(
            "--parallel",
            "The requests that the plain fetch keeps in flight.",
            8,
            least: 1,
            most: 256
        );
        Option<int> rounds = Verbs.Number(
            "--rounds",
            "The rounds measured, each an update by the launcher and then a plain fetch.",
            5,
            least: 1,
            most: 100
        );
        var verb = new Command("update", "The launcher's download of many small files, against a plain fetch.")
        {
            files,
            parallel,
            rounds,
        };
        verb.SetAction(given => Run(given.GetValue(files), given.GetValue(parallel), given.GetValue(rounds)));
        return verb;
    }

    private static void Run(int count, int parallel, int roundCount)
    {
        string[] names = [.. Enumerable.Range(0, count).Select(Name)];
        var clock = Stopwatch.StartNew();
        BenchPackage game = null!;
        using var server = new FileServer(
            url =>
            {
                game = BenchPackage.Build("update", settings: $"ams_url={url}");
                return Answers(url, game.Package, names);
            },
            FilesPath + Folder,
            clock
        );
        string plainFolder = Checkout.PathOf("artifacts/bench/update/plain");
        double? load = Load.Now();
        double Plain(MemoryWatch memory) =>
            PlainFetch.Run(server.Url + FilesPath, names, plainFolder, parallel, memory);

        // The first plain fetch warms the server and the client's code; its memory is the one reported.
        var plainMemory = new MemoryWatch();
        Plain(plainMemory);

        // So is the first update, which the game, compiled ahead of time, would not need.
        UpdatingGame.Run(game, clock, new MemoryWatch());

        // Each round takes the launcher's turn and the plain fetch's one after the other, so that the two meet the same
        // load, and the ratio of each round is taken. Who goes first alternates, since each leaves the disk busy with
        // what it wrote.
        var launcherMemory = new MemoryWatch();
        Round[] rounds =
        [
            .. Enumerable
                .Range(0, roundCount)
                .Select(number =>
                {
                    double? plainFirst = number % 2 == 1 ? Plain(new MemoryWatch()) : null;
                    game.Forget();
                    server.Forget();
                    (TimeSpan fetched, TimeSpan placed) = UpdatingGame.Run(
                        game,
                        clock,
                        number == 0 ? launcherMemory : new MemoryWatch()
                    );
                    var measured = new Round(
                        (fetched - server.FirstAsked).TotalSeconds,
                        (placed - server.FirstAsked).TotalSeconds,
                        (server.LastAnswered - server.FirstAsked).TotalSeconds,
                        server.Asked,
                        0
                    );
                    return measured with { Plain = plainFirst ?? Plain(new MemoryWatch()) };
                }),
        ];

        double launcher = Verbs.Median(rounds.Select(round => round.Launcher));
        double plain = Verbs.Median(rounds.Select(round => round.Plain));
        double update = Verbs.Median(rounds.Select(round => round.Update));
        double updateRatio = Math.Round(Verbs.Median(rounds.Select(round => round.Update / round.Plain)), 2);
        string[] missed = [.. Verbs.Over("update_ratio", updateRatio, MostUpdateRatio)];
        Verbs.Print(
            new Result(
                count,
                PerSecond(count, launcher),
                PerSecond(count, plain),
                Math.Round(Verbs.Median(rounds.Select(round => round.Launcher / round.Plain)), 2),
                [.. rounds.Select(round => Math.Round(round.Launcher / round.Plain, 2))],
                updateRatio,
                Math.Round(launcher, 3),
                Math.Round(plain, 3),
                Math.Round(Verbs.Median(rounds.Select(round => round.Served)), 3),
                Math.Round(Verbs.Median(rounds.Select(round => round.Update - round.Launcher)), 3),
                PerSecond(count, update),
                rounds.Max(round => round.Asked),
                launcherMemory.PeakMb,
                launcherMemory.RetainedMb,
                KilobytesPerFile(launcherMemory, count),
                plainMemory.PeakMb,
                plainMemory.RetainedMb,
                KilobytesPerFile(plainMemory, count),
                parallel,
                roundCount,
                Environment.ProcessorCount,
                load,
                Load.Now(),
                missed
            )
        );
        Verbs.TellMissed(missed);
    }

    // The seconds of one round: the launcher's download, its whole update, the server's share, and the plain fetch's.
    private sealed record Round(double Launcher, double Update, double Served, int Asked, double Plain);

    private static string Name(int index) =>
        string.Create(CultureInfo.InvariantCulture, $"{Folder}d{index / FilesPerFolder:000}/f{index:000000}.txt");

    private static byte[] Body(int index)
    {
        byte[] body = new byte[FileBytes];
        new Random(index).NextBytes(body);
        for (int i = 0; i < body.Length; i++)
            body[i] = (byte)('a' + body[i] % 26);
        return body;
    }

    // The version service, the server's list (the package's files and the new ones) and the new files themselves.
    private static Dictionary<string, byte[]> Answers(string url, string package, string[] names)
    {
        Dictionary<string, byte[]> answers = [];
        string shipped = Encoding.UTF8.GetString(
            FileUtil.DecryptToBytes(File.ReadAllBytes(Path.Combine(package, AssetBundleUtility.VersionSettings)))
        );
        var list = new StringBuilder($"dataTime=0,version={UpdateVersion},svn=0\n");
        list.Append(shipped[(shipped.IndexOf('\n') + 1)..]);
        for (int i = 0; i < names.Length; i++)
        {
            byte[] body = Body(i);
            answers[FilesPath + names[i]] = body;
            list.Append(
                CultureInfo.InvariantCulture,
                $"{names[i]}|{Convert.ToHexStringLower(MD5.HashData(body))}@={body.Length}\n"
            );
        }
        // Signed as the publisher signs it, with the key that the bench's package carries.
        byte[] listBytes = Encoding.UTF8.GetBytes(list.ToString());
        answers[FilesPath + AssetBundleUtility.VersionSettings] = listBytes;
        answers[FilesPath + ListSignature.PathOf(AssetBundleUtility.VersionSettings)] = PublisherKey.Current.Sign(
            listBytes
        );
        answers["/server_version.get"] = JsonSerializer.SerializeToUtf8Bytes(
            new
            {
                version = new
                {
                    game_ver = 1,
                    suggest_game_ver = 1,
                    data_ver = $"{UpdateVersion}",
                    cdn = url + FilesPath,
                    force_url = "https://store.invalid/lanes",
                    desc = "",
                },
                maintenance = new { on_off = 0 },
            }
        );
        return answers;
    }

    private static double KilobytesPerFile(MemoryWatch memory, int files) =>
        Math.Round(memory.AllocatedMb * 1024 / files, 1);

    private static double PerSecond(int files, double seconds) => Math.Round(files / seconds, 1);

    /// <summary>
    /// The launcher's time runs from its first request for one of the files until every file has arrived, been checked,
    /// staged and recorded; served is from that request until the last file was answered; the commit is the time from
    /// then until the update is in place, and the update's rate is over both. Each figure is the median of the rounds;
    /// the ratio is the median of the rounds' own ratios of the launcher's time to the plain fetch's, and the update's
    /// ratio the same for the whole update. Peak is the most resident memory above what the process held as the
    /// launcher began to fetch and compare the lists in the first round (or as the first plain fetch began), retained
    /// the managed memory still in use at the end, and the kilobytes a file all that the threads allocated meanwhile.
    /// The load averages are from the start and the end. Missed names the figures that are over their goals.
    /// </summary>
    private sealed record Result(
        int Files,
        double LauncherPerS,
        double PlainPerS,
        double Ratio,
        double[] Ratios,
        double UpdateRatio,
        double LauncherS,
        double PlainS,
        double ServedS,
        double CommitS,
        double UpdatePerS,
        int Requests,
        double LauncherPeakMb,
        double LauncherRetainedMb,
        double LauncherKbPerFile,
        double PlainPeakMb,
        double PlainRetainedMb,
        double PlainKbPerFile,
        int Parallel,
        int Rounds,
        int Cores,
        double? LoadBefore,
        double? LoadAfter,
        string[] Missed
    );
}
