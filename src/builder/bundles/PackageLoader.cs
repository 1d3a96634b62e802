using Lanes.Runtime;

namespace Lanes.Builder;

/// <summary>A content file that loads, with the assets that it gives and those that it asked for.</summary>
internal sealed record CheckedFile(
    string Bundle,
    BundledFile Stored,
    Asset[] Assets,
    List<(string Name, Type Type)> Needs
);

/// <summary>Compiles and loads every file of a package as the game will, which checks each field and reference.</summary>
internal sealed class PackageLoader
{
    private readonly Dictionary<string, List<(Asset Asset, CheckedFile File)>> _byName = [];
    private readonly List<CheckedFile> _files = [];

    public PackageLoader(string content, IEnumerable<PlannedFile> plan)
    {
        // What a file gives is known only once it loads, so one that misses an asset waits for the next round.
        for (var waiting = plan.ToArray(); waiting.Length > 0; )
        {
            var stuck = waiting
                .Select(file => (File: file, Error: TryLoad(content, file)))
                .Where(tried => tried.Error is not null)
                .ToArray();
            if (stuck.Length == waiting.Length)
                throw RootCause(waiting, [.. stuck.Select(tried => tried.Error).OfType<MissingAssetException>()]);
            waiting = [.. stuck.Select(tried => tried.File)];
        }
    }

    public IEnumerable<CheckedFile> Files => _files.OrderBy(file => file.Stored.Path, StringComparer.Ordinal);

    /// <summary>The bundle that holds an asset; null for one that is built in.</summary>
    public string? BundleOf(string name, Type type) => Find(name, type).File?.Bundle;

    private (Asset? Asset, CheckedFile? File) Find(string name, Type type) =>
        _byName.GetValueOrDefault(name, []).Find(entry => type.IsInstanceOfType(entry.Asset));

    private MissingAssetException? TryLoad(string content, PlannedFile planned)
    {
        List<(string, Type)> needs = [];
        try
        {
            var written = planned.Read(content);
            var compiled = new AssetSource(planned.Path, written, Resolve).Compile();
            var assets = new AssetSource(planned.Path, compiled, Resolve).Load();
            Add(new(planned.Bundle, new(planned.Path, compiled, [.. assets.Select(AssetLabel.Of)]), assets, needs));
            return null;
        }
        catch (MissingAssetException missing)
        {
            return missing;
        }

        Asset? Resolve(string name, Type type)
        {
            needs.Add((name, type));
            return Find(name, type).Asset ?? BuiltIn.Load(name, type);
        }
    }

    private void Add(CheckedFile file)
    {
        _files.Add(file);
        foreach (var asset in file.Assets)
        {
            var namesakes = _byName.GetValueOrDefault(asset.Name, []);
            // The mapping gives one bundle for a name, and a bundle one asset for a name and kind.
            if (
                namesakes
                    .Find(other => other.File.Bundle != file.Bundle || other.Asset.GetType() == asset.GetType())
                    .File is
                { } rival
            )
                throw new ContentException(
                    file.Stored.Path,
                    $"the name \"{asset.Name}\" is taken by {rival.Stored.Path}; only different kinds in one bundle may share a name"
                );
            _byName[asset.Name] = [.. namesakes, (asset, file)];
        }
    }

    /// <summary>A file that only waits for another stuck file is not the one to mend.</summary>
    private static AssetException RootCause(PlannedFile[] stuck, MissingAssetException[] errors)
    {
        var stuckNames = stuck.Select(file => new AssetSource(file.Path, []).Name).ToArray();
        var causes = errors
            .Where((error, own) => !stuckNames.Where((_, i) => i != own).Contains(error.AssetName))
            .ToArray();
        return causes.Length > 0
            ? new(string.Join('\n', causes.Select(error => error.Message)))
            : new(string.Join('\n', errors.Select(error => error.Message).Append("These files wait for one another.")));
    }
}
