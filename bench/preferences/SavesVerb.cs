/*
 * Times two ways of writing the same preferences and prints both medians with their ratio. Run
 * fills a temporary folder, measures PreferenceFile.Write and then KeptFile.Write through the
 * shared Time helper, and removes the folder. The order matters: the saves change the dictionary
 * from which the bytes of the plain write are then made.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Lanes.Runtime;

namespace Lanes.Bench;

/// <summary>The cost of a save of the player's preferences, beside that of one kept write of the same bytes.</summary>
internal static class SavesVerb
{
    /// <summary>
    /// Rounds of each kind of write that are run but not timed.
    /// </summary>
    private const int WarmUpSaves = 20;

    public static Command Create()
    {
        Option<int> entries = Verbs.Number("--entries", "The entries in the file.", fallback: 60, least: 1);
        Option<int> saves = Verbs.Number("--saves", "The saves measured.", fallback: 200, least: 1);
        var verb = new Command("saves", "The cost of a save of the preferences, and of one kept write.")
        {
            entries,
            saves,
        };
        verb.SetAction(arguments => Run(arguments.GetValue(entries), arguments.GetValue(saves)));
        return verb;
    }

    private static void Run(int entries, int saves)
    {
        string folder = Directory.CreateTempSubdirectory("lanes-saves-").FullName;
        try
        {
            string path = Path.Combine(folder, "preferences.json");
            Dictionary<string, string> values = Enumerable
                .Range(0, entries)
                .ToDictionary(i => $"won_Battle{i}", i => i.ToString(CultureInfo.InvariantCulture));
            // Puts the file on disk, so that the second PreferenceFile reads existing entries
            // instead of starting without a file.
            var first = new PreferenceFile(path);
            first.Read();
            first.Write(values);

            // A later run, as a player's: the file is found whole, and then saved again and again.
            var file = new PreferenceFile(path);
            file.Read();
            double[] save = Time(
                saves,
                i =>
                {
                    // Gives successive saves different content: i = 37 stores 0.37, and 100 starts
                    // again at 0. The key is new at the first save, so the file then holds one
                    // entry more than --entries.
                    values["___QRB_SoundVolume"] = (i % 100 / 100f).ToString(CultureInfo.InvariantCulture);
                    file.Write(values);
                }
            );
            // Taken after the saves, so it includes the volume entry, and serialised outside the
            // timing, so the second figure is that of the write alone.
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(values);
            double[] kept = Time(
                saves,
                _ => KeptFile.Write(Path.Combine(folder, "plain.json"), bytes, ownerOnly: true)
            );

            double saveMs = Median(save);
            double keptMs = Median(kept);
            // The ratio comes from the unrounded medians and can differ slightly from that of the
            // two printed figures.
            Verbs.Print(
                new
                {
                    Entries = entries,
                    Bytes = bytes.Length,
                    SaveMs = Math.Round(saveMs, 3),
                    KeptWriteMs = Math.Round(keptMs, 3),
                    Ratio = Math.Round(saveMs / keptMs, 2),
                    Load = Load.Now(),
                }
            );
        }
        finally
        {
            // Runs after a failed measurement too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double[] Time(int count, Action<int> act)
    {
        // The index starts at 0 again for the timed calls, so act sees 0 to 19 twice when count is
        // 20 or more.
        for (int i = 0; i < WarmUpSaves; i++)
            act(i);
        double[] times = new double[count];
        for (int i = 0; i < count; i++)
        {
            long began = Stopwatch.GetTimestamp();
            act(i);
            times[i] = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        }
        return times;
    }

    /// <summary>
    /// Takes the upper of the two middle values for an even count, where Verbs.Median averages
    /// them: 1, 2, 3, 4 gives 3, not 2.5. It needs at least one time, which the lower bound on
    /// --saves ensures.
    /// </summary>
    private static double Median(double[] times)
    {
        double[] sorted = [.. times.Order()];
        return sorted[sorted.Length / 2];
    }
}
