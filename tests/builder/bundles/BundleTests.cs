/*
 * Builds bundles from a small content folder and reads them back through the runtime, to check
 * that what the builder writes is what the game can load. xUnit makes a new instance for each test
 * case, so the constructor lays the content out afresh and Dispose removes it together with the
 * output. Tests that load go through Open or Bundle's constructor and look in the world's Errors
 * for what went wrong on the way. The order matters there: the built-in bundle is mounted first,
 * then a bundle's dependencies are opened, and then its assets are loaded.
 */
using Lanes.Runtime;

namespace Lanes.Builder.Tests;

public sealed class BundleTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly TempFolder _content = new();
    private readonly TempFolder _output = new();

    /// <summary>
    /// Lays out a chain of includes that crosses bundles and packages: Army needs squad, squad
    /// needs unit, and unit needs shadow, which lies in the other package. The pattern "art_*"
    /// spreads the one folder "art" over the bundles art_army, art_squads and art_units.
    /// </summary>
    public BundleTests()
    {
        _content.Write("bundles.json", """{ "Common": { "art_*": ["art"] }, "BuiltIn": { "all": ["basics"] } }""");
        _content.Write("art/Army.template.json", """{ "children": [{ "include": "squad" }] }""");
        _content.Write("art/squads/squad.template.json", """{ "children": [{ "include": "unit" }] }""");
        _content.Write("art/units/unit.template.json", """{ "children": [{ "include": "shadow" }] }""");
        _content.Write("art/units/unit.txt", "A plain soldier.");
        _content.Write("basics/shadow.template.json", "{}");
    }

    public void Dispose()
    {
        _world.Dispose();
        _content.Dispose();
        _output.Dispose();
    }

    [Fact]
    public void APackageLoadsThroughItsMappingAndManifestAndOutlivesItsBundles()
    {
        BundleFiles.Write(_content.Root, _output.Root);
        // The unit's include of "shadow" is met from the built-in bundle, which the manifest's
        // dependencies do not name, so it has to be mounted before the templates load.
        BuiltIn.Mounted = Open("BuiltIn/all");
        var mapping = Open("Common/common-assettobundlemapping")
            .Load<AssetToBundleMapping>("Common-AssetToBundleMapping")!;
        // A file lying directly in "art" gets a bundle of its own name in lower case, and a
        // subfolder one of the folder's name. The text and the template that are both called
        // "unit" share one entry, as they share a bundle.
        Assert.Equal(
            [("Army", "art_army"), ("squad", "art_squads"), ("unit", "art_units")],
            mapping.assetToBundles.Select(entry => (entry.assetName, entry.bundleName))
        );
        // Dependencies are given through the whole chain and not just one step, the deepest first:
        // art_units comes before art_squads, which needs it.
        var needed = Open("Common/Common").Load<BundleManifest>("AssetBundleManifest")!.DependenciesOf("art_army");
        Assert.Equal(["art_units", "art_squads"], needed);

        // Opened without its dependencies, the bundle gives null and reports a single error. The
        // later load from the same bundle must succeed, so the failure may not be remembered.
        var army = Open("Common/art_army");
        Assert.Null(army.Load("Army"));
        Assert.Contains("no Template named \"squad\"", Assert.Single(_world.Errors));

        // ToArray runs the lazy query to its end, so that art_squads is opened as well; indexing
        // the query directly would open just art_units.
        var units = needed.Select(name => Open($"Common/{name}")).ToArray()[0];
        Assert.Equal("A plain soldier.", units.Load<TextAsset>("unit")?.Text);
        // Destroys the loaded unit, so that the load of Army which follows has to cope with a
        // dependency whose loaded copy is gone.
        units.Load<Template>("unit")!.DestroyNow();
        var template = army.Load<Template>("Army")!;
        Assert.Same(template, army.Load("Army"));
        // With the bundles closed and the loaded assets kept, the copy made next can draw on
        // nothing but memory. The path squad/unit/shadow then proves that all three includes were
        // filled in.
        Bundle.UnloadAll(destroyLoaded: false);
        Assert.NotNull(template.Instantiate().Transform.Find("squad/unit/shadow"));
    }

    // A bundle's file is refused when it gives other kinds than its list says; every file of the game's own content,
    // built and opened as a package is, gives each of its assets as the kind listed, whether asked by that kind or none.
    [Fact]
    public void EveryAssetOfTheGamesContentLoadsAsTheKindItsBundleLists()
    {
        TypeCatalog.Register(typeof(Client.GameEngine).Assembly);
        // The first step of a built path is its package. False sorts before true, so the built-in
        // package comes first and is mounted before another package's assets ask for it.
        var packages = BundleFiles
            .Build(Checkout.PathOf("content"))
            .Select(built => (Package: built.Path.Split('/')[0], Contents: BundleFile.FromBytes(built.Bytes)!))
            .GroupBy(built => built.Package)
            .OrderBy(package => package.Key != BuiltIn.PackageName);
        List<string> refused = [];
        foreach (var package in packages)
        {
            // Opens all bundles of the package before loading from one, since an asset may need
            // another that lies in a later bundle.
            var bundles = package.Select(built => (Bundle: new Bundle(built.Contents), built.Contents)).ToArray();
            if (package.Key == BuiltIn.PackageName)
                BuiltIn.Mounted = bundles.Single(opened => opened.Bundle.Name == "resources").Bundle;
            foreach (var (bundle, contents) in bundles)
            foreach (var file in contents.Files)
            foreach (var label in file.Assets)
                if (
                    bundle.Load(label.Name, TypeCatalog.Find(label.TypeName)) is null
                    || bundle.Load(label.Name) is null
                )
                    refused.Add($"{package.Key}/{bundle.Name}: {label.TypeName} {label.Name}");
        }
        Assert.Empty(refused);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void OnlyTheBundleWhoseContentChangedGetsOtherBytes()
    {
        // Comparing two whole builds also shows that building is repeatable: bytes that varied
        // from run to run would add other paths to the list. art_squads depends on the changed
        // bundle and must still keep its bytes.
        var before = BundleFiles.Build(_content.Root).ToDictionary();
        _content.Write("art/units/unit.txt", "A veteran.");
        var changed = BundleFiles.Build(_content.Root).Where(file => !file.Bytes.SequenceEqual(before[file.Path]));
        Assert.Equal(["Common/art_units"], changed.Select(file => file.Path));
    }

    [Fact]
    public void ADamagedOrMissingFileGivesNoBundle()
    {
        var bytes = BundleFiles.Build(_content.Root)[0].Bytes;
        Assert.Null(Bundle.Open(_output.PathOf("missing")));
        Assert.Null(Bundle.Open(_output.Write("short", bytes[..^1])));
        // Flipping one bit near the end leaves the file its full length, so its size cannot give
        // the damage away. The short copy was taken as a range, which copies, and is not touched
        // by this.
        bytes[^20] ^= 1;
        Assert.Null(Bundle.Open(_output.Write("flipped", bytes)));
    }

    // A shipped bundle is read where it lies, so whatever a hand put at its name is met by the game as it starts: a
    // pipe with no writer must not hold it for ever, nor a device that never ends fill its memory.
    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to a device that never ends")]
    [InlineData("a folder")]
    public async Task WhatIsNoFileGivesNoBundleAtOnce(string what)
    {
        string path = _output.PathOf("ui");
        switch (what)
        {
            case "a pipe":
                Assert.Equal(0, MakePipe(path, Convert.ToInt32("600", 8)));
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        // Opening a pipe that has no writer can block its thread inside the system, so it runs
        // apart from the test, which stops waiting after 20 seconds.
        var opening = Task.Run(() => Bundle.Open(path));
        bool answered = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) == opening;
        if (!answered && what == "a pipe")
            // Lets the reader go, so that the test's process can end.
            new FileStream(path, FileMode.Open, FileAccess.Write).Dispose();

        Assert.True(answered, $"Opening a bundle that is {what} did not end.");
        Assert.Null(await opening);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, int mode);

    /// <summary>
    /// Each case adds or replaces one file of the sound content. The boss closes a ring of bundles
    /// though no template includes itself: art_army needs art_squads, that needs art_units, and the
    /// boss there needs Army. The second unit.txt is refused because it lies in another folder than
    /// the first.
    /// </summary>
    [Theory]
    [InlineData(
        "art/units/unit.template.json",
        """{ "AudioSource": { "clip": "horn" } }""",
        "unit: AudioSource.clip: there is no AudioClip"
    )]
    [InlineData("art/units/unit.template.json", """{ "include": "squad" }""", "wait for one another")]
    [InlineData(
        "art/units/boss.template.json",
        """{ "include": "Army" }""",
        "art_army > art_squads > art_units > art_army"
    )]
    [InlineData("art/squads/unit.txt", "", "the name \"unit\" is taken")]
    [InlineData("art/unit.psd", "", "art/unit.psd: no kind of asset")]
    [InlineData("bundles.json", """{ "Common": { "a": ["gone"] } }""", "no file or folder \"gone\"")]
    [InlineData("art/units/long.txt", LongerThanAnArray, "art/units/long.txt")]
    public void BadContentIsNamedAndNothingIsWritten(string path, string text, string expected)
    {
        _content.Write(path, text);
        if (text == LongerThanAnArray)
        {
            using var written = new FileStream(_content.PathOf(path), FileMode.Open);
            // 3L << 30 is 3,221,225,472 bytes, above the roughly 2.1 billion that a byte array can
            // hold. The L matters: as an int the shift would overflow to a negative length.
            written.SetLength(3L << 30);
        }
        Assert.Contains(
            expected,
            Assert.Throws<ContentException>(() => BundleFiles.Write(_content.Root, _output.Root)).Message
        );
        Assert.Empty(Directory.GetFileSystemEntries(_output.Root));
    }

    // Stands for a file of three gigabytes, more than one read can hold.
    private const string LongerThanAnArray = "three gigabytes";

    /// <summary>
    /// Turns the null of a refused or missing bundle into an exception that carries its path, so
    /// that a test stops at the bundle at fault.
    /// </summary>
    private Bundle Open(string path) => Bundle.Open(_output.PathOf(path)) ?? throw new FileNotFoundException(path);
}
