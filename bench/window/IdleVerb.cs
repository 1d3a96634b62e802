using System.CommandLine;
using System.Diagnostics;
using Lanes.Tests;

namespace Lanes.Bench;

/// <summary>What the real executable costs the processor while its menu is left alone, as top would tell it.</summary>
internal static class IdleVerb
{
    /// <summary>The goal that the README gives for the menu left alone, in percent of a core.</summary>
    private const double MostPercent = 50;

    public static Command Create()
    {
        Option<int> after = Verbs.Number(
            "--after",
            "The seconds from the start before measuring, long enough for the menu to go idle.",
            15,
            least: 6
        );
        Option<int> seconds = Verbs.Number("--seconds", "The seconds measured.", 30, least: 1);
        var program = new Option<string>("--program")
        {
            Description = "The game's main assembly.",
            DefaultValueFactory = _ => Checkout.PathOf("artifacts/bin/Lanes.Desktop/release/Lanes.Desktop.dll"),
        };
        var verb = new Command("idle", "The processor time of the menu, left alone.") { after, seconds, program };
        verb.SetAction(given => Run(given.GetRequiredValue(program), given.GetValue(after), given.GetValue(seconds)));
        return verb;
    }

    private static int Run(string program, int after, int seconds)
    {
        BenchPackage game = BenchPackage.Build("idle");
        using Process process =
            Process.Start(
                new ProcessStartInfo("dotnet", [program, "--package-dir", game.Package, "--data-dir", game.Data])
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                }
            ) ?? throw new InvalidOperationException("The game did not start.");
        // Read as it comes, so that a full pipe never stalls the game.
        Task<string> said = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(after));
            Alive(process, said);
            double? loadBefore = Load.Now();
            TimeSpan cpuBefore = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            Alive(process, said);
            double used = (process.TotalProcessorTime - cpuBefore).TotalSeconds / clock.Elapsed.TotalSeconds;

            double percent = Math.Round(used * 100, 1);
            string[] missed = [.. Verbs.Over("percent_of_a_core", percent, MostPercent)];
            Verbs.Print(new Result(percent, seconds, Environment.ProcessorCount, loadBefore, Load.Now(), missed));
            Verbs.TellMissed(missed);
            return 0;
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
            process.WaitForExit();
        }
    }

    private static void Alive(Process process, Task<string> said)
    {
        if (process.HasExited)
            throw new InvalidOperationException(
                $"The game ended with code {process.ExitCode} before it was measured. It said:\n{said.Result}"
            );
    }

    /// <summary>
    /// The processor time over all of the game's threads, in percent of one core, over the seconds measured. Missed
    /// names the figures that are over their goals.
    /// </summary>
    private sealed record Result(
        double PercentOfACore,
        int Seconds,
        int Cores,
        double? LoadBefore,
        double? LoadAfter,
        string[] Missed
    );
}
