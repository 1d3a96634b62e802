/*
 * Generates a random package layout from a seed, writes it to disk, and checks the real bundle
 * package against expectations computed from the same layout. Generate builds the Layout, Lay
 * writes its files and version data and returns the package, and Play builds Op pairs whose Real
 * half runs on the package and whose Rules half runs on the reference. After a step, results, log
 * lines, loaded bundles and destroyed flags are compared. The Layout is the shared state: ByHand
 * changes it together with the files, and Open answers the reference from it without reading the
 * disk. Lay needs a started client, because it works through the client's singletons.
 */
using System.Text;
using Engine.Asset;
using Game.Launcher;
using Lanes.Runtime;
using Copy = Lanes.Client.Tests.BundleRulesReference.OpenedCopy;
using Instance = Lanes.Client.Tests.BundleRulesReference.Instance;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded packages as a stranger lays them out, with manifests that list bundles missing, twice, in any order and in
/// cycles, mappings with names missing, given twice and pointing at the wrong bundle, and copies downloaded, shipped,
/// damaged and deleted by hand, played through random loads and unloads beside the rules written out on their own.
/// </summary>
public sealed class BundleSequencesTests
{
    /// <summary>
    /// Play keeps only the log lines containing one of these fragments and matches them in order
    /// with the messages of the rules, so a message the rules can give must contain a fragment
    /// listed here or the counts will differ. Lay also allows these as errors.
    /// </summary>
    private static readonly string[] PackageMessages =
    [
        "没有找到",
        "资源不存在",
        "LoadAssetAsyn() 异步加载资源",
        "依赖深度超过",
        "加载Bundle [",
        "LoadNewBundleSync()",
        "没有注册",
        "场景资源不存在",
        "加载文件的字节内容未空",
    ];

    /// <summary>
    /// Names drawn for calls through the asset manager. Lay writes files for "Common" alone, so the
    /// other names exercise lookups elsewhere; "ui" differs from "UI" only in case, and the empty
    /// name is there as an edge.
    /// </summary>
    private static readonly string[] PackageNames =
    [
        "Common",
        "UI",
        "Effect",
        "Model",
        "Scene",
        "Media",
        "Configs",
        "LuaCode",
        "ActivityRes",
        "ui",
        "",
    ];

    /// <summary>
    /// ByHand casts a number from 0 to 2 to this type, so the members must stay three, numbered
    /// from zero without gaps.
    /// </summary>
    private enum State
    {
        Absent,
        Whole,
        Damaged,
    }

    /// <summary>
    /// The one description that both the files and the rules are made from. Whoever changes it
    /// during a run must rewrite the files too, or the two sides will disagree for reasons that
    /// have nothing to do with the package.
    /// </summary>
    private sealed class Layout
    {
        public required Dictionary<string, string[]> Manifest { get; init; }
        public required List<(string Asset, string Bundle)> Mapping { get; init; }
        /// <summary>
        /// The bundles that have files, with the assets inside them. A name that appears only in
        /// Manifest or Mapping, such as "ghost", has no file at all.
        /// </summary>
        public required Dictionary<string, string[]> AssetsOf { get; init; }
        public Dictionary<string, State> Shipped { get; } = [];
        public Dictionary<string, State> Downloaded { get; } = [];
        /// <summary>
        /// Bundles registered as downloaded. Membership decides which copy Open takes, whatever
        /// state that copy is in, and names are added during a run but not removed.
        /// </summary>
        public HashSet<string> Listed { get; } = [];
        /// <summary>
        /// Counts rewrites by hand. It is part of the asset text, so an object loaded before a
        /// rewrite can be told from one loaded after it.
        /// </summary>
        public Dictionary<string, int> Revision { get; } = [];
        /// <summary>
        /// When this is Damaged, Play gives the rules neither manifest nor mapping, although
        /// WriteIndex spoils only the manifest's bytes.
        /// </summary>
        public State Index { get; set; } = State.Whole;

        // In a first package: the resource package reached, and each recorded bundle's.
        public int? Reached { get; set; }
        /// <summary>
        /// Keyed by the bare bundle name; Lay puts "Common/" in front when it registers a record,
        /// and Play strips it again when the rules ask.
        /// </summary>
        public Dictionary<string, int> Records { get; } = [];
    }

    // The same stand-ins for every first package: chains, one that leads back to its start, one to nothing and one of
    // seven that the substitution cuts after six.
    private static readonly Dictionary<string, string> StandIns = new()
    {
        ["b0_0"] = "b1_0",
        ["b1_0"] = "b2_0",
        ["b2_0"] = "b0_0",
        ["b3_0"] = "b4_0",
        ["b4_0"] = "nowhere",
        ["b5_0"] = "b5_1",
        ["b5_1"] = "b6_0",
        ["b6_0"] = "b6_1",
        ["b6_1"] = "b7_0",
        ["b7_0"] = "b7_1",
        ["b7_1"] = "b8_0",
        ["b8_0"] = "b8_1",
        ["b2_1"] = "b3_1",
    };

