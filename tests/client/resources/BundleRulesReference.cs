namespace Lanes.Client.Tests;

/// <summary>
/// The bundle package's loading, caching and unloading written out once more from their rules alone, to hold the
/// package against: a name is found through the mapping, a bundle opens after every bundle it depends on at most four
/// levels below it, each bundle remembers the bundles that loaded it as a dependency, and an unload spares what is
/// hosted, kept or new. Files are opened through a delegate that stands for the disk: a downloaded copy when the
/// bundle is listed as downloaded, else the shipped one.
/// </summary>
internal sealed class BundleRulesReference
{
    public const int MostLevels = 5;

    private readonly string package;
    private readonly Func<string, OpenedCopy?> open;
    private readonly Dictionary<string, string[]> dependencies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> bundleOf = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OpenedCopy> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> hosts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, Instance?>> objects = new(StringComparer.Ordinal);
    private readonly HashSet<string> newSet = new(StringComparer.Ordinal);
    private bool newTag;

    /// <param name="manifest">Bundle to dependencies as listed, or none when the manifest did not open.</param>
    /// <param name="mapping">Asset to bundle in the mapping's order, or none when the mapping did not open.</param>
    public BundleRulesReference(
        string package,
        Dictionary<string, string[]>? manifest,
        IEnumerable<(string Asset, string Bundle)>? mapping,
        Func<string, OpenedCopy?> open
    )
    {
        this.package = package;
        this.open = open;
        if (manifest is null)
            return;
        foreach (var (bundle, listed) in manifest)
            dependencies[Cut(bundle)] = [.. listed.Select(Cut)];
        foreach (var (asset, bundle) in mapping ?? [])
            bundleOf[asset] = bundle;
    }

    /// <summary>
    /// A build that ships only part of the game: bundles of a resource package above the one reached are there only
    /// once downloaded, and an asset that is not there is replaced by its stand-in.
    /// </summary>
    public sealed class FirstPackage
    {
        public required int Reached { get; init; }

        /// <summary>The resource package of a bundle's record, by the bundle's path in the package's folder.</summary>
        public required Func<string, int?> RecordOf { get; init; }

        /// <summary>Whether a path in the package's folder is listed as downloaded.</summary>
        public required Func<string, bool> Downloaded { get; init; }

        public required IReadOnlyDictionary<string, string> StandIns { get; init; }
    }

    public FirstPackage? First { get; init; }

    /// <summary>The messages of the package, in the order they were given.</summary>
    public List<string> Messages { get; } = [];

    public IEnumerable<string> Loaded => loaded.Keys;

    /// <summary>Names kept loaded; shared by every package of the process, as the scripts declare them.</summary>
    public HashSet<string> KeptLoaded { get; } = new(StringComparer.Ordinal);

    public bool KeepingDeclared { get; private set; }

    /// <summary>An asset as the engine gives it: one object per open copy and name, made anew once destroyed.</summary>
    public sealed class Instance(string text)
    {
        public string Text => text;
        public bool Destroyed { get; set; }
    }

    /// <summary>A bundle file once opened, with the names of the assets it holds and the text each holds.</summary>
    public sealed class OpenedCopy(string name, IReadOnlyDictionary<string, string> assets)
    {
        private readonly Dictionary<string, Instance> made = new(StringComparer.Ordinal);

        public string Name => name;

        public Instance? Load(string asset)
        {
            if (!assets.TryGetValue(asset, out string? text))
                return null;
            if (!made.TryGetValue(asset, out Instance? instance) || instance.Destroyed)
                made[asset] = instance = new Instance(text);
            return instance;
        }
    }

    public static string Cut(string name)
    {
        int dot = name.IndexOf('.', StringComparison.Ordinal);
        return dot > 0 ? name[..dot] : name;
    }

    private string BundleOf(string asset) => bundleOf.GetValueOrDefault(asset, "");

    private string PathOf(string bundle) => package + "/" + bundle.Replace('\\', '/');

