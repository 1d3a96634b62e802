/*
 * Plays sixty seeded runs of forty random steps on AssetLaunchManager and
 * LaunchAssetRulesReference side by side, and compares each answer by content and by object
 * identity. Write puts a copy of a bundle on disk and records in copies what it holds; the client
 * reads the disk, while the rules take their assets from that record through Opened. Order and
 * TextOf foretell what Files packs, so the three must change together. The manager and the package
 * path are shared by the process, so each run clears the manager at its start and end, and the
 * test puts the path back.
 */
using System.Text;
using Engine.Asset;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Item = Lanes.Client.Tests.LaunchAssetRulesReference.Item;

namespace Lanes.Client.Tests;

/// <summary>
/// The launch bundles downloaded, shipped, both, damaged, deleted and replaced by a folder by hand, with names given
/// twice in several kinds, asked for in random order and cleared at random, beside the loader's rules written out on
/// their own.
/// </summary>
public sealed class LaunchAssetSequencesTests
{
    /// <summary>
    /// Few names on purpose: a bundle of six assets must hold at least one name twice, which brings
    /// the first-of-equal-names rule into play.
    /// </summary>
    private static readonly string[] Names = ["GameLaunch", "LuaLaunch", "launchdesc", "launchdesc_en", "MediaFilter"];

    /// <summary>
    /// What stands at a copy's path. Folder is a directory where the file should be, which
    /// File.Exists does not count, so the rules turn to the shipped copy.
    /// </summary>
    private enum State
    {
        Absent,
        Whole,
        Damaged,
        Folder,
    }

    private sealed record Content(State State, (string Name, string Kind)[] Assets);

    [Fact]
    public void SeededLaunchBundlesAreServedByTheRules()
    {
        using var client = TestClient.Start(new TestContent().WithMain());
        client.AllowError("Bundle ");
        string? package = App.PackagePath;
        try
        {
            for (int seed = 0; seed < 60; seed++)
                Play(seed);
        }
        finally
        {
            // Done even when a run fails, or later tests would look for their package in a deleted
            // folder and be served this test's assets.
            App.PackagePath = package;
            AssetLaunchManager.Instance.Clear();
        }
    }