    /// <summary>
    /// The sheet rows are written from the same StandIns dictionary that Play hands to the rules,
    /// as lines like "b0_0,b1_0", so changing an entry there changes both sides at once.
    /// </summary>
    private static TestContent FirstPackageContent =>
        new TestContent()
            .WithMain()
            .With("game_config.txt", "package_type=1")
            .Append("sheets/default_res.csv", string.Join('\n', StandIns.Select(row => $"{row.Key},{row.Value}")));

    [Fact]
    public void SeededSequencesOfLoadsAndUnloadsKeepToTheRules()
    {
        for (int seed = 0; seed < 40; seed++)
            Play(seed);
    }

    // The gate needs the wall, which needs the brick, and then a tower that is not there: the gate fails, while the
    // wall has loaded and still needs its brick.
    [Fact]
    public void ALoadThatFailsKeepsTheHostsOfTheBundlesItLoaded()
    {
        // Only gate, wall and brick get files, so "tower" can be named in the manifest but not
        // opened. The wall's own entry is what ties the brick to it after the gate has failed.
        var layout = new Layout
        {
            Manifest = new() { ["gate"] = ["brick", "wall", "tower"], ["wall"] = ["brick"] },
            Mapping = [("gate_0", "gate"), ("wall_0", "wall")],
            AssetsOf = new()
            {
                ["gate"] = ["gate_0"],
                ["wall"] = ["wall_0"],
                ["brick"] = ["brick_0"],
            },
        };
        // Lay looks up a shipped and a downloaded state for each bundle that has assets, and
        // WriteCopy reads the revision, so all three must be filled even where no downloaded copy
        // is wanted.
        foreach (string bundle in layout.AssetsOf.Keys)
            (layout.Shipped[bundle], layout.Downloaded[bundle], layout.Revision[bundle]) = (
                State.Whole,
                State.Absent,
                0
            );
        // Declared before the client so that it is disposed after it: the folder outlives the
        // client that reads from it.
        using var shipped = new TempFolder();
        using var client = TestClient.Start(new TestContent().WithMain());
        MultiBundlePackage package = Lay(client, layout, shipped);

        Assert.Null(package.LoadAssetSync<TextAsset>("gate_0"));
        // The failed load of the gate leaves its two loadable dependencies in place, and the gate
        // itself is not among them.
        Assert.Equal(["brick", "wall"], package.LoadedBundles.Order());
        package.Unload("brick", true);
        // Nothing changes, because the loaded wall still lists the brick; without this hold the
        // next load would find the wall without what it needs.
        Assert.Equal(["brick", "wall"], package.LoadedBundles.Order());
        Assert.NotNull(package.LoadAssetSync<TextAsset>("wall_0"));

        package.Unload("wall", true);
        // Once the wall goes, nothing holds the brick, so the same call that unloads the wall
        // releases it too.
        Assert.Empty(package.LoadedBundles);
    }

