using System.Text.Json;
using Lanes.Runtime;

namespace Lanes.Desktop.Tests;

/// <summary>
/// A preference file that another writer, a hand or a disk has damaged or lost keeps the player's entries across a
/// real start, which says so once and keeps the damaged file.
/// </summary>
public sealed class DamagedPreferencesTests
{
    // What a player has, in the form the game writes: the backup beside the file is the file before the last save.
    private static readonly Dictionary<string, string> PlayersOwn = new()
    {
        ["won_OneLane"] = "1",
        ["_game_quality_level_"] = "1",
        ["___QRB_MusicVolume"] = "0.5",
        ["IsFirstPlay"] = "1",
    };

    // The damage, and how the start tells of it after the file's name. Null bytes: the file is gone.
    public static TheoryData<string, byte[]?, string> Damages =>
        new()
        {
            {
                "wrong kind",
                """{"won_OneLane":"1","_game_quality_level_":"1","___QRB_MusicVolume":0.5,"IsFirstPlay":1}"""u8.ToArray(),
                "had 2 entries of an unexpected kind, which were read as text or left out"
            },
            { "cut short", """{"won_OneLane":"1","_game_qua"""u8.ToArray(), Unreadable },
            { "garbage", [.. Enumerable.Range(0, 600).Select(i => (byte)(i * 7))], Unreadable },
            { "empty", [], Unreadable },
            {
                "missing",
                null,
                "was missing, so the copy from before your last change, preferences.json.bak, was used"
            },
        };

    private const string Unreadable = "could not be read, so the copy from before your last change was used";

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileKeepsThePlayersEntriesAcrossARealStart(string damage, byte[]? bytes, string told)
    {
        using var game = new Installation("kept");
        string file = Prepare(game, bytes);

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.DoesNotContain("DIALOG", said);
        Assert.Single(Lines(said), line => line.Contains($"{file}, {told}", StringComparison.Ordinal));
        Assert.Subset(new PreferenceFile(file).Read().ToHashSet(), PlayersOwn.ToHashSet());
        if (bytes is not null)
            Assert.Equal(bytes, File.ReadAllBytes(file + ".damaged"));
        else
            Assert.False(File.Exists(file + ".damaged"), damage);
    }

    // The second damage keeps its own copy, beside the first.
    [Fact]
    public void DamagedTwiceInARowKeepsBothCopiesAndTheEntries()
    {
        using var game = new Installation("kept");
        byte[] first = [.. Enumerable.Range(0, 600).Select(i => (byte)(i * 7))];
        byte[] second = """{"won_OneLane":"1","_ga"""u8.ToArray();
        string file = Prepare(game, first);
        Assert.Contains("STARTED kept", game.Run());
        File.WriteAllBytes(file, second);

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.Single(Lines(said), line => line.Contains($"{file}, {Unreadable}", StringComparison.Ordinal));
        Assert.Subset(new PreferenceFile(file).Read().ToHashSet(), PlayersOwn.ToHashSet());
        Assert.Equal(first, File.ReadAllBytes(file + ".damaged"));
        Assert.Equal(second, File.ReadAllBytes(file + ".damaged-2"));
    }

    // A folder as a player's would be after a save, then damaged: the launcher's lists are gone with it, so this one
    // start unpacks the package again too.
    private static string Prepare(Installation game, byte[]? damaged)
    {
        string file = Path.Combine(game.Data, "preferences.json");
        Directory.CreateDirectory(game.Data);
        File.WriteAllBytes(file + ".bak", JsonSerializer.SerializeToUtf8Bytes(PlayersOwn));
        if (damaged is not null)
            File.WriteAllBytes(file, damaged);
        return file;
    }

    private static string[] Lines(string said) => said.Split('\n');
}
