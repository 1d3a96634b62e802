namespace Lanes.Runtime;

public sealed partial class Scene
{
    /// <summary>Raised after a scene's objects have woken, before they start.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Loads a scene from an open bundle or the built-in assets, at once. Unless it is additive, it replaces all
    /// loaded scenes and becomes the active one.
    /// </summary>
    /// <exception cref="AssetException">There is no such scene; nothing was unloaded.</exception>
    public static Scene Load(string name, bool additive = false) => Load(FindAsset(name), additive);

    public static Scene Load(SceneAsset asset, bool additive = false)
    {
        if (!additive)
            UnloadAllButPersistent();
        var scene = Create(asset.Name);
        if (!additive)
        {
            var placeholder = Active;
            Active = scene;
            placeholder.Unload();
        }
        asset.CopyInto(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Like <see cref="Load(string, bool)"/>, but at the start of the next frame, when no component is mid-call.</summary>
    public static SceneLoad LoadLater(string name, bool additive = false) => new(FindAsset(name), additive);

    private static SceneAsset FindAsset(string name) =>
        Bundle.FindAnywhere<SceneAsset>(name)
        ?? throw new AssetException($"No open bundle holds the scene \"{name}\".");
}
