using Lanes.Runtime;

namespace Lanes.Builder;

/// <summary>A content file, by its path below the content folder, and the bundle that it goes into.</summary>
internal sealed record PlannedFile(string Path, string Bundle)
{
    /// <summary>Set for an atlas, which is no file of the content but is made of these.</summary>
    public string[]? Drawings { get; init; }

    public byte[] Read(string content) =>
        Drawings is null
            ? ContentLayers.Read(System.IO.Path.Combine(content, Path))
            : SpriteAtlases.Build(content, Drawings);
}

/// <summary>
/// Reads bundles.json: for each package, bundle names with the files and folders that they take. A name with a star
/// stands for one bundle per entry of its folders. Within a package a file goes to the first bundle that takes it.
/// </summary>
internal static class BundlePlan
{
    public const string FileName = "bundles.json";

    public static Dictionary<string, PlannedFile[]> Read(string content)
    {
        var source = new AssetSource(
            FileName,
            File.ReadAllBytes(ContentFiles.Checked(Path.Combine(content, FileName)))
        );
        return source
            .Read<Dictionary<string, Dictionary<string, string[]>>>()
            .ToDictionary(package => CheckedName(package.Key), package => Plan(content, package.Value));
    }

    private static PlannedFile[] Plan(string content, Dictionary<string, string[]> rules) =>
        [
            .. rules
                .SelectMany(rule => rule.Value.SelectMany(place => Take(content, place.TrimEnd('/'), rule.Key)))
                .DistinctBy(file => file.Path)
                .OrderBy(file => file.Path, StringComparer.Ordinal)
                .WithAtlasesForDrawings(),
        ];

    private static IEnumerable<PlannedFile> Take(string content, string place, string bundle) =>
        FilesAt(content, place)
            .Select(path =>
            {
                var entry = path == place ? Path.GetFileName(path) : path[(place.Length + 1)..];
                return new PlannedFile(
                    path,
                    CheckedName(bundle.Replace("*", entry.Split('/', '.')[0]).ToLowerInvariant())
                );
            });

    private static IEnumerable<string> FilesAt(string content, string place)
    {
        var full = Path.Combine(content, place);
        if (!IsWithin(content, full))
            throw new ContentException(FileName, $"\"{place}\" lies outside the content folder");
        if (File.Exists(full))
        {
            ContentFiles.Checked(full);
            return [place];
        }
        if (!Directory.Exists(full))
            throw new ContentException(FileName, $"there is no file or folder \"{place}\"");
        return ContentFiles
            .Under(
                full,
                file => !Path.GetFileName(file).StartsWith('.') && !file.EndsWith(".md", StringComparison.Ordinal),
                withoutMeta: false
            )
            .Select(file => Path.GetRelativePath(content, file).Replace('\\', '/'));
    }

    // Only the content's own files are tracked, so that an edit of one builds the package again.
    private static bool IsWithin(string content, string full)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(content)) + Path.DirectorySeparatorChar;
        return (Path.TrimEndingDirectorySeparator(Path.GetFullPath(full)) + Path.DirectorySeparatorChar).StartsWith(
            root,
            StringComparison.Ordinal
        );
    }

    // The name becomes a file's, and the client drops whatever follows a dot.
    private static string CheckedName(string name) =>
        name.Length > 0 && name.All(letter => char.IsLetterOrDigit(letter) || letter is '_' or '-')
            ? name
            : throw new ContentException(FileName, $"\"{name}\" may hold only letters, digits, _ and -");
}