    public bool IsCompPackage(string asset, int index = -1)
    {
        if (First is null)
            return true;
        if (index < 0)
            index = First.Reached;
        string bundle = BundleOf(asset);
        return bundle.Length > 0 && First.RecordOf(PathOf(bundle)) is { } record && index >= record;
    }

    private bool IsCompDownload(string bundle) =>
        First is null || (First.RecordOf(PathOf(bundle)) ?? -1) <= First.Reached || First.Downloaded(PathOf(bundle));

    private string CheckDefaultRes(string asset)
    {
        for (int depth = 0; depth <= MostLevels && First is not null; depth++)
        {
            if (!First.StandIns.TryGetValue(asset, out string? standIn) || IsCompPackage(asset))
                break;
            asset = standIn;
        }
        return asset;
    }

    private string[] DependenciesOf(string bundle) => dependencies.GetValueOrDefault(bundle) ?? [];

    // --- loading ---

    /// <summary>A typed load: the object table first, and what the bundle gave is kept.</summary>
    /// <param name="ofTheKind">
    /// False for a load of another kind than the asset's, which gives nothing. Read with the client where the rules
    /// leave it open: a kept object of the other kind is passed over and stays kept.
    /// </param>
    public Instance? LoadTyped(string asset, bool ofTheKind = true)
    {
        asset = CheckDefaultRes(asset);
        string bundle = BundleOf(asset);
        if (bundle.Length == 0)
        {
            Messages.Add($"没有找到{package} - {asset} 资源！");
            return null;
        }
        MarkNew(bundle);
        if (
            loaded.ContainsKey(bundle)
            && objects.TryGetValue(bundle, out var table)
            && table.TryGetValue(asset, out Instance? kept)
            && kept is { Destroyed: false }
            && ofTheKind
        )
            return kept;
        OpenedCopy? copy = GetBundle(bundle);
        if (copy is null)
        {
            Messages.Add($"资源不存在{bundle} - {asset} 资源！");
            return null;
        }
        if (!ofTheKind || copy.Load(asset) is not { } given)
            return null;
        if (!objects.TryGetValue(bundle, out table))
            objects[bundle] = table = new(StringComparer.Ordinal);
        table[asset] = given;
        return given;
    }

    public Instance? LoadUntyped(string asset)
    {
        string bundle = BundleOf(asset);
        if (bundle.Length == 0)
        {
            Messages.Add($"没有找到{package} - {asset} 资源！");
            return null;
        }
        OpenedCopy? copy = GetBundle(bundle);
        if (copy is null)
        {
            Messages.Add($"资源不存在{bundle} - {asset} 资源！");
            return null;
        }
        return copy.Load(asset);
    }

    /// <summary>Runs the callback before it returns; false when there was none to run.</summary>
    public bool LoadAsyn(string asset, Action<Instance?>? onLoaded)
    {
        asset = CheckDefaultRes(asset);
        if (onLoaded is null)
        {
            Messages.Add("LoadAssetAsyn() 异步加载资源，必须有回调函数！");
            return false;
        }
        string bundle = BundleOf(asset);
        if (bundle.Length == 0)
        {
            Messages.Add($"没有找到{package} - {asset} 资源！");
            onLoaded(null);
            return true;
        }
        OpenedCopy? copy = GetBundle(bundle);
        if (copy is null)
            Messages.Add($"资源不存在{bundle} 资源！");
        onLoaded(copy?.Load(asset));
        return true;
    }

    public OpenedCopy? GetBundle(string bundle)
    {
        string name = Cut(bundle);
        return LoadBundle(name, "", 1) ? loaded[name] : null;
    }