    private static void Play(int seed)
    {
        // All choices of a run come from this generator, so the seed and step named in a failure
        // lead back to the same sequence.
        var random = new Random(seed);
        using var shipped = new TempFolder();
        App.PackagePath = shipped.Root;
        AssetLaunchManager launch = AssetLaunchManager.Instance;
        launch.Clear();
        // The contents and revision last written to each of the four places. Only Write changes
        // it, so that it keeps step with the disk.
        var copies = new Dictionary<(string Bundle, string Where), (Content Content, int Revision)>();
        foreach (
            string bundle in new[] { LaunchAssetRulesReference.LaunchBundle, LaunchAssetRulesReference.LoadingBundle }
        )
        foreach (string where in new[] { "downloaded", "shipped" })
            Write(bundle, where, Generate(random), 0);

        var rules = new LaunchAssetRulesReference(
            bundle => File.Exists(PathOf(bundle, "downloaded")),
            (bundle, where) =>
            {
                // Read with the client: a downloaded copy that does not open gives way to the shipped one, which
                // still lets the launcher run and mend things, where the rules would leave nothing to start with.
                if (Opened(bundle, where) is { } copy)
                    return copy;
                return where == "downloaded" ? Opened(bundle, "shipped") : null;
            }
        );
        // Ties each object the client gave to the rules' item for it. Item is a record and equal
        // by value, so both collections compare by reference; otherwise an item made anew after a
        // clearing would pass for the old one.
        var pairs = new Dictionary<Lanes.Runtime.Asset, Item>(ReferenceEqualityComparer.Instance);
        var seen = new HashSet<Item>(ReferenceEqualityComparer.Instance);

        for (int step = 0; step < 40; step++)
        {
            string name = random.Next(8) == 0 ? "nowhere" : Names[random.Next(Names.Length)];
            string what;
            switch (random.Next(7))
            {
                case 0 or 1:
                    what = $"any {name}";
                    Compare(launch.GetAssetObj(name), rules.GetAssetObj(name));
                    break;
                case 2:
                    what = $"text {name}";
                    Compare(launch.GetAssetObj<TextAsset>(name), rules.GetAssetObj(name, "text"));
                    break;
                case 3:
                    what = $"template {name}";
                    Compare(launch.GetAssetObj<Template>(name), rules.GetAssetObj(name, "template"));
                    break;
                case 4:
                    what = $"sprite {name}";
                    Compare(launch.GetLoadingSprite(name), rules.GetLoadingSprite(name));
                    break;
                case 5:
                    what = "clear";
                    // Both sides are cleared in the same step; clearing one alone would leave them
                    // serving different openings.
                    launch.Clear();
                    rules.Clear();
                    break;
                // Nothing is cleared here: a bundle already open must go on giving its old assets,
                // and one not yet open is read as it now stands.
                default:
                    string bundle =
                        random.Next(2) == 0
                            ? LaunchAssetRulesReference.LaunchBundle
                            : LaunchAssetRulesReference.LoadingBundle;
                    string where = random.Next(2) == 0 ? "downloaded" : "shipped";
                    what = $"{bundle} {where} rewritten by hand";
                    // The higher revision changes the texts, from GameLaunch:shipped:0 to
                    // GameLaunch:shipped:1 for instance, so an answer from the wrong opening
                    // shows.
                    Write(bundle, where, Generate(random), copies[(bundle, where)].Revision + 1);
                    break;
            }

            // Reads what for its message, so each case sets that before calling.
            void Compare(Lanes.Runtime.Asset? real, Item? expected)
            {
                string context = $"seed {seed}, step {step}: {what}";
                Assert.True(
                    Equals(Describe(real), expected is null ? null : expected.Kind + " " + expected.Text),
                    $"{context}: gave {Describe(real) ?? "nothing"}, expected {expected?.Kind} {expected?.Text}"
                );
                if (real is null || expected is null)
                    return;
                // Checks the pairing both ways: an object seen before must meet the same item, and
                // a new object must meet an item not yet paired. A client that reloads without a
                // clearing fails the second, one that keeps old objects past a clearing the first.
                if (pairs.TryGetValue(real, out Item? known))
                    Assert.True(ReferenceEquals(known, expected), $"{context}: another object than before");
                else
                {
                    Assert.True(seen.Add(expected), $"{context}: a new object where the same was expected");
                    pairs[real] = expected;
                }
            }
        }
        launch.Clear();

        // Gives the rules' view of opening a copy: null unless it is Whole, so a damaged file is
        // expected to be refused whichever byte was hit.
        LaunchAssetRulesReference.Copy? Opened(string bundle, string where)
        {
            var (content, revision) = copies[(bundle, where)];
            if (content.State != State.Whole)
                return null;
            // The rules' items are made anew at each opening, as the client makes new objects.
            return new([
                .. Order(content).Select(asset => (asset.Name, new Item(asset.Kind, TextOf(asset, where, revision)))),
            ]);
        }

        void Write(string bundle, string where, Content content, int revision)
        {
            copies[(bundle, where)] = (content, revision);
            string path = PathOf(bundle, where);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A directory left by an earlier Folder state must go first, since File.Delete fails
            // on a directory; it does nothing when there is no file.
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
            File.Delete(path);
            if (content.State == State.Folder)
                Directory.CreateDirectory(path);
            if (content.State is State.Absent or State.Folder)
                return;
            byte[] bytes = new BundleFile(bundle, [], [.. Files(content, where, revision)]).ToBytes();
            // Flips the lowest bit of one byte anywhere in the file.
            if (content.State == State.Damaged)
                bytes[random.Next(bytes.Length)] ^= 0x01;
            File.WriteAllBytes(path, bytes);
        }
    }

