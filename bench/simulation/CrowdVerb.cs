using System.CommandLine;
using System.Diagnostics;

namespace Lanes.Bench;

/// <summary>Times the steps of three lanes that are kept full of fighting units.</summary>
public static class CrowdVerb
{
    /// <summary>Enough for the armies to meet and for the first of them to be replaced.</summary>
    private const int SettlingSteps = 300;

    private const int MeasuredSteps = 600;

    // The goals that the README gives for a step, at 150 units a lane.
    private const int GoalUnits = 150;
    private const double MostMeanMs = 1;
    private const double MostP99Ms = 4;
    public const long MostBytesAStep = 32 * 1024;

    /// <summary>The runtime optimises code only after it has run for a while.</summary>
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(4);

    public static Command Create()
    {
        Option<int> units = Verbs.UnitsPerLane();
        var verb = new Command("crowd", "The cost of a step with three crowded lanes.") { units };
        verb.SetAction(arguments => Run(arguments.GetValue(units)));
        return verb;
    }

    private static void Run(int units)
    {
        ShippedSheets.Install();
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < WarmUp; )
            Measure(units);
        Result result = Measure(units);
        if (units == GoalUnits)
            result = result with { Missed = Missed(result) };
        Verbs.Print(result);
        Verbs.TellMissed(result.Missed);
    }

    private static string[] Missed(Result result) =>
        [
            .. Verbs.Over("mean_ms", result.MeanMs, MostMeanMs),
            .. Verbs.Over("p99_ms", result.P99Ms, MostP99Ms),
            .. Verbs.Over("bytes_per_step", result.BytesPerStep, MostBytesAStep),
        ];

    public static Result Measure(int units)
    {
        using var run = new BattleRun(seed: 1);
        Crowd crowd = Crowd.InThreeLanes(run, units);
        Action topUp = crowd.TopUp;
        for (int i = 0; i < SettlingSteps; i++)
            run.Step(topUp);

        double[] steps = new double[MeasuredSteps];
        var counted = default(Census);
        long allocated = 0;
        for (int i = 0; i < steps.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            steps[i] = run.Step(topUp).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            // Counted after the step, outside the timing and the allocation, and without changing any unit.
            Census now = crowd.Count();
            counted.Units += now.Units;
            counted.Attacking += now.Attacking;
            counted.Moving += now.Moving;
            counted.Waiting += now.Waiting;
        }

        if (run.Battle.BattleEnd || run.Errors > 0)
            throw new InvalidOperationException("The crowd's battle did not run its course.");

        Array.Sort(steps);
        return new Result(
            units,
            Math.Round(steps.Average(), 3),
            Math.Round(steps[steps.Length * 99 / 100], 3),
            allocated / steps.Length,
            Average(counted.Units),
            Average(counted.Attacking),
            Average(counted.Moving),
            Average(counted.Waiting),
            Environment.ProcessorCount,
            Load.Now(),
            run.Hash
        );
    }

    private static double Average(int sum) => Math.Round((double)sum / MeasuredSteps, 1);

    /// <summary>
    /// The four counts are the means over the measured steps of the units on all three lanes. The load is the machine's
    /// one-minute load average at the end. Missed names the figures that are over their goals, which are given for
    /// 150 units a lane; at other counts it is null.
    /// </summary>
    public sealed record Result(
        int Units,
        double MeanMs,
        double P99Ms,
        long BytesPerStep,
        double OnField,
        double Attacking,
        double Moving,
        double Waiting,
        int Cores,
        double? Load,
        string Hash,
        string[]? Missed = null
    );
}
