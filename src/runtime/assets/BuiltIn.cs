namespace Lanes.Runtime;

/// <summary>The assets that need no bundle to be opened: those made in code, and those of one mounted bundle.</summary>
public static class BuiltIn
{
    /// <summary>The content package whose one bundle the application mounts at start-up.</summary>
    public const string PackageName = "BuiltIn";

    private static readonly Dictionary<string, List<Entry>> Entries = [];
    private static int _kindsSeen;

    static BuiltIn() => World.Resetting += () => Mounted = null;

    public static Bundle? Mounted { get; set; }

    /// <summary>The asset is made when it is first asked for, and again if it was destroyed.</summary>
    public static void Register(string name, Func<Asset> make) =>
        Entries[name] = [.. Entries.GetValueOrDefault(name, []), new(make)];

    public static T? Load<T>(string name)
        where T : Asset => (T?)Load(name, typeof(T));

    public static Asset? Load(string name, Type type)
    {
        while (_kindsSeen < TypeCatalog.Kinds.Count)
            foreach (var (assetName, make) in TypeCatalog.Kinds[_kindsSeen++].BuiltIns)
                Register(assetName, make);
        return Mounted?.Load(name, type)
            ?? Entries.GetValueOrDefault(name)?.Select(entry => entry.Get(name)).FirstOrDefault(type.IsInstanceOfType);
    }

    private sealed class Entry(Func<Asset> make)
    {
        private Asset? _asset;

        public Asset Get(string name)
        {
            _asset = _asset.OrNull() ?? make();
            if (_asset.Name.Length == 0)
                _asset.Name = name;
            return _asset;
        }
    }
}
