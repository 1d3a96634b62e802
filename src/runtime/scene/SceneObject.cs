namespace Lanes.Runtime;

/// <summary>A node of a scene: a name, a transform, and the components that give it behaviour.</summary>
public sealed partial class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    // Kept by roots only. A root without one is dormant: a template, or a copy that is still being filled.
    private Scene? _scene;

    public SceneObject(string name = "Object", params ReadOnlySpan<Type> components)
        : this(name, new Transform())
    {
        MoveToScene(Scene.Active);
        RefreshActive(rethrow: false);
        foreach (var type in components)
            AddComponent(type);
    }

    /// <summary>Makes a dormant object.</summary>
    internal SceneObject(string name, Transform transform)
    {
        Name = name;
        Transform = transform;
        Attach(transform);
    }

    public Transform Transform { get; private set; }

    public string Tag { get; set; } = Untagged;

    public int Layer
    {
        get;
        set => field = Layers.Checked(value);
    }

    public bool ActiveSelf { get; internal set; } = true;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Null for the objects of a template, which never wake.</summary>
    public Scene? Scene => Transform.Root.SceneObject._scene;

    public void SetActive(bool active)
    {
        if (active != ActiveSelf && Transform is UI.RectTransform)
            Graphics.MarkInterfaceChanged();
        ActiveSelf = active;
        RefreshActive(rethrow: false);
    }

    /// <summary>Lets the whole tree that this object is in survive scene loads.</summary>
    public void KeepAcrossScenes()
    {
        if (Transform.Root.SceneObject is { IsDying: false, _scene: not null } root)
            root.MoveToScene(Scene.Persistent);
    }

    /// <summary>The first active object with this name or path ("a/b"); a leading slash ties it to a root.</summary>
    /// <remarks>It walks the scenes in place, so that a call allocates nothing.</remarks>
    public static SceneObject? Find(string path)
    {
        var names = path.AsSpan().TrimStart('/');
        var slash = names.IndexOf('/');
        var first = slash < 0 ? names : names[..slash];
        var rest = slash < 0 ? [] : names[(slash + 1)..];
        var rooted = path.StartsWith('/');
        for (var index = 0; index < Scene.WalkedCount; index++)
        {
            foreach (var root in Scene.Walked(index).RootList)
            {
                var found = rooted ? FoundAt(root.Transform, first, rest) : FindWithin(root, first, rest);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    // In the order of Scene.FindAll: an object, then its children, and nothing below an object that is switched off.
    private static SceneObject? FindWithin(SceneObject start, ReadOnlySpan<char> first, ReadOnlySpan<char> rest)
    {
        if (!start.ActiveSelf)
            return null;
        if (!start.Transform.IsDestroyed && FoundAt(start.Transform, first, rest) is { } found)
            return found;
        foreach (var child in start.Transform.Children)
            if (FindWithin(child.SceneObject, first, rest) is { } below)
                return below;
        return null;
    }

    private static SceneObject? FoundAt(Transform start, ReadOnlySpan<char> first, ReadOnlySpan<char> rest) =>
        first.SequenceEqual(start.Name) && start.Find(rest)?.SceneObject is { ActiveInHierarchy: true } found
            ? found
            : null;

    public static SceneObject[] FindAllWithTag(string tag) =>
        [.. Scene.FindAll<Transform>().Select(transform => transform.SceneObject).Where(found => found.Tag == tag)];

    internal void MoveToScene(Scene? scene)
    {
        if (scene == _scene)
            return;
        _scene?.RootList.Remove(this);
        _scene = scene;
        scene?.RootList.Add(this);
    }

    /// <summary>Flags first, calls second: every callback sees the whole tree in its new state.</summary>
    internal void RefreshActive(bool rethrow)
    {
        using var affected = Scratch<Component>.Borrow();
        SpreadActive(affected.Items);
        LifeCycle.Settle(affected.Span, rethrow);
    }

    internal void SpreadActive(List<Component> affected)
    {
        var active = ActiveSelf && !IsDying && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? _scene is not null);
        if (active == ActiveInHierarchy)
            return;
        ActiveInHierarchy = active;
        affected.AddRange(_components);
        foreach (var child in Transform.Children)
            child.SceneObject.SpreadActive(affected);
    }

    private protected override void TearDown()
    {
        RefreshActive(rethrow: false);

        // The transform goes last, so that clean-up calls can still walk the tree.
        foreach (var component in _components.ToArray().AsSpan(1))
            component.DestroyNow();
        while (FirstLivingChild() is { } child)
            child.DestroyNow();
        Transform.DestroyNow();
        Transform.LeaveParent();
        MoveToScene(null);
    }

    // Asked anew after each child, whose clean-up may have taken a sibling to safety or brought a new one.
    private SceneObject? FirstLivingChild()
    {
        foreach (var child in Transform.Children)
            if (!child.SceneObject.IsDying)
                return child.SceneObject;
        return null;
    }
}
