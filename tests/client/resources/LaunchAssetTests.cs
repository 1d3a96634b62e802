using Engine.Asset;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class LaunchAssetTests
{
    // The launch bundle keeps the first asset of each name: a later one of the same name is not reached by its kind.
    [Fact]
    public void TheFirstAssetOfANameDecidesWhatEachKindOfLoadGives()
    {
        using var client = TestClient.Start(
            new TestContent().WithMain().With("launch/Twin.txt", "words").With("launch/Twin.template.json", "{}")
        );
        AssetLaunchManager launch = AssetLaunchManager.Instance;

        Lanes.Runtime.Asset? first = launch.GetAssetObj("Twin");
        Assert.True(first is TextAsset or Template, $"Twin gave {first}.");
        Assert.Same(
            first,
            first is TextAsset ? launch.GetAssetObj<TextAsset>("Twin") : launch.GetAssetObj<Template>("Twin")
        );
        Assert.Null(first is TextAsset ? launch.GetAssetObj<Template>("Twin") : launch.GetAssetObj<TextAsset>("Twin"));
    }

    // A downloaded launch bundle is taken over the shipped one, whichever is newer, and is looked for again after each
    // clearing.
    [Fact]
    public void ADownloadedLaunchBundleGoesBeforeTheShippedOneFromTheNextOpening()
    {
        string downloaded = Path.Combine(
            new TestContent().WithMain().With("launch/Note.txt", "downloaded").Build(),
            "GameAssets/Launch/all"
        );
        using var client = TestClient.Start(new TestContent().WithMain().With("launch/Note.txt", "shipped"));
        AssetLaunchManager launch = AssetLaunchManager.Instance;
        string hotfix = AppConst.HotfixDir + "Launch/all";

        Assert.Equal("shipped", launch.GetAssetObj<TextAsset>("Note")?.Text);
        Directory.CreateDirectory(Path.GetDirectoryName(hotfix)!);
        File.Copy(downloaded, hotfix, overwrite: true);
        Assert.Equal("shipped", launch.GetAssetObj<TextAsset>("Note")?.Text);

        launch.Clear();
        Assert.Equal("downloaded", launch.GetAssetObj<TextAsset>("Note")?.Text);
        File.Delete(hotfix);
        launch.Clear();
        Assert.Equal("shipped", launch.GetAssetObj<TextAsset>("Note")?.Text);
    }
}
