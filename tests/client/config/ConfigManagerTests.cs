/*
 * Plays ConfigManager against sheet bytes held in a dictionary, which stands behind its
 * ByteSource. Tests put bytes under "sound_cfg", mostly through ShipSounds, then read them back as
 * typed rows, JSON or Lua bytes. Changing the dictionary tells the manager nothing, so what a read
 * gives next depends on whether a cache is already kept.
 */
using data;
using Engine.Config;
using Engine.Config.ExcelTranslator;
using Lanes.Base;
using ValueType = Engine.Config.ExcelTranslator.ValueType;

namespace Lanes.Client.Tests;

public sealed class ConfigManagerTests
{
    private readonly Dictionary<string, byte[]> files = [];
    private readonly ConfigManager configs = new();

    /// <summary>
    /// The delegate is bound to the dictionary itself, so later changes to it are seen. An absent
    /// name gives null, which the manager reports as FileNotFoundException.
    /// </summary>
    public ConfigManagerTests() => configs.ByteSource = files.GetValueOrDefault;

    [Fact]
    public void ASheetIsLoadedOnceAndKeptUntilItIsUnloaded()
    {
        ShipSounds(volume: "80");
        var caches = new DataEntryCache[16];
        Parallel.For(0, caches.Length, i => caches[i] = configs.GetTableCache<DataEntry_sound_cfg>());
        DataEntryCache first = Assert.Single(caches.Distinct());

        ShipSounds(volume: "50");
        // The sheet's name alone finds the kept cache: asking with another row type gives the same
        // object, whose rows then read as null under that type.
        Assert.Same(first, configs.GetTableCache("sound_cfg", typeof(DataEntry_default_res)));
        Assert.Null(first.GetEntry<DataEntry_default_res>("click"));
        Assert.Null(configs.GetConfig<DataEntry_sound_cfg>("absent"));
        // JSON comes from the current bytes, so it shows 50 while the kept rows still hold 80.
        Assert.Contains("\"50\"", configs.GetJsonDataTable("sound_cfg"));

        configs.UnloadConfig("sound_cfg");
        Assert.Equal(50, configs.GetConfig<DataEntry_sound_cfg>("click")?.volume_factor);
        // Unloading only makes the manager forget the cache; a holder of the old one still reads
        // 80.
        Assert.Equal(80, first.GetEntry<DataEntry_sound_cfg>("click")?.volume_factor);
    }

    [Fact]
    public void AFailedLoadIsNotRemembered()
    {
        Assert.Throws<FileNotFoundException>(configs.GetTableCache<DataEntry_sound_cfg>);
        Assert.Throws<FileNotFoundException>(() => configs.GetLuaTableBytes("sound_cfg"));
        files["sound_cfg"] = [1, 2, 3];
        Assert.Throws<InvalidDataException>(configs.GetTableCache<DataEntry_sound_cfg>);

        ShipSounds(volume: "80");
        Assert.Equal(1, configs.GetTableCache<DataEntry_sound_cfg>().Count);
    }

    // The package gives a scrambled file's payload without the line feeds after it, so that none of them stands in for
    // a cell that a cut took away.
    [Fact]
    public void AScrambledFileCutShortNeverLoads()
    {
        ShipSounds(volume: "80");
        byte[] whole = FileUtil.Scramble(files["sound_cfg"]);

        // Stops one short of the full length, so at least one byte is left to load.
        for (int missing = 1; missing < whole.Length; missing++)
        {
            files["sound_cfg"] = AsThePackageGivesIt(whole[..^missing]);
            Assert.Throws<InvalidDataException>(configs.GetTableCache<DataEntry_sound_cfg>);
            Assert.Throws<InvalidDataException>(() => configs.GetJsonDataTable("sound_cfg"));
        }

        files["sound_cfg"] = AsThePackageGivesIt(whole);
        Assert.Equal(80, configs.GetConfig<DataEntry_sound_cfg>("click")?.volume_factor);

        // A cut that leaves the file no longer recognised as scrambled is passed on as it is.
        static byte[] AsThePackageGivesIt(byte[] file) =>
            FileUtil.IsScrambled(file) ? FileUtil.DecryptToBytes(file)[..^FileUtil.FillerLength] : file;
    }

    [Fact]
    public void WithoutBundlesTheViewsAreEmptyAndRowsNeedTheirOwnSwitch()
    {
        ShipSounds(volume: "80");
        // These switches are static, so they must be put back or later tests would run with them
        // changed.
        try
        {
            AssetBundleUtility.UseAssetBundle = false;
            Assert.Throws<InvalidOperationException>(configs.GetTableCache<DataEntry_sound_cfg>);
            AssetBundleUtility.UseByteConfig = true;
            Assert.NotNull(configs.GetConfig<DataEntry_sound_cfg>("click"));
            Assert.Empty(configs.GetJsonDataTable("sound_cfg"));
            Assert.Empty(configs.GetLuaTableBytes("sound_cfg"));
        }
        finally
        {
            (AssetBundleUtility.UseAssetBundle, AssetBundleUtility.UseByteConfig) = (true, false);
        }
    }

    /// <summary>
    /// Cells follow the column order, and the volume text "80" reads back as the number 80.
    /// </summary>
    private void ShipSounds(string volume) =>
        files["sound_cfg"] = new TranslatorTable(
            "sound_cfg",
            [
                new("Key", ValueType.String),
                new("unknown", ValueType.StringArray),
                new("volume_factor", ValueType.Int32),
            ],
            [
                ["click", "a|b", volume],
            ]
        ).ToDataEntryBytes();
}
