using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>Gives the asset of a name and type that content refers to, or null.</summary>
public delegate Asset? AssetResolver(string name, Type type);

/// <summary>One content file while it is being read, with the means to reach the assets that it names.</summary>
public sealed class AssetSource(string path, byte[] bytes, AssetResolver? resolver = null)
{
    private static readonly JsonDocumentOptions Relaxed = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    private JsonElement? _json;

    public string Path => path;

    /// <summary>The file's name without its kind's suffix.</summary>
    public string Name => System.IO.Path.GetFileName(path)[..^AssetKind.For(path).Suffix.Length];

    public byte[] Bytes => bytes;

    public string Text => TextAsset.Decode(bytes);

    /// <summary>Comments and trailing commas are allowed.</summary>
    public JsonElement Json => _json ??= ParseJson();

    private AssetKind Kind => AssetKind.For(path).Kind ?? throw Error("no kind of asset has this file's suffix");

    public T Read<T>() => Read<T>(Json);

    /// <summary>Reads a value in the forms that templates use. Errors name <paramref name="field"/> as the place.</summary>
    public T Read<T>(JsonElement json, string field = "") =>
        new ValueReader(this).ReadWhole(json, typeof(T), field) is T value
            ? value
            : throw Error($"{field} must not be null");

    /// <summary>Another asset, on which this file then depends.</summary>
    public T Find<T>(string name)
        where T : Asset => (T)Find(name, typeof(T), "");

    public AssetException Error(string message) => new($"{path}: {message}");

    /// <summary>The bytes that a bundle stores for this file.</summary>
    public byte[] Compile() => Guarded(() => Kind.Compile(this));

    public Asset[] Load()
    {
        var assets = Guarded(() => Kind.Load(this).ToArray());
        foreach (var asset in assets.Where(asset => asset.Name.Length == 0))
            asset.Name = Name;
        return assets;
    }

    internal Asset Find(string name, Type type, string field) =>
        (resolver ?? Bundle.FindAnywhere)(name, type)
        ?? throw new MissingAssetException($"{Place(field)}: there is no {type.Name} named \"{name}\"", name);

    internal string Place(string field) => field.Length == 0 ? path : $"{path}: {field}";

    private T Guarded<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (Exception exception) when (exception is not AssetException)
        {
            var namesFile = exception.Message.Contains(path, StringComparison.Ordinal);
            throw new AssetException(namesFile ? exception.Message : $"{path}: {exception.Message}", exception);
        }
    }

    private JsonElement ParseJson()
    {
        try
        {
            return JsonElement.Parse(Text, Relaxed);
        }
        catch (JsonException exception)
        {
            throw Error($"line {exception.LineNumber + 1}: {exception.Message.Split(" LineNumber:")[0]}");
        }
    }
}
