using System.CommandLine;

namespace Lanes.Bench;

/// <summary>Plays every mode to its end on each seed. It fails when a battle logs an error.</summary>
internal static class BattlesVerb
{
    public static Command Create()
    {
        Option<int> seeds = Verbs.Number("--seeds", "The battles to play of each mode.", fallback: 10, least: 1);
        Option<int> firstSeed = Verbs.Number("--first-seed", "The seed of the first.", fallback: 1, least: 0);
        var verb = new Command("battles", "Every mode, played to its end.") { seeds, firstSeed };
        verb.SetAction(arguments => Run(arguments.GetValue(firstSeed), arguments.GetValue(seeds)));
        return verb;
    }

    private static int Run(int firstSeed, int seeds)
    {
        ShippedSheets.Install();
        int errors = 0;
        foreach (Mode mode in Mode.All)
        foreach (int seed in Enumerable.Range(firstSeed, seeds))
        {
            BattleResult result = mode.Play(seed);
            errors += result.Errors;
            Verbs.Print(result);
        }
        return errors == 0 ? 0 : 1;
    }
}