    // Loads in any order, failing at any depth and from inside the callbacks of others, among unloads and files changed
    // by hand: a loaded bundle has all that it needs loaded, and a clearing with nothing kept leaves nothing loaded.
    [Fact]
    public void NoBundleIsLeftUnderOneThatNeedsItNorLoadedPastAClearing()
    {
        for (int seed = 0; seed < 40; seed++)
        {
            // This one generator makes the layout and then the steps, so a failing seed replays
            // exactly; adding or removing a draw changes all that follows it.
            var random = new Random(seed);
            // Generate may damage the index or choose a first package. Both are overridden on the
            // next line so that dependencies can be read in every run; the records it may have
            // drawn are ignored, since Lay reads them only when Reached is set.
            Layout layout = Generate(random);
            (layout.Reached, layout.Index) = (null, State.Whole);
            using var shipped = new TempFolder();
            using TestClient client = TestClient.Start(new TestContent().WithMain());
            MultiBundlePackage package = Lay(client, layout, shipped);
            // "nowhere" belongs to no bundle, so some loads fail before any bundle is involved by
            // right.
            string[] assets = [.. layout.AssetsOf.Values.SelectMany(names => names), "nowhere"];
            // Manifest keys may end in ".ab" while the keys of AssetsOf do not, so a bundle can be
            // asked for under either form; "ghost" has no file.
            string[] bundles = [.. layout.Manifest.Keys, .. layout.AssetsOf.Keys, "ghost"];
            List<string> done = [];

            // The last step, 79, clears regardless of the draw, so a run cannot end without the
            // check that nothing stays loaded.
            for (int step = 0; step < 80; step++)
            {
                Step(depth: 0);
                if (random.Next(15) == 0 || step == 79)
                {
                    package.ClearBundle();
                    Assert.True(
                        package.LoadedBundles.Count == 0,
                        Context($"left {string.Join(' ', package.LoadedBundles)}")
                    );
                }
            }

            // At depth 0 the draw is 0 to 6, and 5 and 6 change files by hand. Inside callbacks it
            // is 0 to 4, and 4 starts another called-back load until depth 3, where the guard
            // fails and the default changes a file instead. Two steps per callback give at most 1
            // + 2 + 4 + 8 = 15 steps from one outer step.
            void Step(int depth)
            {
                string asset = assets[random.Next(assets.Length)];
                string bundle = bundles[random.Next(bundles.Length)];
                switch (random.Next(depth == 0 ? 7 : 5))
                {
                    case 0 or 1:
                        package.LoadAssetSync<TextAsset>(asset);
                        Check($"typed load of {asset}");
                        break;
                    case 2:
                        package.GetBundle(bundle);
                        Check($"bundle {bundle}");
                        break;
                    case 3:
                        package.Unload(bundle, unloadRelyRes: true);
                        Check($"unload of {bundle}");
                        break;
                    case 4 when depth < 3:
                        package.LoadAssetAsyn(
                            asset,
                            _ =>
                            {
                                // Checked before the nested steps run, so the bundles must already
                                // be consistent at the moment the callback is entered, not only
                                // after the load returns.
                                Check($"called back for {asset}");
                                Step(depth + 1);
                                Step(depth + 1);
                            }
                        );
                        Check($"called-back load of {asset}");
                        break;
                    default:
                        // Only recorded, not checked: this changes files and version data, and the
                        // effect shows at a later load.
                        done.Add(
                            ByHand(random, layout, AppConst.StreamingResDir + "Common/", AppConst.HotfixDir + "Common/")
                        );
                        break;
                }
            }

            void Check(string what)
            {
                // Recorded before the assertions, so a failure message ends with the operation
                // that caused it.
                done.Add(what);
                // Looks one level down from each loaded bundle, which is enough for whole chains:
                // a needed bundle must be loaded, and is then examined in its turn. A bundle
                // without a manifest entry has no dependencies to check.
                foreach (string loaded in package.LoadedBundles)
                foreach (string needed in package.mBundleMapping!.GetDependencies(loaded) ?? [])
                    Assert.True(package.HasBundle(needed), Context($"{loaded} is loaded without {needed}"));
            }

            string Context(string fault) => $"seed {seed}: {fault}, after\n{string.Join('\n', done)}";
        }
    }

