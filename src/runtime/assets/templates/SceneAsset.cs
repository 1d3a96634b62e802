namespace Lanes.Runtime;

/// <summary>A scene as content: written like a template, whose children become the roots of the loaded scene.</summary>
public sealed class SceneAsset : Asset
{
    private readonly SceneObject _contents;

    private SceneAsset(SceneObject contents) => _contents = contents;

    /// <summary>All the roots are in place before the first of them wakes.</summary>
    internal void CopyInto(Scene scene)
    {
        using var waking = Scratch<Component>.Borrow();
        foreach (var root in new Copier().CopyTree(_contents).Transform.Children.ToArray())
        {
            root.LeaveParent();
            root.Link(null);
            root.SceneObject.MoveToScene(scene);
            root.SceneObject.SpreadActive(waking.Items);
        }
        LifeCycle.Settle(waking.Span, rethrow: false);
    }

    protected override void OnDestroyed() => _contents.DestroyNow();

    private sealed class SceneKind : AssetKind
    {
        public override string[] Suffixes => [".scene.json"];

        public override IEnumerable<Asset> Load(AssetSource source)
        {
            var contents = TreeReader.Read(source);
            if (contents.Components.Length > 1)
                throw source.Error("a scene has no components of its own: put them on one of its children");
            return [new SceneAsset(contents)];
        }
    }
}
