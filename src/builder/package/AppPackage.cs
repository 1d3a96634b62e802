using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Asset;
using Game.Launcher;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Lanes.Builder;

/// <summary>
/// Builds the application package: loose bundles and videos, the archive of scripts and sheets, the list of all these,
/// and the start-up configuration. What the output folder already has is not built again.
/// </summary>
public static class AppPackage
{
    private const string VideoFolder = "GameVideo";

    /// <summary>The public half of the publisher's key, against which the game checks every file list.</summary>
    public const string KeyFileName = ListSignature.KeyFileName;

    /// <summary>Signed with <see cref="PublisherKey.Current"/>.</summary>
    /// <inheritdoc cref="Write(string, string, PublisherKey, string[])"/>
    public static void Write(string content, string output, params string[] extraContent) =>
        Write(content, output, PublisherKey.Current, extraContent);

    /// <summary>Nothing is written unless all the content is sound.</summary>
    /// <param name="key">Signs the list; the package carries its public half.</param>
    /// <param name="extraContent">Further content folders, each laid over those before it.</param>
    public static void Write(string content, string output, PublisherKey key, params string[] extraContent)
    {
        ContentFiles.RefuseOutputAmong([content, .. extraContent], output);
        ContentFiles.RefuseKeyIn(output, key);
        var source = new ContentLayers([content, .. extraContent]);
        CheckListedNames(source);
        RefuseKeyAmong(source, [content, .. extraContent], key);
        string publicKey = key.PublicPem;
        var wanted = BuildStamp.Of(source, publicKey);
        using OutputLock held = OutputLock.Take(output);
        var built = BuildStamp.Read(output);
        if (wanted == built)
            return;
        RefusePrivateKeyAt(Path.Combine(output, KeyFileName));

        TypeCatalog.Register(typeof(AssetManager).Assembly);
        using MergedContent merged = source.Merge();
        var bundles = wanted.Assets == built?.Assets ? null : BundleFiles.Build(merged.Folder);
        (string Path, byte[] Bytes)[] packed =
        [
            .. Below(AssetPackage.Lua, ScriptFiles.Build(merged.Folder)),
            .. Below(AssetPackage.Config, SheetFiles.Build(merged.Folder)),
        ];
        string settings = File.ReadAllText(Path.Combine(merged.Folder, AppConst.GameConfig));
        CheckDataVersion(settings, Path.Combine(content, AppConst.GameConfig));

        // A start refuses a package without its key, so a build cut short, by a full disk or a kill, leaves nothing
        // that the game would run against a list that no longer matches its files. The key goes back last.
        BuildStamp.Erase(output);
        File.Delete(Path.Combine(output, KeyFileName));
        if (bundles is not null)
            WriteAssets(bundles, merged.Folder, output);
        Save(output, AssetBundleUtility.AssetZipFileVariant, AssetArchive.Pack(packed));
        AssetVersionFile list = WriteList(packed, settings, output, key);
        WriteSettings($"{settings}\n{ConfigKeys.ContentDigest}={Digest(list)}\n", output);
        Save(output, KeyFileName, Encoding.ASCII.GetBytes(publicKey));
        wanted.Write(output);
    }

    private static void WriteAssets(List<(string Path, byte[] Bytes)> bundles, string content, string output)
    {
        string assets = Path.Combine(output, AssetBundleUtility.GameAssets);
        if (Directory.Exists(assets))
            Directory.Delete(assets, recursive: true);
        Directory.CreateDirectory(assets);

        // The built-in bundle belongs to the program and is never updated.
        foreach ((string path, byte[] bytes) in bundles)
            Save(path.Split('/')[0] == BuiltIn.PackageName ? output : assets, path, bytes);
        if (Path.Combine(content, "videos") is var videos && Directory.Exists(videos))
            FileUtil.CopyDictionary(videos, Path.Combine(assets, VideoFolder));
    }

    // Every file of "lua" and "videos" goes into the package as it is, and bundles may take any other: a signing key
    // kept among the content, or linked from it, would be served to every player with the game. A lone folder's videos
    // are copied as they lie, and its bundles read from where it lies, so its hidden files and notes, which the content
    // leaves out, are looked at too, each read on its own.
    private static void RefuseKeyAmong(ContentLayers source, string[] folders, PublisherKey key)
    {
        foreach ((string path, byte[] bytes) in source.Files)
            RefuseKeyIn(path, bytes, key);
        foreach (string folder in folders)
        {
            foreach (
                string file in ContentFiles.Under(
                    folder,
                    file => !ContentLayers.IsContent(file) && !KeptFile.IsNoFile(file)
                )
            )
                RefuseKeyIn(
                    FileUtil.WithForwardSlashes(Path.GetRelativePath(folder, file)),
                    ContentLayers.Read(file),
                    key
                );
        }
    }