    /// <summary>
    /// Runs 60 steps on one layout against the reference. The seed is in the failure messages, and
    /// since layout and steps come from one generator it is enough to repeat the run.
    /// </summary>
    private static void Play(int seed)
    {
        var random = new Random(seed);
        Layout layout = Generate(random);
        using var shipped = new TempFolder();
        using TestClient client = layout.Reached is null
            ? TestClient.Start(new TestContent().WithMain())
            : FirstPackageClient();
        MultiBundlePackage package = Lay(client, layout, shipped);
        // Read after Lay, which sets App.PackagePath before it reads these same directories;
        // ByHand must write where Lay wrote.
        string shippedDir = AppConst.StreamingResDir + "Common/";
        string downloadedDir = AppConst.HotfixDir + "Common/";

        // Open is passed as a callback that looks into the layout when asked, so files changed by
        // hand between steps reach the rules without being announced.
        var rules = new BundleRulesReference(
            "Common",
            layout.Index == State.Whole ? layout.Manifest : null,
            layout.Index == State.Whole ? layout.Mapping : null,
            bundle => Open(layout, bundle)
        )
        {
            First = layout.Reached is not { } reached
                ? null
                : new()
                {
                    Reached = reached,
                    RecordOf = path =>
                        layout.Records.TryGetValue(path[("Common/".Length)..], out int index) ? index : null,
                    Downloaded = path => layout.Listed.Contains(path[("Common/".Length)..]),
                    StandIns = StandIns,
                },
        };
        // Built on top of the same rules object, so calls through the manager and calls straight
        // to the package act on one set of loaded bundles and one message list, as they do on the
        // real side.
        var manager = new AssetManagerRulesReference(rules);
        AssetManager assetManager = AssetManager.Instance;
        // Together with seen, this keeps a one-to-one match between real objects and expected
        // instances, by reference. Equal text is not enough, because a reload can give a new
        // object with the same text.
        var pairs = new Dictionary<Lanes.Runtime.Asset, Instance>(ReferenceEqualityComparer.Instance);
        var seen = new HashSet<Instance>(ReferenceEqualityComparer.Instance);
        // Mapped names are added on top of the real ones, which brings in "stray", mapped to a
        // bundle without a file, and makes names with more mapping rows likelier to be drawn.
        string[] assets =
        [
            .. layout.AssetsOf.Values.SelectMany(names => names),
            .. layout.Mapping.Select(entry => entry.Asset),
            "nowhere",
            "",
        ];
        // Besides the known names there is one with a suffix, one with a leading dot and an empty
        // one, to exercise the handling of bundle names.
        string[] bundles = [.. layout.Manifest.Keys, .. layout.AssetsOf.Keys, "ghost", "b1.ab", ".b2", ""];
        // Starting the client and laying the package may already have logged something, so
        // comparison begins from this length.
        int logged = client.Log.Length;

        for (int step = 0; step < 60; step++)
        {
            Op op = Next(random, depth: 0);
            // Arguments are evaluated from left to right, so the real half finishes before the
            // rules half begins. Asyn depends on this: the rules' callback compares with what the
            // real callback has stored.
            Compare(op.What, op.Real(), op.Rules());
            string[] lines = client.Log[logged..];
            logged = client.Log.Length;
            // Other log lines are dropped here; what remains must match the rules in number and
            // order, each line containing its expected message.
            string[] heard = [.. lines.Where(line => PackageMessages.Any(line.Contains))];
            string context = $"seed {seed}, step {step}: {op.What}";
            Assert.True(
                heard.Length == rules.Messages.Count
                    && heard.Zip(rules.Messages).All(pair => pair.First.Contains(pair.Second)),
                $"{context}\nheard:\n{string.Join('\n', heard)}\nexpected:\n{string.Join('\n', rules.Messages)}"
            );
            // Emptied so that the next step is compared with its own messages only.
            rules.Messages.Clear();
            Assert.True(
                rules.Loaded.Order().SequenceEqual(package.LoadedBundles.Order()),
                $"{context}\nloaded {string.Join(' ', package.LoadedBundles.Order())}, "
                    + $"expected {string.Join(' ', rules.Loaded.Order())}"
            );
            // Goes through all the objects handed out so far, not just the one this step touched,
            // so an unload that destroys a bystander, or spares what it should destroy, is caught
            // at once.
            foreach (var (real, expected) in pairs)
                Assert.True(real.IsDestroyed == expected.Destroyed, $"{context}: {expected.Text} destroyed?");
        }

        // Draws everything random while the operation is built, so that both halves run with the
        // same arguments.
        Op Next(Random random, int depth)
        {
            string asset = assets[random.Next(assets.Length)];
            string bundle = bundles[random.Next(bundles.Length)];
            bool rely = random.Next(2) == 0;
            if (depth == 0 && random.Next(3) == 0)
                return ThroughTheManager(random, asset, bundle);
            // Nested operations draw 0 to 7 only. They therefore start no further called-back
            // loads and change no files, which matters because ByHand acts while the operation is
            // being built, before its enclosing load has run.
            switch (random.Next(depth == 0 ? 15 : 8))
            {
                case 0 or 1 or 2:
                    return new(
                        $"typed load of {asset}",
                        () => package.LoadAssetSync<TextAsset>(asset),
                        () => rules.LoadTyped(asset)
                    );
                case 3:
                    return new(
                        $"untyped load of {asset}",
                        () => package.LoadAssetSync(asset),
                        () => rules.LoadUntyped(asset)
                    );
                case 4:
                    return new(
                        $"unload of {bundle}, {rely}",
                        Do(() => package.Unload(bundle, rely)),
                        Do(() => rules.Unload(bundle, rely))
                    );
                case 5:
                    return new(
                        $"unload of the asset {asset}",
                        Do(() => package.UnloadAsset(asset)),
                        Do(() => rules.UnloadAsset(asset))
                    );
                case 6:
                    // The two sides return different types, so the names are compared; null on
                    // both sides means that neither opened the bundle.
                    return new(
                        $"bundle {bundle}",
                        () => package.GetBundle(bundle)?.Name,
                        () => rules.GetBundle(bundle)?.Name
                    );
                case 7:
                    return new("clear", Do(package.ClearBundle), Do(rules.ClearBundle));
                case 8 or 9:
                    return Asyn(random, asset, depth);
                case 10:
                    return new("new-load tag", Do(package.TagNewLoad), Do(rules.TagNewLoad));
                case 11:
                    return new(
                        $"keep {bundle}",
                        Do(() => AssetUnloadManager.Instance.SetDontUnload("UI", bundle)),
                        Do(() => rules.SetDontUnload(bundle))
                    );
                case 12:
                    return new("unload all", Do(AssetUnloadManager.Instance.UnloadAll), Do(rules.UnloadAll));
                // When this coin falls the other way, 13 goes to the default along with 14, so a
                // change by hand is likelier than a single number suggests.
                case 13 when random.Next(2) == 0:
                    // The range is -1 to 4: it takes in a negative index and goes past 3, the
                    // highest package Generate can mark as reached.
                    int index = random.Next(-1, 5);
                    return new(
                        $"is {asset} there with package {index}",
                        () => package.IsCompPackage(asset, index),
                        () => rules.IsCompPackage(asset, index)
                    );
                default:
                    // The files and the layout have changed by the time this returns, so both
                    // halves have nothing to do. The step still verifies that the change alone
                    // logs nothing and leaves loaded bundles and objects as they were.
                    string what = ByHand(random, layout, shippedDir, downloadedDir);
                    return new(what, () => null, () => null);
            }
        }

        Op ThroughTheManager(Random random, string asset, string bundle)
        {
            string name = PackageNames[random.Next(PackageNames.Length)];
            switch (random.Next(10))
            {
                case 0 or 1:
                    return new(
                        $"{name}: typed load of {asset}",
                        () => assetManager.LoadAsset<TextAsset>(name, asset),
                        () => manager.LoadAsset(name, asset)
                    );
                case 2:
                    return new(
                        $"{name}: untyped load of {asset}",
                        () => assetManager.LoadAsset(name, asset),
                        () => manager.LoadAssetUntyped(name, asset)
                    );
                case 3:
                    return new(
                        $"{name}: sprite {asset}",
                        () => assetManager.LoadSprite(name, asset),
                        () => manager.LoadSprite(name, asset)
                    );
                case 4:
                    return new("no sprites cached", Do(assetManager.UnloadSpriteCache), Do(manager.UnloadSpriteCache));
                case 5:
                    // Chooses between the two similarly named entry points, LoadAssetAsync and
                    // LoadAssetAsyn, with the same choice on both sides.
                    bool dotted = random.Next(2) == 0;
                    return new(
                        $"{name}: called-back load of {asset}, {(dotted ? "registry" : "resolved")}",
                        () =>
                            CalledBack(callback =>
                                (
                                    dotted
                                        ? (Action<string, string, AssetDelegate>)assetManager.LoadAssetAsync
                                        : assetManager.LoadAssetAsyn
                                )(name, asset, loaded => callback(loaded))
                            ),
                        () =>
                        {
                            Instance? given = null;
                            (
                                dotted
                                    ? (Action<string, string, Action<Instance?>>)manager.LoadAssetAsync
                                    : manager.LoadAssetAsyn
                            )(name, asset, loaded => given = loaded);
                            return given;
                        }
                    );
                case 6:
                    // The returned bytes are discarded, so this step compares only the messages
                    // and the loaded state.
                    return new(
                        $"{name}: bytes",
                        Do(() => assetManager.LoadBytes(name, "nowhere_file")),
                        Do(() => manager.LoadBytes(name, "nowhere_file"))
                    );
                case 7:
                    return new(
                        $"{name}: scene bundle {bundle}",
                        () => assetManager.LoadAssetBundleSync(name, bundle)?.Name,
                        () => manager.LoadAssetBundleSync(name, bundle)
                    );
                case 8:
                    return new(
                        $"{name}: unload of {bundle}",
                        Do(() => assetManager.UnloadAssetBundle(name, bundle)),
                        Do(() => manager.UnloadAssetBundle(name, bundle))
                    );
                default:
                    // Picks an object handed out earlier, perhaps one already destroyed. Before
                    // any exists, the real call gets null and the rules do nothing, so unloading
                    // null is expected to have no visible effect.
                    Lanes.Runtime.Asset? real = null;
                    Instance? expected = null;
                    if (pairs.Count > 0)
                        (real, expected) = pairs.ElementAt(random.Next(pairs.Count));
                    return new(
                        $"{name}: unload of the object {expected?.Text}",
                        Do(() => assetManager.UnloadAsset(name, real)),
                        Do(() =>
                        {
                            if (real is not null)
                                manager.UnloadAsset(name, real.Name);
                        })
                    );
            }
        }

        // Returns what the callback was given, which works only if it is called before load
        // returns; a later call would leave null here and fail against the rules.
        static Lanes.Runtime.Asset? CalledBack(Action<Action<Lanes.Runtime.Asset?>> load)
        {
            Lanes.Runtime.Asset? given = null;
            load(loaded => given = loaded);
            return given;
        }

        Op Asyn(Random random, string asset, int depth)
        {
            if (random.Next(5) == 0)
                return new(
                    $"asyn load of {asset} without a callback",
                    Do(() => package.LoadAssetAsyn(asset, null)),
                    Do(() => rules.LoadAsyn(asset, null))
                );
            // A callback that loads or unloads again while its own load is being answered.
            Op? inner = depth < 2 && random.Next(2) == 0 ? Next(random, depth + 1) : null;
            // Carries the nested result from the real half to the rules half, where the two are
            // compared. The nested operation runs inside the callback on both sides, so both see
            // the package at the same point of the outer load.
            object? innerReal = null;
            object? innerRules = null;
            return new(
                $"asyn load of {asset}{(inner is null ? "" : ", in its callback " + inner.What)}",
                () =>
                {
                    Lanes.Runtime.Asset? given = null;
                    int calls = 0;
                    package.LoadAssetAsyn(
                        asset,
                        loaded =>
                        {
                            (given, calls) = (loaded, calls + 1);
                            innerReal = inner?.Real();
                        }
                    );
                    // The callback must have come exactly once and before LoadAssetAsyn returned,
                    // also when the asset was not found.
                    Assert.Equal(1, calls);
                    return given;
                },
                () =>
                {
                    Instance? given = null;
                    rules.LoadAsyn(
                        asset,
                        loaded =>
                        {
                            given = loaded;
                            innerRules = inner?.Rules();
                            // The nested results are compared before the outer ones, so an object
                            // that both loads return is paired here first and must match that pair
                            // when the outer load is compared.
                            if (inner is not null)
                                Compare(inner.What, innerReal, innerRules);
                        }
                    );
                    return given;
                }
            );
        }

        void Compare(string what, object? real, object? expected)
        {
            // One side being an object is enough to come here, so an object against null is
            // reported as a wrong result with its text. Two nulls, names and booleans go to plain
            // equality.
            if (real is Lanes.Runtime.Asset or Instance || expected is Instance)
                Given(what, real as Lanes.Runtime.Asset, expected as Instance);
            else
                Assert.True(Equals(real, expected), $"seed {seed}, {what}: gave {real}, expected {expected}");
        }

        void Given(string what, Lanes.Runtime.Asset? real, Instance? expected)
        {
            // The text names bundle, asset, copy and revision, for example "b0:b0_1:downloaded:2",
            // so this comparison also shows an asset taken from the wrong copy or from an outdated
            // one.
            Assert.True(
                (real as TextAsset)?.Text == expected?.Text,
                $"seed {seed}, {what}: gave {(real as TextAsset)?.Text ?? "nothing"}, expected {expected?.Text ?? "nothing"}"
            );
            if (real is null || expected is null)
                return;
            // A known real object must stand for the same expected instance as before. In the
            // other branch the object is new, so its instance must be new as well; otherwise the
            // package loaded again where the rules kept the old object.
            if (pairs.TryGetValue(real, out Instance? known))
                Assert.True(ReferenceEquals(known, expected), $"seed {seed}, {what}: another object than before");
            else
            {
                Assert.True(seen.Add(expected), $"seed {seed}, {what}: a new object where the same was expected");
                pairs[real] = expected;
            }
        }
    }

