namespace Lanes.Desktop;

/// <summary>The little that the host knows of the built content: where the first scene is.</summary>
internal static class Package
{
    private const string SceneSuffix = ".scene.json";

    /// <summary>A built-in scene. Any other, or a scene file, is being previewed and may use all of the package.</summary>
    public static SceneAsset FindScene(string name)
    {
        if (BuiltIn.Load<SceneAsset>(name) is { } builtIn)
            return builtIn;

        foreach (
            string file in Directory
                .EnumerateFiles(App.PackagePath, "*", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal)
        )
            Bundle.Open(file);
        if (name.EndsWith(SceneSuffix, StringComparison.Ordinal))
            return (SceneAsset)new AssetSource(name, File.ReadAllBytes(name)).Load()[0];
        return Bundle.FindAnywhere<SceneAsset>(name)
            ?? throw new AssetException($"The package has no scene \"{name}\".");
    }
}
