/*
 * Builds configuration texts and bundle lists from numbered seeds, gives the same text to the
 * launcher's reader and to UpdateRulesReference, and compares the results. A seed fixes its text,
 * so a failure can be repeated. The bundle test goes through the real list file: it writes the
 * file, reads it, adds a batch, then checks both the file and the set in memory.
 */
using System.Text;
using Game.Launcher;

namespace Lanes.Client.Tests;

/// <summary>The start-up configuration and the list of downloaded bundles held against their rules over seeded texts.</summary>
public sealed class StrangersConfigTests
{
    private const int Seeds = 400;

    /// <summary>
    /// The odd keys try an empty name, a leading space and a name holding the separator: "a=b" with
    /// value "1" gives the line "a=b=1", where the place of the split decides the key.
    /// </summary>
    private static readonly string[] Keys =
    [
        "game_ver",
        "data_ver",
        "channelID",
        "ams_url",
        "package_type",
        "",
        " data_ver",
        "a=b",
    ];
    /// <summary>
    /// Signs, spaces and a digit outside ASCII try the integer reading; 2147483648 is one more than
    /// an int can hold.
    /// </summary>
    private static readonly string[] Values =
    [
        "",
        "1",
        "-3",
        "+4",
        " 5",
        "5 ",
        "abc",
        "http://h/x?a=b",
        "2147483648",
        "=",
        "١",
    ];

    [Fact]
    public void SeededConfigurationsGiveTheKeysAndIntegersOfTheRules()
    {
        for (int seed = 0; seed < Seeds; seed++)
        {
            var random = new Random(seed);
            var text = new StringBuilder(random.Next(3) == 0 ? "header@" : "");
            int pieces = random.Next(10);
            for (int i = 0; i < pieces; i++)
            {
                text.Append(
                    random.Next(6) == 0
                        ? "no equals here"
                        : $"{Keys[random.Next(Keys.Length)]}={Values[random.Next(Values.Length)]}"
                );
                // A lone carriage return and a blank line are mixed in with the usual line ends,
                // so both readers must agree on where an entry stops.
                text.Append(
                    random.Next(4) switch
                    {
                        0 => "\r\n",
                        1 => "\r",
                        2 => "\n\n",
                        _ => "\n",
                    }
                );
            }
            Dictionary<string, string> expected = UpdateRulesReference.ParseConfig(text.ToString());

            var ours = new Dictionary<string, string>();
            // A key given twice keeps its last value.
            foreach (var (key, value) in GameConfig.Entries(text.ToString()))
                ours[key] = value;
            // Sorted because a Dictionary promises no order; only the contents count.
            Assert.Equal(
                expected.OrderBy(p => p.Key, StringComparer.Ordinal),
                ours.OrderBy(p => p.Key, StringComparer.Ordinal)
            );

            var versions = new VerDataManager();
            versions.SetGameConfigData(ours);
            // Asks for all the keys, including those the text lacks, so missing and unreadable
            // values are compared too.
            foreach (string key in Keys)
                Assert.Equal(UpdateRulesReference.ConfigInt(expected, key), versions.GetIntByConfig(key));
        }
    }

    [Fact]
    public void SeededBundleListsReadAndGrowAsTheRulesSay()
    {
        using var client = new TestClient();
        for (int seed = 0; seed < 100; seed++)
        {
            var random = new Random(seed);
            string[] names = [.. StrangersLists.Names.Concat(["", "x\r"]).Where(_ => random.Next(3) == 0)];
            // Half of the lists lack the last line feed, the case where a plain append would join
            // two names.
            string stored = string.Join(random.Next(2) == 0 ? "\n" : "\n\n", names) + (random.Next(2) == 0 ? "\n" : "");
            File.WriteAllText(AppConst.LocalSandBoxResPath, stored);
            var versions = new VerDataManager();
            versions.ReadSandBoxData();
            HashSet<string> expected = UpdateRulesReference.ReadBundleList(stored);
            Assert.True(expected.SetEquals(versions.setResList), $"seed {seed}");

            List<string> batch = [.. StrangersLists.Names.Concat([""]).Where(_ => random.Next(3) == 0)];
            // The same set is compared again after the batch, so this call has to add the batch's
            // names to expected as well as return their text. The batch can repeat names already
            // stored.
            string appended = UpdateRulesReference.AppendBundles(expected, batch);
            versions.AddSandBoxData(batch);
            // The list is written whole, as every kept file is, rather than appended to: its names are the same, the
            // new ones after the old in the batch's order, and an old last line without its line feed stays its own.
            Assert.Equal(
                stored
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries)
                    .Concat(appended.Split('\n', StringSplitOptions.RemoveEmptyEntries)),
                File.ReadAllText(AppConst.LocalSandBoxResPath).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            );
            Assert.True(expected.SetEquals(versions.setResList), $"seed {seed}");
        }
    }
}