    // The package "Common" of a client made anew from the layout, with its shipped copies in a folder of their own.
    private static MultiBundlePackage Lay(TestClient client, Layout layout, TempFolder shipped)
    {
        // Failed loads are part of the runs, so the errors they log are allowed in advance.
        foreach (string fragment in PackageMessages)
            client.AllowError(fragment);
        client.AllowError("missing or damaged");
        // Set before the shipped directory is read on the next line, so that the shipped copies go
        // into the test's own folder.
        App.PackagePath = shipped.Root;
        string shippedDir = AppConst.StreamingResDir + "Common/";
        string downloadedDir = AppConst.HotfixDir + "Common/";
        Directory.CreateDirectory(shippedDir);
        Directory.CreateDirectory(downloadedDir);
        WriteIndex(layout, shippedDir);
        foreach (string bundle in layout.AssetsOf.Keys)
        {
            WriteCopy(layout, bundle, shippedDir, "shipped", layout.Shipped[bundle]);
            WriteCopy(layout, bundle, downloadedDir, "downloaded", layout.Downloaded[bundle]);
            // Registered whatever state the downloaded copy is in, so a bundle can be listed as
            // downloaded while its file is absent or damaged.
            if (layout.Listed.Contains(bundle))
                VerDataManager.Instance.AddSandBoxData("Common/" + bundle);
        }
        if (layout.Reached is { } reached)
        {
            VerDataManager.Instance.ResPackageIndex = reached;
            foreach (var (bundle, index) in layout.Records)
                VerDataManager.Instance.dicResData["Common/" + bundle] = new DownloadBaseData("Common/" + bundle, "", 0)
                {
                    packageIndex = index,
                };
        }
        // Comes after the files, the download list and the records are in place, so that the
        // packages are set up from this layout. The client is stepped once before the package is
        // fetched.
        AssetManager.Instance.ReInitPackages();
        client.Step();
        return AssetManager.Instance.GetBundlePackage()!;
    }

