namespace Lanes.Runtime;

/// <summary>
/// An open bundle. An asset is loaded when it is first asked for, finding what it refers to in this bundle, in the
/// open bundles that this one depends on, and among the built-in assets.
/// </summary>
public sealed class Bundle
{
    private static readonly List<Bundle> OpenBundles = [];

    private readonly string[] _dependencies;
    private readonly Dictionary<BundledFile, Asset[]> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<BundledFile> _loading = new(ReferenceEqualityComparer.Instance);
    private ILookup<string, Slot> _slots;

    static Bundle() => World.Resetting += () => UnloadAll(destroyLoaded: true);

    /// <summary>Opens a bundle that is already in memory.</summary>
    public Bundle(BundleFile contents)
    {
        (Name, _dependencies) = (contents.Name, contents.Dependencies);
        _slots = Index(contents.Files);
        OpenBundles.Add(this);
    }

    public string Name { get; }

    /// <summary>Null when the file is missing or damaged. The file is not needed afterwards.</summary>
    public static Bundle? Open(string path) => Opened(ReadFile(path));

    /// <summary>Reads and checks the file in the background.</summary>
    public static BundleLoad OpenLater(string path) => new(Task.Run(() => ReadFile(path)));

    /// <summary>Looks through the open bundles, the newest first, and then the built-in assets.</summary>
    public static T? FindAnywhere<T>(string name)
        where T : Asset => (T?)FindAnywhere(name, typeof(T));

    public static Asset? FindAnywhere(string name, Type type) =>
        OpenBundles.FindLast(bundle => bundle.Find(name, type) is not null)?.Load(name, type)
        ?? BuiltIn.Load(name, type);

    public static void UnloadAll(bool destroyLoaded)
    {
        while (OpenBundles is [.., var last])
            last.Unload(destroyLoaded);
    }

    public bool Contains(string name) => _slots.Contains(name);

    public T? Load<T>(string name)
        where T : Asset => (T?)Load(name, typeof(T));

    /// <summary>The first asset of that name and type, or of any type. Null, and a logged error, if it cannot be loaded.</summary>
    public Asset? Load(string name, Type? type = null) =>
        Find(name, type ?? typeof(Asset)) is { } slot ? TryLoad(slot) : null;

    public T[] LoadAll<T>()
        where T : Asset =>
        [.. _slots.SelectMany(named => named).Where(slot => slot.Label.IsA(typeof(T))).Select(TryLoad).OfType<T>()];

    /// <summary>Closes the bundle. What was loaded from it lives on, unless it is to be destroyed.</summary>
    public void Unload(bool destroyLoaded = false)
    {
        if (destroyLoaded)
            foreach (var asset in _loaded.Values.SelectMany(assets => assets))
                asset.DestroyNow();
        _loaded.Clear();
        _slots = Index([]);
        OpenBundles.Remove(this);
    }

    internal static Bundle? Opened(BundleFile? contents) => contents is null ? null : new(contents);

    // Through the judge of what is at a name, since a shipped bundle is read where it lies: a pipe there gives what it
    // holds now rather than holding the start, and a device is no file.
    private static BundleFile? ReadFile(string path) =>
        KeptFile.Read(path).Bytes is { } bytes ? BundleFile.FromBytes(bytes) : null;

    private static ILookup<string, Slot> Index(BundledFile[] files) =>
        files.SelectMany(file => file.Assets.Select((_, i) => new Slot(file, i))).ToLookup(slot => slot.Label.Name);

    private Slot? Find(string name, Type type) => _slots[name].FirstOrDefault(slot => slot.Label.IsA(type));

    private Asset? TryLoad(Slot slot)
    {
        try
        {
            return Load(slot);
        }
        catch (AssetException exception)
        {
            EngineLog.Error($"Bundle {Name}: {exception.Message}");
            return null;
        }
    }

    private Asset Load(Slot slot)
    {
        var file = slot.File;
        if (_loaded.TryGetValue(file, out var known) && known[slot.Index])
            return known[slot.Index];
        if (!_loading.Add(file))
            throw new AssetException($"{file.Path}: refers to itself");
        try
        {
            var fresh = new AssetSource(file.Path, file.Bytes, Resolve).Load();
            // What a file gives is listed before the file is read: each asset must be of the kind listed, as a
            // caller that asked for that kind takes it to be.
            if (fresh.Length != file.Assets.Length || fresh.Where((asset, i) => !file.Assets[i].Holds(asset)).Any())
                throw new AssetException($"{file.Path}: was built for another version of the game");
            // Of a file's assets, only those that were destroyed are replaced.
            _loaded[file] = [.. fresh.Select((asset, i) => known?[i].OrNull() ?? asset)];
            return fresh[slot.Index];
        }
        finally
        {
            _loading.Remove(file);
        }
    }

    private Asset? Resolve(string name, Type type)
    {
        foreach (var bundle in OpenBundles.Where(other => _dependencies.Contains(other.Name)).Append(this).Reverse())
            if (bundle.Find(name, type) is { } slot)
                return bundle.Load(slot);
        return BuiltIn.Load(name, type);
    }

    private sealed record Slot(BundledFile File, int Index)
    {
        public AssetLabel Label => File.Assets[Index];
    }
}
