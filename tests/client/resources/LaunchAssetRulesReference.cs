namespace Lanes.Client.Tests;

/// <summary>
/// The launch-asset loader written out once more from its rules alone: two bundles, each taken from the downloaded
/// folder when its file is there and else from the application package, opened when first needed and sought again
/// while they do not open, whose assets are tabled by name with the first of equal names kept, until a clearing.
/// </summary>
internal sealed class LaunchAssetRulesReference(
    Func<string, bool> downloadedExists,
    Func<string, string, LaunchAssetRulesReference.Copy?> open
)
{
    public const string LaunchBundle = "Launch/all";
    public const string LoadingBundle = "Common/ui_common_spritedynamic_common_bg_loading";

    private Copy? launch;
    private Copy? loading;
    private readonly Dictionary<string, Item> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Item> sprites = new(StringComparer.Ordinal);

    /// <summary>An asset of a bundle: its kind, and the text it was made from.</summary>
    public sealed record Item(string Kind, string Text);

    /// <summary>A bundle as opened: its assets in the bundle's order.</summary>
    public sealed record Copy(IReadOnlyList<(string Name, Item Item)> Assets);

    /// <summary>The rules' path of a bundle: "downloaded" or "shipped".</summary>
    private Copy? Open(string bundle) => open(bundle, downloadedExists(bundle) ? "downloaded" : "shipped");

    public Item? GetAssetObj(string name, string? kind = null)
    {
        launch ??= Open(LaunchBundle);
        if (launch is not null && assets.Count == 0)
            foreach (var (assetName, item) in launch.Assets)
                assets.TryAdd(assetName, item);
        return assets.GetValueOrDefault(name) is { } found && (kind is null || found.Kind == kind) ? found : null;
    }

    public Item? GetLoadingSprite(string name)
    {
        loading ??= Open(LoadingBundle);
        if (loading is null)
            return null;
        if (sprites.Count == 0)
            foreach (var (assetName, item) in loading.Assets.Where(asset => asset.Item.Kind == "sprite"))
                sprites.TryAdd(assetName, item);
        return sprites.GetValueOrDefault(name);
    }

    public void Clear()
    {
        assets.Clear();
        launch = null;
        sprites.Clear();
        loading = null;
    }
}
