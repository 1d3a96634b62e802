using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lanes.Base;
using Lanes.Client;
using Lanes.Tests;

namespace Lanes.Bench;

/// <summary>
/// Serves an update of so many small files on loopback, has the real client's launcher take it, and fetches the same
/// files with a plain parallel client in the same run, before and after the launcher. The launcher takes the update
/// twice, each time into an empty data folder, and the second is measured.
/// </summary>
internal static class UpdateVerb
{
    private const int FileBytes = 1024;
    private const int FilesPerFolder = 100;
    private const string FilesPath = "/files/";
    private const string Folder = "Bulk/";
    private const int UpdateVersion = 2;
    private const int PlainRuns = 3;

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
        var verb = new Command("update", "The launcher's download of many small files, against a plain fetch.")
        {
            files,
            parallel,
        };
        verb.SetAction(given => Run(given.GetValue(files), given.GetValue(parallel)));
        return verb;
    }

    private static void Run(int count, int parallel)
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
        game.Forget();
        server.Forget();
        var launcherMemory = new MemoryWatch();
        (TimeSpan fetched, TimeSpan placed) = UpdatingGame.Run(game, clock, launcherMemory);
        double launcher = (fetched - server.FirstAsked).TotalSeconds;
        double served = (server.LastAnswered - server.FirstAsked).TotalSeconds;
        double update = (placed - server.FirstAsked).TotalSeconds;
        int asked = server.Asked;

        double[] plainRuns = [.. Enumerable.Range(0, PlainRuns).Select(_ => Plain(new MemoryWatch())).Order()];
        double plain = plainRuns[PlainRuns / 2];
        Verbs.Print(
            new Result(
                count,
                PerSecond(count, launcher),
                PerSecond(count, plain),
                Math.Round(launcher / plain, 2),
                Math.Round(launcher, 3),
                Math.Round(plain, 3),
                Math.Round(served, 3),
                Math.Round(update - launcher, 3),
                PerSecond(count, update),
                asked,
                launcherMemory.PeakMb,
                launcherMemory.RetainedMb,
                KilobytesPerFile(launcherMemory, count),
                plainMemory.PeakMb,
                plainMemory.RetainedMb,
                KilobytesPerFile(plainMemory, count),
                parallel,
                Environment.ProcessorCount,
                load,
                Load.Now()
            )
        );
    }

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
        answers[FilesPath + AssetBundleUtility.VersionSettings] = Encoding.UTF8.GetBytes(list.ToString());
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
    /// then until the update is in place, and the update's rate is over both. The plain fetch's time is the median of
    /// three runs after the launcher's. Peak is the most resident memory above what the process held as the launcher
    /// began to fetch and compare the lists (or as the first plain fetch began), retained the managed memory still in
    /// use at the end, and the kilobytes a file all that the threads allocated meanwhile. The load averages are from the start and the end.
    /// </summary>
    private sealed record Result(
        int Files,
        double LauncherPerS,
        double PlainPerS,
        double Ratio,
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
        int Cores,
        double? LoadBefore,
        double? LoadAfter
    );
}
