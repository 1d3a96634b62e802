using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanes.Base;
using Lanes.Client;

namespace Lanes.Builder;

/// <summary>
/// Content folders seen as one. A later folder's file replaces an earlier one's, except that the bundle plans are merged
/// and the start-up configurations joined.
/// </summary>
internal sealed class ContentLayers(string[] folders)
{
    private static readonly JsonDocumentOptions Lenient = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Each file's path within the content, and its bytes.</summary>
    public SortedDictionary<string, byte[]> Files { get; } = ReadAll(folders);

    public static bool IsContent(string file) =>
        !Path.GetFileName(file).StartsWith('.') && Path.GetExtension(file) != ".md";

    /// <summary>A lone folder is used where it is, so that a mistake names the file to mend.</summary>
    public MergedContent Merge()
    {
        if (folders is [var only])
            return new MergedContent(only, IsCopy: false);

        string copy = Directory.CreateTempSubdirectory("lanes-content-").FullName;
        foreach ((string path, byte[] bytes) in Files)
        {
            FileUtil.CreateFolderOf(Path.Combine(copy, path));
            File.WriteAllBytes(Path.Combine(copy, path), bytes);
        }
        return new MergedContent(copy, IsCopy: true);
    }

    private static SortedDictionary<string, byte[]> ReadAll(string[] folders)
    {
        SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);
        foreach (string folder in folders)
        {
            foreach (string file in ContentFiles.Under(folder, IsContent))
            {
                string path = FileUtil.WithForwardSlashes(Path.GetRelativePath(folder, file));
                byte[] bytes = Read(file);
                files[path] = (path, files.GetValueOrDefault(path)) switch
                {
                    (AppConst.GameConfig, { } earlier) => [.. earlier, (byte)'\n', .. bytes],
                    (BundlePlan.FileName, { } earlier) => MergePlans(earlier, bytes),
                    _ => bytes,
                };
            }
        }
        return files;
    }

    // The system's words for a file that is too long to read, or fails half-way, do not name it.
    internal static byte[] Read(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (IOException error)
        {
            throw new ContentException(file, error.Message);
        }
    }

    private static byte[] MergePlans(byte[] earlier, byte[] later)
    {
        JsonObject plan = Parse(earlier);
        foreach ((string package, JsonNode? bundles) in Parse(later))
        {
            JsonNode merged = plan[package] ??= new JsonObject();
            foreach ((string bundle, JsonNode? places) in bundles?.AsObject() ?? [])
                merged[bundle] = places?.DeepClone();
        }
        return Encoding.UTF8.GetBytes(plan.ToJsonString());
    }

    private static JsonObject Parse(byte[] plan) => JsonNode.Parse(plan, documentOptions: Lenient)?.AsObject() ?? [];
}

/// <summary>One folder that holds all the content, for as long as a build takes.</summary>
internal sealed record MergedContent(string Folder, bool IsCopy) : IDisposable
{
    public void Dispose()
    {
        if (IsCopy)
            Directory.Delete(Folder, recursive: true);
    }
}