    private bool LoadBundle(string bundle, string host, int depth)
    {
        if (bundle.Length == 0)
            return false;
        if (depth > MostLevels)
        {
            Messages.Add($"AB[{bundle}]对于[{depth}]依赖深度超过{MostLevels}， 请修改资源策略！");
            return false;
        }
        if (loaded.ContainsKey(bundle))
        {
            AddHost(bundle, host);
            return true;
        }
        List<string> hostedHere = [];
        foreach (string dependency in DependenciesOf(bundle))
        {
            bool newlyHosted = !hosts.TryGetValue(dependency, out var before) || !before.Contains(bundle);
            if (!LoadBundle(dependency, bundle, depth + 1))
            {
                // Read with the client: a load that fails takes back the hosts it recorded, since a host that never
                // loaded could never be unloaded and would keep its dependencies open past every clearing.
                foreach (string hosted in hostedHere)
                    RemoveHost(hosted, bundle);
                return false;
            }
            if (newlyHosted)
                hostedHere.Add(dependency);
        }
        OpenedCopy? copy = IsCompDownload(bundle) ? open(bundle) : null;
        if (copy is null)
        {
            if (IsCompDownload(bundle))
                Messages.Add($"加载Bundle [{bundle}] 失败！");
            foreach (string hosted in hostedHere)
                RemoveHost(hosted, bundle);
            return false;
        }
        loaded[bundle] = copy;
        AddHost(bundle, host);
        return true;
    }

    private void AddHost(string bundle, string host)
    {
        if (host.Length == 0)
            return;
        if (!hosts.TryGetValue(bundle, out var set))
            hosts[bundle] = set = new(StringComparer.Ordinal);
        set.Add(host);
    }

    private void RemoveHost(string bundle, string host)
    {
        if (hosts.TryGetValue(bundle, out var set) && set.Remove(host) && set.Count == 0)
            hosts.Remove(bundle);
    }

    // --- the new-load tag and the keep-loaded set ---

    public void TagNewLoad() => newTag = true;

    private void MarkNew(string bundle)
    {
        if (newTag)
            Collect(bundle, 0, newSet);
    }

    private void Collect(string bundle, int level, HashSet<string> into)
    {
        if (bundle.Length == 0 || !into.Add(bundle))
            return;
        if (level >= MostLevels)
            return;
        foreach (string dependency in DependenciesOf(bundle))
            Collect(dependency, level + 1, into);
    }

    public void SetDontUnload(string bundle)
    {
        Collect(bundle, 1, KeptLoaded);
        KeepingDeclared = true;
    }

    /// <summary>Once the scripts have declared what to keep: the manager's caches are emptied, then the bundles cleared.</summary>
    public void UnloadAll()
    {
        if (!KeepingDeclared)
            return;
        CachesEmptied?.Invoke();
        ClearBundle();
    }

    public event Action? CachesEmptied;

    // --- unloading ---

    private bool KeptOrNew(string bundle) => KeptLoaded.Contains(bundle) || newSet.Contains(bundle);

    private bool Protected(string bundle) => KeptOrNew(bundle) || hosts.ContainsKey(bundle);

    public void Unload(string bundle, bool unloadRelyRes)
    {
        if (Protected(bundle))
            return;
        UnloadFile(bundle);
        if (unloadRelyRes)
            UnloadAllRely(bundle);
    }

    private void UnloadFile(string bundle)
    {
        if (!KeptOrNew(bundle))
            loaded.Remove(bundle);
    }

    private void UnloadAllRely(string bundle)
    {
        if (KeptOrNew(bundle))
            return;
        UnloadFile(bundle);
        if (objects.Remove(bundle, out var table))
            foreach (Instance? instance in table.Values)
                instance?.Destroyed = true;
        foreach (string dependency in DependenciesOf(bundle))
        {
            if (!hosts.TryGetValue(dependency, out var set))
                continue;
            set.Remove(bundle);
            if (set.Count > 0)
                continue;
            hosts.Remove(dependency);
            UnloadAllRely(dependency);
        }
    }

    public void ClearBundle()
    {
        foreach (string bundle in loaded.Keys.Where(name => !Protected(name)).ToList())
            Unload(bundle, true);
        newTag = false;
        newSet.Clear();
    }

