using System.CommandLine;
using System.Diagnostics;

namespace Lanes.Bench;

/// <summary>Times the steps of three lanes that are kept full of fighting units.</summary>
internal static class CrowdVerb
{
    /// <summary>Enough for the armies to meet and for the first of them to be replaced.</summary>
    private const int SettlingSteps = 300;

    private const int MeasuredSteps = 600;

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
        Verbs.Print(Measure(units));
    }

    private static Result Measure(int units)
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
    /// one-minute load average at the end.
    /// </summary>
    private sealed record Result(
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
        string Hash
    );
}
