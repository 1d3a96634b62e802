/*
 * Runs four hundred seeded rounds that hold AssetVersionFile against the reader in
 * UpdateRulesReference, first for writing and then for reading. A round fills a file with random
 * records, serializes it and has the reference reader take it back. It then gives the same file
 * object an odd text from StrangersText and compares success, records and header with what the
 * reference makes of that text. One Random per seed drives both halves, so the order of draws
 * decides the data.
 */
using System.Text;
using Record = Lanes.Client.Tests.UpdateRulesReference.VersionRecord;

namespace Lanes.Client.Tests;

/// <summary>The build side's version list, written and read, held against its rules over seeded records and texts.</summary>
public sealed class StrangersVersionListTests
{
    private const int Seeds = 400;

    /// <summary>
    /// Sizes on both sides of what a signed 64-bit read accepts: 9223372036854775807 fits and the
    /// next number overflows, while " 7" and "7 " still parse to 7.
    /// </summary>
    private static readonly string[] Sizes =
    [
        "0",
        "1",
        "-1",
        "9223372036854775807",
        "9223372036854775808",
        " 7",
        "7 ",
        "x",
        "",
        "1.5",
    ];

    // What it writes, the rules' reader reads back record for record; what a stranger writes, it reads as the rules do,
    // keeping what came before a bad line.
    [Fact]
    public void SeededListsReadAndWriteAsTheRulesSay()
    {
        for (int seed = 0; seed < Seeds; seed++)
        {
            var random = new Random(seed);
            // Names holding '|' are left out because the reader splits on it, which would push the
            // size out of the third piece.
            Record[] records =
            [
                .. StrangersLists
                    .Names.Where(name => !name.Contains('|') && random.Next(2) == 0)
                    .Select(name => new Record(
                        name,
                        StrangersLists.Digest(random),
                        random.NextInt64(-5, long.MaxValue)
                    )),
            ];
            var file = new AssetVersionFile("hotfix_ver.txt") { version = random.Next(100).ToString() };
            foreach (Record record in records)
                file.AddAssetData(record.Name, record.Md5, record.Size);
            var written = UpdateRulesReference.ReadVersionList(file.Serialize());
            Assert.True(written.Ok, $"seed {seed}");
            Assert.Equal((file.dateTime, file.version), (written.Date, written.Version));
            Assert.Equal(records, written.Records);

            string text = StrangersText(random);
            var reference = UpdateRulesReference.ReadVersionList(text);
            bool ok = file.Deserialize(text);
            string context = $"seed {seed}:\n{text}";
            Assert.True(reference.Ok == ok, context);
            // The file still held the written records before this read, so equality also demands
            // that reading drops them, even when the text fails at once.
            Assert.Equal(
                reference.Records,
                file.Select(pair => new Record(pair.Value.name, pair.Value.md5, pair.Value.size))
            );
            // The reference gives no date when the header has fewer than four pieces, as
            // "dataTime=2027" has two; the header is then not compared.
            if (reference.Date is not null)
                Assert.Equal((reference.Date, reference.Version), (file.dateTime, file.version));
        }
    }

    private static string StrangersText(Random random)
    {
        // With "\r\n" a blank line becomes "\r", which is not empty and so fails the reference
        // reader, whereas with "\n" it is skipped.
        string end = random.Next(3) == 0 ? "\r\n" : "\n";
        var text = new StringBuilder(
            random.Next(8) switch
            {
                0 => "",
                1 => "dataTime=2027",
                2 => "dataTime=a,b,version=3,svn=0",
                _ => $"dataTime=2027-01-01,version={random.Next(50)},svn=0",
            }
        );
        int lines = random.Next(8);
        for (int i = 0; i < lines; i++)
        {
            text.Append(end);
            text.Append(
                random.Next(10) switch
                {
                    0 => "",
                    1 => "name-only",
                    2 =>
                        $"{StrangersLists.Names[random.Next(StrangersLists.Names.Length)]}|{StrangersLists.Digest(random)}@={Sizes[random.Next(Sizes.Length)]}|3",
                    _ =>
                        $"{StrangersLists.Names[random.Next(StrangersLists.Names.Length)]}|{StrangersLists.Digest(random)}@={Sizes[random.Next(Sizes.Length)]}",
                }
            );
        }
        return random.Next(2) == 0 ? text.Append(end).ToString() : text.ToString();
    }
}
