namespace Lanes.Runtime.Tests;

/// <summary>A damaged preference file loses as little as it can, keeps every damaged copy, and is told of once.</summary>
public sealed class PreferenceDamageTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly TempFolder _folder = new();
    private readonly List<PreferenceDamage> _told = [];
    private readonly List<string> _failures = [];

    public PreferenceDamageTests()
    {
        Preferences.Damaged += _told.Add;
        Preferences.SaveFailed += _failures.Add;
    }

    private string FilePath => _folder.PathOf("data/preferences.json");

    public void Dispose()
    {
        Preferences.Damaged -= _told.Add;
        Preferences.SaveFailed -= _failures.Add;
        _world.Dispose();
        _folder.Dispose();
    }

    // The wrong kinds are what another writer, or a hand, leaves: a number, a truth value, null, a list, an object.
    public static TheoryData<string, byte[], PreferenceState> Damages =>
        new()
        {
            {
                "wrong kind",
                """{"won_a":"1","volume":0.25,"lang":"en","IsFirstPlay":1,"music":true,"gone":null,"n":{"a":"b"},"l":[1]}"""u8.ToArray(),
                PreferenceState.Mended
            },
            { "cut short", """{"won_a":"1","volume":"0.25","la"""u8.ToArray(), PreferenceState.Restored },
            { "garbage", [0x00, 0xFF, 0x7B, 0xC3, 0x28, 0x10, 0x22], PreferenceState.Restored },
            { "empty", [], PreferenceState.Restored },
            { "not an object", """["won_a","1"]"""u8.ToArray(), PreferenceState.Restored },
        };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileKeepsWhatCanBeReadAndEveryDamagedCopy(string damage, byte[] bytes, PreferenceState state)
    {
        // Two saves, so that the second keeps the first beside it.
        Preferences.Store = new PreferenceFile(FilePath);
        Preferences.SetString("won_a", "1");
        Preferences.SetFloat("volume", 0.25f);
        _world.Step();
        Preferences.SetString("lang", "en");
        _world.Step();

        for (int time = 1; time <= 2; time++)
        {
            File.WriteAllBytes(FilePath, bytes);
            Preferences.Store = new PreferenceFile(FilePath);

            Assert.Equal(state, Preferences.State);
            Assert.Equal("1", Preferences.GetString("won_a"));
            Assert.Equal(0.25f, Preferences.GetFloat("volume"));
            // A value of the wrong kind is its text; the backup is the file as it was before the last save.
            Assert.Equal(state == PreferenceState.Mended ? "en" : "", Preferences.GetString("lang"));
            if (state == PreferenceState.Mended)
            {
                Assert.Equal((1, "True"), (Preferences.GetInt("IsFirstPlay"), Preferences.GetString("music")));
                Assert.False(Preferences.Has("gone") || Preferences.Has("n") || Preferences.Has("l"), damage);
            }
            Assert.Equal(time, _told.Count);
            PreferenceDamage told = _told[^1];
            Assert.Equal(told, Preferences.Damage);
            Assert.Contains(FilePath, told.Message);
            Assert.Contains(Path.GetFileName(told.Copy!), told.Message);
        }

        // Each damage has a copy of its own, and the file is whole again for the next start, which tells nothing.
        string[] copies = [.. _told.Select(told => told.Copy!)];
        Assert.Equal(2, copies.Distinct().Count());
        Assert.All(copies, copy => Assert.Equal(bytes, File.ReadAllBytes(copy)));
        Preferences.Store = new PreferenceFile(FilePath);
        Assert.Equal((PreferenceState.Whole, "1"), (Preferences.State, Preferences.GetString("won_a")));
        Assert.Equal(2, _told.Count);
    }

    [Fact]
    public void AFileWithoutAnEarlierCopyIsLostButNotItsCopy()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, """{"won_a":"1""");
        File.WriteAllText(FilePath + ".bak", "also torn");
        File.WriteAllText(FilePath + ".damaged", "an earlier copy");
        Preferences.Store = new PreferenceFile(FilePath);

        Assert.Equal(PreferenceState.Lost, Preferences.State);
        Assert.False(Preferences.Has("won_a"));
        Assert.Equal("an earlier copy", File.ReadAllText(FilePath + ".damaged"));
        Assert.Equal("""{"won_a":"1""", File.ReadAllText(Assert.Single(_told).Copy!));

        Preferences.Store = new PreferenceFile(_folder.PathOf("elsewhere/preferences.json"));
        Assert.Equal(PreferenceState.Missing, Preferences.State);
        Assert.Single(_told);
    }

    [Fact]
    public void AFolderWrittenByTheEarlierGameIsReadAsItIs()
    {
        _folder.Write("data/preferences.json", """{"LOCAL_VER_KEY":"2","won_a":"1","volume":"0.5"}""");
        Preferences.Store = new PreferenceFile(FilePath);
        Assert.Equal(PreferenceState.Whole, Preferences.State);
        Assert.Equal((2, 0.5f), (Preferences.GetInt("LOCAL_VER_KEY"), Preferences.GetFloat("volume")));
        Assert.Empty(_told);
    }

    [Fact]
    public void AFailingSaveKeepsTheOldFileAndIsToldOnce()
    {
        // The folder takes this name but not one a character longer, as a full disk takes no new file at all.
        string path = _folder.PathOf(new string('p', 250));
        File.WriteAllText(path, """{"won_a":"1"}""");
        Preferences.Store = new PreferenceFile(path);

        Preferences.SetString("won_b", "1");
        _world.Step();
        Preferences.SetString("won_c", "1");
        _world.Step();
        Preferences.Save();

        Assert.Equal("""{"won_a":"1"}""", File.ReadAllText(path));
        Assert.Contains(path, Assert.Single(_failures));
        Assert.DoesNotContain(".draft", _failures[0]);
        Assert.Equal("1", Preferences.GetString("won_c"));
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(_folder.Root).Select(Path.GetFileName));
    }
}
