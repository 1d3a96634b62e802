using System.CommandLine;

namespace Lanes.Bench;

/// <summary>Plays every mode to its end on each seed. It fails when a battle logs an error.</summary>
internal static class BattlesVerb
{
    // The goals that the README gives, in times real time: a frame of the battle is a tenth of a second.
    private static readonly Dictionary<string, double> LeastTimesRealTime = new()
    {
        ["SingleAIBattle"] = 2000,
        ["ThreeAIBattle"] = 500,
    };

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
        List<string> missed = [];
        foreach (Mode mode in Mode.All)
        {
            long frames = 0;
            double wallMs = 0;
            foreach (int seed in Enumerable.Range(firstSeed, seeds))
            {
                BattleResult result = mode.Play(seed);
                errors += result.Errors;
                frames += result.Frames;
                wallMs += result.WallMs;
                Verbs.Print(result);
            }
            if (LeastTimesRealTime.TryGetValue(mode.Class.Name, out double least))
                missed.AddRange(Verbs.Under(mode.Class.Name, Math.Round(frames * 100 / wallMs), least));
        }
        // Said on the error stream only, so that each line of the output stays a battle.
        Verbs.TellMissed([.. missed]);
        return errors == 0 ? 0 : 1;
    }
}
