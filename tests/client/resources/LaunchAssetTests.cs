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
}
