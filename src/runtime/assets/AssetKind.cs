namespace Lanes.Runtime;

/// <summary>
/// Reads one sort of content file. Every subclass in an assembly of the <see cref="TypeCatalog"/> is in use;
/// a file goes to the kind with the longest suffix that fits.
/// </summary>
public abstract class AssetKind
{
    public abstract string[] Suffixes { get; }

    /// <summary>Assets of this kind that are made in code and always there.</summary>
    public virtual IEnumerable<(string Name, Func<Asset> Make)> BuiltIns => [];

    /// <summary>Runs in the builder: what it gives is stored in the bundle, and is what <see cref="Load"/> gets.</summary>
    public virtual byte[] Compile(AssetSource source) => source.Bytes;

    /// <summary>The assets of one file. Those left without a name take the file's.</summary>
    public abstract IEnumerable<Asset> Load(AssetSource source);

    internal static (AssetKind? Kind, string Suffix) For(string path) =>
        TypeCatalog
            .Kinds.SelectMany(kind => kind.Suffixes.Select(suffix => ((AssetKind?)kind, suffix)))
            .Where(entry => path.EndsWith(entry.suffix, StringComparison.OrdinalIgnoreCase))
            .DefaultIfEmpty((null, suffix: ""))
            .MaxBy(entry => entry.suffix.Length);
}

/// <summary>A kind whose file is the JSON of the asset's serialised members.</summary>
public abstract class JsonAssetKind<T>(params string[] suffixes) : AssetKind
    where T : Asset
{
    public override string[] Suffixes => suffixes;

    public override IEnumerable<Asset> Load(AssetSource source) => [source.Read<T>()];
}
