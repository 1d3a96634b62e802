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
        run.Holder.InitBattle(
            Mode.ThreeLanesID,
            Roster.Teams(() => Roster.Deck()),
            fightID: 0,
            fight_type: 1,
            isAIBattle: false
        );
        Action topUp = new Crowd(run.Battle, units).TopUp;
        for (int i = 0; i < SettlingSteps; i++)
            run.Step(topUp);

        double[] steps = new double[MeasuredSteps];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps.Length; i++)
            steps[i] = run.Step(topUp).TotalMilliseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        if (run.Battle.BattleEnd || run.Errors > 0)
            throw new InvalidOperationException("The crowd's battle did not run its course.");

        Array.Sort(steps);
        return new Result(
            units,
            Math.Round(steps.Average(), 3),
            Math.Round(steps[steps.Length * 99 / 100], 3),
            allocated / steps.Length,
            run.Hash
        );
    }

    private sealed record Result(int Units, double MeanMs, double P99Ms, long BytesPerStep, string Hash);
}
