/*
 * Builds a root command with the benches as subcommands; the chosen verb's result becomes the exit
 * code, so a battle that logs an error makes the battles verb exit with 1.
 */
using System.CommandLine;

namespace Lanes.Bench;

internal static class Program
{
    private static int Main(string[] args) =>
        new RootCommand("Measures the game, and prints one JSON object a line.")
        {
            BattlesVerb.Create(),
            CrowdVerb.Create(),
            FramesVerb.Create(),
            IdleVerb.Create(),
            PlayVerb.Create(),
            SampleGameVerb.Create(),
            SavesVerb.Create(),
            StartVerb.Create(),
            UpdateVerb.Create(),
        }
            .Parse(args)
            .Invoke();
}
