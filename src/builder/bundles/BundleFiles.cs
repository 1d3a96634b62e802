/*
 * Builds each package of the content into bundles and writes them to disk, one folder per package.
 * Build reads the plan, packs each package's files by bundle and adds two generated bundles, a
 * manifest in dependency order and a mapping from asset names to bundles. The built-in package is
 * mounted in the static BuiltIn.Mounted while the others load, so two builds must not run at the
 * same time in one process. Write touches the output only once Build has returned everything.
 */
using System.Text.Json;
using Lanes.Runtime;

namespace Lanes.Builder;

/// <summary>Builds the bundles of every package, each package with its manifest and its mapping.</summary>
public static class BundleFiles
{
    /// <summary>Replaces the bundles in each package's folder. Nothing is written unless all the content is sound.</summary>
    public static void Write(string content, string output)
    {
        foreach (var package in Build(content).GroupBy(file => file.Path.Split('/')[0]))
        {
            var folder = Directory.CreateDirectory(Path.Combine(output, package.Key));
            // Old bundles go first, because one that was renamed or dropped from the content would
            // otherwise stay behind. Files that do not parse as a bundle are left alone, and so is
            // the folder of a package that is no longer built.
            foreach (
                var stale in folder
                    .GetFiles()
                    .Where(file => BundleFile.FromBytes(File.ReadAllBytes(file.FullName)) is not null)
            )
                stale.Delete();
            foreach (var (path, bytes) in package)
                File.WriteAllBytes(Path.Combine(output, path), bytes);
        }
    }

    /// <summary>The files as "package/bundle". The same content gives the same bytes.</summary>
    public static List<(string Path, byte[] Bytes)> Build(string content)
    {
        // The bundle mounted by the caller is set aside so that references resolve against the
        // built-in package made from this content. The finally block unloads the temporary one and
        // puts the caller's back, on failure too.
        var mounted = BuiltIn.Mounted;
        BuiltIn.Mounted = null;
        try
        {
            List<(string, byte[])> files = [];
            // The built-in package goes first, since every other may refer to it.
            foreach (var (package, plan) in BundlePlan.Read(content).OrderBy(entry => entry.Key != BuiltIn.PackageName))
            {
                var bundles = Pack(new PackageLoader(content, plan));
                if (package == BuiltIn.PackageName)
                    Mount(bundles);
                files.AddRange(
                    WithIndexes(package, bundles).Select(bundle => ($"{package}/{bundle.Name}", bundle.ToBytes()))
                );
            }
            return files;
        }
        catch (AssetException error)
        {
            throw new ContentException(content, error.Message);
        }
        finally
        {
            BuiltIn.Mounted?.Unload();
            BuiltIn.Mounted = mounted;
        }
    }

    /// <summary>
    /// Ordinal order keeps the sequence of bundles the same whatever culture the machine uses.
    /// </summary>
    private static BundleFile[] Pack(PackageLoader package) =>
        [
            .. package
                .Files.GroupBy(file => file.Bundle)
                .OrderBy(bundle => bundle.Key, StringComparer.Ordinal)
                .Select(bundle => new BundleFile(
                    bundle.Key,
                    DirectDependencies(package, bundle),
                    [.. bundle.Select(file => file.Stored)]
                )),
        ];

    /// <summary>
    /// Needs for which BundleOf gives null drop out at OfType, and Except removes duplicates along
    /// with the bundle itself: needs that lie in "fonts", "fonts" and this bundle leave just
    /// "fonts".
    /// </summary>
    private static string[] DirectDependencies(PackageLoader package, IGrouping<string, CheckedFile> bundle) =>
        [
            .. bundle
                .SelectMany(file => file.Needs)
                .Select(need => package.BundleOf(need.Name, need.Type))
                .OfType<string>()
                .Except([bundle.Key])
                .Order(StringComparer.Ordinal),
        ];

    /// <summary>
    /// The pattern takes exactly one bundle, so an empty package fails here as well as a split one.
    /// </summary>
    private static void Mount(BundleFile[] bundles) =>
        BuiltIn.Mounted = bundles is [var only]
            ? new Bundle(only)
            : throw new ContentException(BundlePlan.FileName, $"the package {BuiltIn.PackageName} must be one bundle");

    /// <summary>
    /// The property names of the anonymous objects become the JSON keys, so renaming one changes
    /// the stored format. Distinct compares them by value, so an asset name that occurs twice in a
    /// bundle is listed once.
    /// </summary>
    private static BundleFile[] WithIndexes(string package, BundleFile[] bundles)
    {
        var mappingName = AssetToBundleMapping.NameFor(package);
        var manifest = new { bundles = DependencyOrder.Of(bundles) };
        var mapping = new
        {
            assetToBundles = bundles.SelectMany(bundle =>
                bundle
                    .Files.SelectMany(file => file.Assets)
                    .Select(asset => new { assetName = asset.Name, bundleName = bundle.Name })
                    .Distinct()
            ),
        };
        // Each bundle becomes a file of that name in the package's folder, so two with the same
        // name would overwrite each other.
        BundleFile[] all =
        [
            .. bundles,
            Index(package, BundleManifest.AssetName + BundleManifest.Suffix, manifest),
            Index(mappingName.ToLowerInvariant(), mappingName + AssetToBundleMapping.Suffix, mapping),
        ];
        // Some file systems ignore case.
        if (all.DistinctBy(bundle => bundle.Name, StringComparer.OrdinalIgnoreCase).Count() < all.Length)
            throw new ContentException(
                BundlePlan.FileName,
                $"a bundle of {package} is named like its manifest or mapping"
            );
        return all;
    }

    /// <summary>
    /// The generated JSON is loaded like an asset source to obtain its labels, so it is stored in
    /// the same shape as the packed files. Its list of dependencies is empty.
    /// </summary>
    private static BundleFile Index(string bundle, string path, object contents)
    {
        var source = new AssetSource(path, JsonSerializer.SerializeToUtf8Bytes(contents));
        return new(bundle, [], [new(path, source.Bytes, [.. source.Load().Select(AssetLabel.Of)])]);
    }
}
