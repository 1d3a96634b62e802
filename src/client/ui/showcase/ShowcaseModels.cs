using Engine.Asset;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Makes the models of the showcases and finds their parts. What is missing is an error that names it.</summary>
internal static class ShowcaseModels
{
    public static SceneObject Create(string name) =>
        AssetManager.Instance.LoadPrefab(AssetPackage.Model, name)?.Instantiate()
        ?? throw new ArgumentException($"There is no model \"{name}\".");

    public static SceneObject Part(this SceneObject model, string path) =>
        model.Transform.Find(path)?.SceneObject ?? throw new ArgumentException($"{model.Name} has no \"{path}\".");
}
