using System.CommandLine;
using System.Diagnostics;
using Lanes.Tests;

namespace Lanes.Bench;

/// <summary>
/// Times ./play on a built tree against the program that it starts, run by hand with the package that ./play makes.
/// A first turn of ./play builds what is out of date and unpacks into the data folder; rounds of the two follow.
/// </summary>
internal static class PlayVerb
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    /// <summary>The goal that the README gives for a start through ./play against the program alone.</summary>
    private const double MostRatio = 1.3;

    public static Command Create()
    {
        Option<int> rounds = Verbs.Number(
            "--rounds",
            "The rounds measured, each a start through ./play and then one of the program.",
            5,
            least: 1,
            most: 100
        );
        var verb = new Command("play", "The time that ./play takes with nothing to build, against the program's own.")
        {
            rounds,
        };
        verb.SetAction(given => Run(given.GetValue(rounds)));
        return verb;
    }

    private static void Run(int roundCount)
    {
        string data = Directory.CreateTempSubdirectory("lanes-play-").FullName;
        try
        {
            string[] game = ["--headless", "--frames", "30", "--data-dir", data];
            string[] play = [Checkout.PathOf("play"), .. game];
            string[] program =
            [
                "dotnet",
                Checkout.PathOf("artifacts/bin/Lanes.Desktop/release/Lanes.Desktop.dll"),
                .. game,
            ];

            double? load = Load.Now();
            Seconds(play);
            (double Play, double Program)[] rounds =
            [
                .. Enumerable.Range(0, roundCount).Select(_ => (Seconds(play), Seconds(program))),
            ];
            double throughPlay = Verbs.Median(rounds.Select(round => round.Play));
            double alone = Verbs.Median(rounds.Select(round => round.Program));
            double ratio = Math.Round(throughPlay / alone, 2);
            string[] missed = [.. Verbs.Over("ratio", ratio, MostRatio)];
            Verbs.Print(
                new Result(
                    Math.Round(throughPlay, 3),
                    Math.Round(alone, 3),
                    ratio,
                    [.. rounds.Select(round => Math.Round(round.Play / round.Program, 2))],
                    roundCount,
                    load,
                    Load.Now(),
                    missed
                )
            );
            Verbs.TellMissed(missed);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static double Seconds(string[] command)
    {
        var clock = Stopwatch.StartNew();
        using Process process =
            Process.Start(new ProcessStartInfo(command[0], command[1..]) { RedirectStandardError = true })
            ?? throw new InvalidOperationException($"{command[0]} did not start.");
        Task<string> said = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{string.Join(' ', command)} failed. It said:\n{said.Result}");
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>Missed names the figures that are over their goals.</summary>
    private sealed record Result(
        double PlaySeconds,
        double ProgramSeconds,
        double Ratio,
        double[] RoundRatios,
        int Rounds,
        double? LoadBefore,
        double? LoadAfter,
        string[] Missed
    );
}