    private static TestClient FirstPackageClient()
    {
        // Created without booting: the packaged file list has to be copied to the local one and
        // the package index stored in the preferences before Boot runs.
        var client = new TestClient(FirstPackageContent);
        ServedList.Copy(FileLists.PackagedPath, FileLists.LocalPath);
        Preferences.SetInt("res_package_index", 1);
        return client.Boot();
    }

    private static Layout Generate(Random random)
    {
        // Gives 3 to 9 bundles, b0 to b8. Single digits matter, because the dependencies below are
        // ordered by comparing names as text, and "b10" would sort before "b2".
        int count = random.Next(3, 10);
        string[] names = [.. Enumerable.Range(0, count).Select(i => $"b{i}")];
        var assetsOf = names.ToDictionary(
            name => name,
            name => (string[])[.. Enumerable.Range(0, random.Next(1, 4)).Select(j => $"{name}_{j}")]
        );
        // Mostly each needs only bundles after it, listed directly or with all below them in either order; a few
        // lists lead back, in a cycle or to the bundle itself.
        var direct = names.ToDictionary(
            name => name,
            name => names.Where(other => string.CompareOrdinal(other, name) > 0 && random.Next(4) == 0).ToList()
        );
        // One form for the whole manifest: 0 lists direct dependencies only, 1 lists all below
        // with the deepest first, and 2 lists the same in reverse.
        int form = random.Next(3);
        var manifest = new Dictionary<string, string[]>();
        foreach (string name in names)
        {
            // The bundle keeps its files and mapping rows but has no manifest entry.
            if (random.Next(12) == 0)
                continue;
            string key = random.Next(8) == 0 ? name + ".ab" : name;
            // Form 0 copies the direct list, because the insertions below must not reach direct:
            // Below walks it for other bundles and relies on it having no cycles.
            List<string> listed = form == 0 ? [.. direct[name]] : Below(name);
            if (form == 2)
                listed.Reverse();
            // Any bundle may go in at any position, the end included. It can repeat an entry, name
            // the bundle itself or name an earlier one, and this is how cycles come into the
            // manifest.
            if (random.Next(10) == 0)
                listed.Insert(random.Next(listed.Count + 1), names[random.Next(count)]);
            if (random.Next(12) == 0)
                listed.Add("ghost");
            manifest[key] = [.. listed.Select(other => random.Next(10) == 0 ? other + ".ab" : other)];
        }

        // Deepest first: each after all that it needs.
        List<string> Below(string name)
        {
            // With b0 needing b1 and b3, and b1 needing b3, the visit to b1 adds b3 and then b1,
            // and the later visit to b3 finds it present: the result is b3, b1.
            List<string> order = [];
            foreach (string other in direct[name])
                Visit(other);
            return order;

            void Visit(string other)
            {
                // Prevents duplicates but not endless recursion, since a name is added only after
                // its dependencies. The walk ends because direct leads only to later names.
                if (order.Contains(other))
                    return;
                direct[other].ForEach(Visit);
                order.Add(other);
            }
        }
        List<(string, string)> mapping = [];
        foreach (var (bundle, assets) in assetsOf)
        foreach (string asset in assets)
            switch (random.Next(12))
            {
                case 0:
                    break;
                case 1:
                    mapping.Add((asset, names[random.Next(count)]));
                    break;
                case 2:
                    mapping.Add((asset, "ghost"));
                    mapping.Add((asset, bundle));
                    break;
                default:
                    mapping.Add((asset, bundle));
                    break;
            }
        mapping.Add(("stray", "ghost"));
        var layout = new Layout
        {
            Manifest = manifest,
            Mapping = mapping,
            AssetsOf = assetsOf,
            Index = random.Next(12) == 0 ? State.Damaged : State.Whole,
        };
        foreach (string name in names)
        {
            // Shipped copies are whole 8 times in 10 and downloaded ones 3 times in 5, with the
            // rest split evenly between absent and damaged.
            layout.Shipped[name] = Pick(random, 8);
            layout.Downloaded[name] = Pick(random, 3);
            if (random.Next(2) == 0)
                layout.Listed.Add(name);
            layout.Revision[name] = 0;
        }
        if (random.Next(3) == 0)
        {
            // Reached is 1 to 3 while records run from 1 to 4, so a bundle may be recorded for a
            // package not yet reached. About one bundle in six has no record.
            layout.Reached = random.Next(1, 4);
            // The filter is evaluated lazily, so its draws alternate with those for the records;
            // collecting the names first would change what the seeds produce.
            foreach (string name in names.Where(_ => random.Next(6) > 0))
                layout.Records[name] = random.Next(1, 5);
        }
        return layout;
    }