    // An archive is packed or copied as its bytes, and whoever has the game can unpack it: what it holds is looked at
    // as though it lay loose, to the bounds of what the builder unpacks. One of a kind that the builder cannot unpack is
    // refused, since it could hold the key unseen.
    private static void RefuseKeyIn(string path, byte[] bytes, PublisherKey key)
    {
        if (key.IsHeldIn(bytes))
            throw new ContentException(path, $"holds the private key that signs this build, {MoveIt}");
        try
        {
            foreach ((string entry, byte[] inner) in PackedEntries.In(bytes, Path.GetFileName(path)))
            {
                if (key.IsHeldIn(inner))
                    throw new ContentException(
                        path,
                        $"holds, as its entry {entry}, the private key that signs this build, {MoveIt}"
                    );
            }
        }
        catch (PackedEntries.BoundException bound)
        {
            throw new ContentException(
                path,
                $"{bound.Message}{(bound.Entry.Length > 0 ? $" (at its entry {bound.Entry})" : "")}, past which it "
                    + "cannot be looked through for the private key that signs this build, which the package would "
                    + "carry to every player: move it out of the content, or pack it to lie less deep and unpack to less"
            );
        }
        catch (PackedEntries.SealedException closed)
        {
            throw new ContentException(
                path,
                $"{(closed.Entry.Length > 0 ? $"its entry {closed.Entry} is" : "is")} {closed.Message}, so it cannot "
                    + "be looked through for the private key that signs this build, which the package would carry to "
                    + "every player unseen: put in what it holds as it is, or packed as zip (stored or deflated), gzip or tar"
            );
        }
    }

    private const string MoveIt =
        "which the package would carry to every player: move it out of the content, and keep it where only the build "
        + "reads it";

    // The package's key file is named as though it held the publisher's key, and one kept there would be replaced by
    // its public half, whether it signs this build or not.
    private static void RefusePrivateKeyAt(string file)
    {
        string text;
        try
        {
            if (!File.Exists(file) || KeptFile.IsNoFile(file))
                return;
            text = File.ReadAllText(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (text.Contains("PRIVATE KEY-----", StringComparison.Ordinal))
            throw new ContentException(
                file,
                "holds a private key, which the build would replace with the public half: move it out of the package"
            );
    }

    // The list's header carries the data version, and the game refuses a list of an older release than it has by it.
    // A list whose header gives none proves no release, and is taken over any: one signed so would stay a way back to
    // its files for as long as the key lives.
    private static void CheckDataVersion(string settings, string file)
    {
        string? version = GameConfig
            .Entries(settings)
            .LastOrDefault(entry => entry.Key == ConfigKeys.DataVersion)
            .Value;
        if (version is null)
            throw new ContentException(file, $"it gives no {ConfigKeys.DataVersion}, which the file list must carry");
        if (!int.TryParse(version.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out _))
            throw new ContentException(
                file,
                $"its {ConfigKeys.DataVersion} \"{version}\" is no whole number from 0 to {int.MaxValue}, so the file "
                    + "list would name no release"
            );
    }

    // A line of the list is "name|digest@=size", so a listed file's name that holds the separator or a line break
    // would be read as another file's, or as none. Bundles are named by rules of their own.
    private static void CheckListedNames(ContentLayers source)
    {
        foreach (string path in source.Files.Keys)
        {
            if (path.Split('/')[0] is "lua" or "sheets" or "videos" && path.IndexOfAny(['|', '\n', '\r']) >= 0)
                throw new ContentException(
                    path,
                    "the name of a file that the list names may hold no | and no line break"
                );
        }
    }

    private static AssetVersionFile WriteList(
        (string Path, byte[] Bytes)[] packed,
        string settings,
        string output,
        PublisherKey key
    )
    {
        var list = new AssetVersionFile(AssetBundleUtility.VersionSettings)
        {
            version = GameConfig.Entries(settings).LastOrDefault(entry => entry.Key == ConfigKeys.DataVersion).Value,
        };
        string assets = Path.Combine(output, AssetBundleUtility.GameAssets);
        foreach (string file in FileUtil.GetAllFilesAtDirectory(assets))
        {
            string name = FileUtil.WithForwardSlashes(Path.GetRelativePath(assets, file));
            list.AddAssetData(name, FileUtil.GetMD5(file), new FileInfo(file).Length);
        }
        foreach ((string path, byte[] bytes) in packed)
            list.AddAssetData(path, Digest(bytes), bytes.Length);
        byte[] written = FileUtil.Scramble(Encoding.UTF8.GetBytes(list.Serialize()));
        Save(output, list.FileName, written);
        Save(output, ListSignature.PathOf(list.FileName), key.Sign(written));
        return list;
    }

    // The body starts a new line, since the clear header would otherwise become part of its first key.
    private static void WriteSettings(string settings, string output) =>
        Save(
            output,
            AppConst.GameConfig,
            [.. "Lanes@"u8, .. FileUtil.Scramble(Encoding.UTF8.GetBytes($"\n{settings}"))]
        );

    private static IEnumerable<(string, byte[])> Below(string folder, List<(string Path, byte[] Bytes)> files) =>
        files.Select(file => ($"{folder}/{file.Path}", file.Bytes));

    private static string Digest(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    // Of the entries only: the list's header holds the day of the build.
    private static string Digest(AssetVersionFile list) =>
        Digest(
            Encoding.UTF8.GetBytes(
                string.Concat(list.Select(entry => $"{entry.Key}|{entry.Value.md5}\n").Order(StringComparer.Ordinal))
            )
        );

    private static void Save(string folder, string path, byte[] bytes)
    {
        string file = Path.Combine(folder, path);
        FileUtil.CreateFolderOf(file);
        File.WriteAllBytes(file, bytes);
    }
}
