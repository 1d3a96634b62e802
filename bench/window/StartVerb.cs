/*
 * Starts the game repeatedly with a Lua script in its package that prints a signal once the menu
 * has been up for two updates, then quits. Run makes one start to unpack and then the measured
 * ones, all on the same package and data folders. Start reads the process's error stream until the
 * signal arrives and returns the wall and processor time up to then. Run reports the median and
 * the worst of the later starts, with the first apart.
 */
using System.CommandLine;
using System.Diagnostics;
using Lanes.Tests;

namespace Lanes.Bench;

/// <summary>Times the real executable from the start of its process until a frame with the menu has been shown.</summary>
internal static class StartVerb
{
    /// <summary>
    /// Both the script and the reader take the text from here, so the two cannot drift apart.
    /// </summary>
    private const string Signal = "The menu is shown.";

    // A frame is put on the screen when the next is drawn: two frames after the menu opens, it has been shown.
    private const string Watcher = $$"""
        do
            local update, framesOpen = Update, 0
            function Update(...)
                if framesOpen >= 2 then
                    print("{{Signal}}")
                    Client.App.Quit()
                end
                update(...)
                framesOpen = Client.SceneObject.Find("menu_panel") ~= nil and framesOpen + 1 or 0
            end
        end
        """;

    /// <summary>The goal that the README gives for the median start.</summary>
    private const int MostMedianMs = 2000;

    /// <summary>
    /// Allowed to each start, not to the whole run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    public static Command Create()
    {
        Option<int> runs = Verbs.Number("--runs", "The starts after the first, which unpacks.", 9, least: 1);
        var program = new Option<string>("--program")
        {
            Description = "The game's main assembly.",
            DefaultValueFactory = _ => Checkout.PathOf("artifacts/bin/Lanes.Desktop/release/Lanes.Desktop.dll"),
        };
        var verb = new Command("start", "The time from starting the game to its menu.") { runs, program };
        verb.SetAction(given => Run(given.GetRequiredValue(program), given.GetValue(runs)));
        return verb;
    }

    private static void Run(string program, int runs)
    {
        // If the watcher first finds the menu after update n, its count is 1 then and 2 after the
        // next, so the signal comes at the beginning of update n + 2.
        BenchPackage game = BenchPackage.Build("start", Watcher);
        (int Ms, int CpuMs) first = Start(program, game);
        (int Ms, int CpuMs)[] later = [.. Enumerable.Range(0, runs).Select(_ => Start(program, game)).Order()];
        // The tuples are ordered by Ms first. Nine runs give index 4, the true middle; ten give
        // index 5, the slower of the middle two. The processor time printed below is that of this
        // same run, not a median of its own.
        int median = later[runs / 2].Ms;
        string[] missed = [.. Verbs.Over("median_ms", median, MostMedianMs)];
        Verbs.Print(new Result(runs, median, later[^1].Ms, later[runs / 2].CpuMs, first.Ms, missed));
        Verbs.TellMissed(missed);
    }

    private static (int Ms, int CpuMs) Start(string program, BenchPackage game)
    {
        // Started before the process, so that loading the runtime counts too.
        var clock = Stopwatch.StartNew();
        using Process process =
            Process.Start(
                new ProcessStartInfo("dotnet", [program, "--package-dir", game.Package, "--data-dir", game.Data])
                {
                    RedirectStandardError = true,
                }
            ) ?? throw new InvalidOperationException("The game did not start.");
        // Killing the process ends its error stream, which releases the ReadLine below and leads
        // to the exception at the end.
        using var watchdog = new System.Threading.Timer(_ => process.Kill(), null, Patience, Timeout.InfiniteTimeSpan);

        List<string> said = [];
        while (process.StandardError.ReadLine() is { } line)
        {
            said.Add(line);
            if (!line.Contains(Signal))
                continue;
            // Both figures are taken before the waits below, so that shutting down is not timed.
            var taken = ((int)clock.ElapsedMilliseconds, (int)process.TotalProcessorTime.TotalMilliseconds);
            // The rest is drained first, as a full pipe could keep the game from exiting.
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return taken;
        }
        throw new InvalidOperationException($"The game never showed its menu. It said:\n{string.Join('\n', said)}");
    }

    /// <summary>Missed names the figures that are over their goals.</summary>
    private sealed record Result(int Runs, int MedianMs, int WorstMs, int CpuMs, int FirstMs, string[] Missed);
}