    private static string PathOf(string bundle, string where) =>
        (where == "downloaded" ? AppConst.HotfixDir : AppConst.StreamingResDir) + bundle;

    /// <summary>
    /// Seven copies in ten are whole, and one in ten each is absent, damaged or a folder. A copy
    /// lists 0 to 6 assets, so an empty bundle occurs too.
    /// </summary>
    private static Content Generate(Random random)
    {
        State state = random.Next(10) switch
        {
            0 => State.Absent,
            1 => State.Damaged,
            2 => State.Folder,
            _ => State.Whole,
        };
        string[] kinds = ["text", "template", "sprite"];
        return new(
            state,
            [
                .. Enumerable
                    .Range(0, random.Next(0, 7))
                    .Select(_ => (Names[random.Next(Names.Length)], kinds[random.Next(3)])),
            ]
        );
    }

    // The bundle's order: its texts and templates as listed, then its atlas with its page and its sprites.
    private static IEnumerable<(string Name, string Kind)> Order(Content content) =>
        [
            .. content.Assets.Where(asset => asset.Kind != "sprite"),
            .. content.Assets.Any(asset => asset.Kind == "sprite")
                ? [("pics_page0", "texture")]
                : Array.Empty<(string, string)>(),
            .. content.Assets.Where(asset => asset.Kind == "sprite"),
        ];

    /// <summary>
    /// Only a text can carry its place and revision; the other kinds are told apart by name here
    /// and by identity in Compare. The result must match what Describe gives after the kind.
    /// </summary>
    private static string TextOf((string Name, string Kind) asset, string where, int revision) =>
        asset.Kind == "text" ? $"{asset.Name}:{where}:{revision}" : asset.Name;

    private static IEnumerable<BundledFile> Files(Content content, string where, int revision)
    {
        // The index gives each file a folder of its own, so equal names do not collide: two texts
        // named GameLaunch at 0 and 3 become t0/GameLaunch.txt and t3/GameLaunch.txt.
        foreach (var (asset, index) in content.Assets.Select((asset, index) => (asset, index)))
        {
            if (asset.Kind == "text")
                yield return File($"t{index}/{asset.Name}.txt", Encoding.UTF8.GetBytes(TextOf(asset, where, revision)));
            else if (asset.Kind == "template")
                yield return File($"t{index}/{asset.Name}.template.json", "{}"u8.ToArray());
        }
        AtlasSprite[] sprites =
        [
            .. content
                .Assets.Where(asset => asset.Kind == "sprite")
                .Select(asset => new AtlasSprite(asset.Name, 0, 0, 2, 2, [0, 0, 0, 0], 100)),
        ];
        // Without sprites no atlas is packed, just as Order then leaves out the page texture.
        if (sprites.Length > 0)
            yield return File(
                "pics" + SpriteAtlasKind.Suffix,
                SpriteAtlasKind.Write([new AtlasPage(new Texture(4, 4).EncodePng(), sprites)])
            );

        // Hides System.IO.File within this method. The labels come from loading the source, so
        // they name the assets that the bytes really give.
        static BundledFile File(string path, byte[] bytes)
        {
            var source = new AssetSource(path, bytes);
            return new BundledFile(path, bytes, [.. source.Load().Select(AssetLabel.Of)]);
        }
    }

    /// <summary>
    /// Uses the same kind words as Generate, so that the result can be compared with an item's kind
    /// and text; an unforeseen type shows its type name and fails the comparison.
    /// </summary>
    private static string? Describe(Lanes.Runtime.Asset? asset) =>
        asset switch
        {
            null => null,
            TextAsset text => "text " + text.Text,
            Template template => "template " + template.Name,
            Sprite sprite => "sprite " + sprite.Name,
            Texture texture => "texture " + texture.Name,
            _ => asset.GetType().Name + " " + asset.Name,
        };
}