    /// <summary>
    /// Real and Rules are the same action on the two sides. Next and ThroughTheManager only build
    /// them; Play, or an enclosing callback, runs them.
    /// </summary>
    private sealed record Op(string What, Func<object?> Real, Func<object?> Rules);

    /// <summary>
    /// Makes an action without a result fit an Op. Both sides then give null, which compares equal,
    /// leaving the messages, loaded bundles and destroyed flags to tell them apart.
    /// </summary>
    private static Func<object?> Do(Action action) =>
        () =>
        {
            action();
            return null;
        };

    /// <summary>
    /// wholeOdds counts the whole outcomes beside one absent and one damaged: with 3 the draw is 0
    /// to 4, and 2, 3 and 4 give Whole.
    /// </summary>
    private static State Pick(Random random, int wholeOdds) =>
        random.Next(wholeOdds + 2) switch
        {
            0 => State.Absent,
            1 => State.Damaged,
            _ => State.Whole,
        };

    /// <summary>
    /// What the rules find when they open a bundle: null for one that is unknown, absent or
    /// damaged, otherwise the texts that WriteCopy put in the file.
    /// </summary>
    private static Copy? Open(Layout layout, string bundle)
    {
        if (!layout.AssetsOf.TryGetValue(bundle, out string[]? assets))
            return null;
        bool downloaded = layout.Listed.Contains(bundle);
        // The listing alone picks the copy. A listed bundle whose downloaded copy is absent or
        // damaged does not open, even if the shipped one is whole.
        State state = downloaded ? layout.Downloaded[bundle] : layout.Shipped[bundle];
        if (state != State.Whole)
            return null;
        string where = downloaded ? "downloaded" : "shipped";
        return new Copy(
            bundle,
            assets.ToDictionary(asset => asset, asset => TextOf(bundle, asset, where, layout.Revision[bundle]))
        );
    }