    public void UnloadAsset(string asset)
    {
        string bundle = BundleOf(asset);
        if (objects.TryGetValue(bundle, out var table) && table.Remove(asset, out Instance? instance))
            instance?.Destroyed = true;
    }
}

/// <summary>
/// The asset manager's registry written out once more over the bundle package's rules: "Common" with its aliases, the
/// two byte packages, the sprite cache by asset name, and which operations resolve an alias and which do not.
/// </summary>
internal sealed class AssetManagerRulesReference
{
    private readonly BundleRulesReference common;

    public AssetManagerRulesReference(BundleRulesReference common)
    {
        this.common = common;
        common.CachesEmptied += UnloadSpriteCache;
    }

    private static readonly string[] Aliases = ["UI", "Media", "Model", "Scene", "Effect"];
    private static readonly string[] BytePackages = ["Configs", "LuaCode"];
    private readonly Dictionary<string, BundleRulesReference.Instance?> sprites = new(StringComparer.Ordinal);

    private List<string> Messages => common.Messages;

    private static string Resolve(string name) => Aliases.Contains(name) ? "Common" : name;

    private bool IsBundles(string name)
    {
        if (Resolve(name) == "Common")
            return true;
        Messages.Add($"没有注册 MultiBundlePackage ： {name} !");
        return false;
    }

    public BundleRulesReference.Instance? LoadAsset(string package, string asset) =>
        IsBundles(package) ? common.LoadTyped(asset) : null;

    public BundleRulesReference.Instance? LoadAssetUntyped(string package, string asset) =>
        IsBundles(package) ? common.LoadUntyped(asset) : null;

    /// <summary>A sprite; the package's assets here are texts, and so every load gives nothing, and is kept.</summary>
    public BundleRulesReference.Instance? LoadSprite(string package, string asset)
    {
        if (sprites.TryGetValue(asset, out var cached))
            return cached;
        return sprites[asset] = IsBundles(package) ? common.LoadTyped(asset, ofTheKind: false) : null;
    }

    public void UnloadSpriteCache() => sprites.Clear();

    public void LoadAssetAsyn(string package, string asset, Action<BundleRulesReference.Instance?> onLoaded)
    {
        if (IsBundles(package))
            common.LoadAsyn(asset, onLoaded);
        else
            onLoaded(null);
    }

    public void LoadAssetAsync(string package, string asset, Action<BundleRulesReference.Instance?> onLoaded)
    {
        if (package == "Common")
            common.LoadAsyn(asset, onLoaded);
        else if (BytePackages.Contains(package))
            onLoaded(null);
        else
            Messages.Add($"LoadAssetAsync(): 资源管理器没有注册 资源包{package}！");
    }

    /// <summary>Whether bytes were given; the byte packages here hold none of the names asked for.</summary>
    public void LoadBytes(string package, string file)
    {
        // The name looked up is the one named, an alias resolved: "Common" for "UI".
        if (!BytePackages.Contains(Resolve(package)))
            Messages.Add($"没有注册 MultiBytePackage ： {Resolve(package)} !");
        else
            Messages.Add($"加载文件的字节内容未空，路径=");
    }

    public string? LoadAssetBundleSync(string package, string bundle)
    {
        // A null is named as a missing scene whatever gave it, a package that is not registered included.
        if (IsBundles(package) && common.GetBundle(bundle) is { } copy)
            return copy.Name;
        Messages.Add($"场景资源不存在{bundle} 资源！");
        return null;
    }

    public void UnloadAssetBundle(string package, string bundle)
    {
        if (IsBundles(package))
            common.Unload(bundle, true);
    }

    /// <summary>By the registry's own names: an alias reaches no package here.</summary>
    public void UnloadAsset(string package, string asset)
    {
        if (package == "Common")
            common.UnloadAsset(asset);
    }
}