    /// <summary>
    /// Used both to write the files and to state what is expected, so the two agree as long as
    /// neither builds the text on its own.
    /// </summary>
    private static string TextOf(string bundle, string asset, string where, int revision) =>
        $"{bundle}:{asset}:{where}:{revision}";

    private static string ByHand(Random random, Layout layout, string shippedDir, string downloadedDir)
    {
        string bundle = layout.AssetsOf.Keys.ElementAt(random.Next(layout.AssetsOf.Count));
        // Listed.Add returns false for a bundle already listed, and the method then goes on to
        // change a file instead, so a call never ends without a change.
        if (random.Next(4) == 0 && layout.Listed.Add(bundle))
        {
            VerDataManager.Instance.AddSandBoxData("Common/" + bundle);
            return $"{bundle} listed as downloaded";
        }
        bool downloaded = random.Next(2) == 0;
        State state = (State)random.Next(3);
        // The revision belongs to the bundle, not to one copy, so both files have to be written
        // again below; otherwise the untouched copy would hold a text that Open no longer expects.
        layout.Revision[bundle]++;
        (downloaded ? layout.Downloaded : layout.Shipped)[bundle] = state;
        // A copy rewritten by hand carries the new revision; the other copy is rewritten alike, unchanged in state.
        WriteCopy(layout, bundle, shippedDir, "shipped", layout.Shipped[bundle]);
        WriteCopy(layout, bundle, downloadedDir, "downloaded", layout.Downloaded[bundle]);
        return $"{bundle} made {state} by hand, {(downloaded ? "downloaded" : "shipped")}";
    }

    private static void WriteCopy(Layout layout, string bundle, string folder, string where, State state)
    {
        string path = folder + bundle;
        // Deleting first serves all three states: Absent is then finished, and the others write a
        // fresh file. A missing file is no error here. The folder must end with a slash, as the
        // path is plain concatenation.
        File.Delete(path);
        if (state == State.Absent)
            return;
        BundledFile[] files =
        [
            .. layout
                .AssetsOf[bundle]
                .Select(asset => Text(asset + ".txt", TextOf(bundle, asset, where, layout.Revision[bundle]))),
        ];
        byte[] bytes = new BundleFile(bundle, [], files).ToBytes();
        // Changes one bit of the last byte, so the file keeps its name and length and only its
        // content is wrong.
        if (state == State.Damaged)
            bytes[bytes.Length - 1] ^= 0x20;
        File.WriteAllBytes(path, bytes);
    }

    private static void WriteIndex(Layout layout, string folder)
    {
        // The manifest becomes one object under "bundles", with a bundle's name leading to its
        // list. Order and repeats within the lists survive, which the sequences depend on.
        string manifest = System.Text.Json.JsonSerializer.Serialize(new { bundles = layout.Manifest });
        // Written as an array of rows rather than an object keyed by asset, since an asset may be
        // mapped twice and the order of its rows counts.
        string mapping = System.Text.Json.JsonSerializer.Serialize(
            new
            {
                assetToBundles = layout.Mapping.Select(entry => new
                {
                    assetName = entry.Asset,
                    bundleName = entry.Bundle,
                }),
            }
        );
        // The file and bundle name are lowered, while the asset inside keeps the spelling that
        // NameFor gives.
        string mappingName = AssetToBundleMapping.NameFor("Common");
        byte[] manifestBytes = new BundleFile(
            "Common",
            [],
            [Text(BundleManifest.AssetName + BundleManifest.Suffix, manifest)]
        ).ToBytes();
        // Only the manifest file is spoiled; the mapping beside it is written whole.
        if (layout.Index == State.Damaged)
            manifestBytes[^1] ^= 0x20;
        File.WriteAllBytes(folder + "Common", manifestBytes);
        File.WriteAllBytes(
            folder + mappingName.ToLowerInvariant(),
            new BundleFile(
                mappingName.ToLowerInvariant(),
                [],
                [Text(mappingName + AssetToBundleMapping.Suffix, mapping)]
            ).ToBytes()
        );
    }

    /// <summary>
    /// The labels come from loading the same source whose bytes are stored, so they cannot disagree
    /// with the content.
    /// </summary>
    private static BundledFile Text(string file, string text)
    {
        var source = new AssetSource(file, Encoding.UTF8.GetBytes(text));
        return new BundledFile(file, source.Bytes, [.. source.Load().Select(AssetLabel.Of)]);
    }
}
