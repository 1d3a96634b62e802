namespace Lanes.Runtime;

/// <summary>Copies of scene objects, live ones or a template's. The copy wakes inside the call, and its exception comes out of it.</summary>
public static class Instantiation
{
    /// <summary>The copy has the original's local values under its new parent, unless it is to keep the world values.</summary>
    public static SceneObject Instantiate(
        this SceneObject original,
        Transform? parent = null,
        bool keepWorld = false
    ) =>
        keepWorld
            ? Make(
                original,
                parent,
                (original.Transform.Position, original.Transform.Rotation),
                original.Transform.WorldScale
            )
            : Make(original, parent, null, null);

    /// <summary>The copy is at this place in the world before it wakes.</summary>
    public static SceneObject Instantiate(
        this SceneObject original,
        Vector3 position,
        Quaternion rotation,
        Transform? parent = null
    ) => Make(original, parent, (position, rotation), null);

    /// <summary>Copies the component's whole object and gives the copy's counterpart.</summary>
    public static T Instantiate<T>(this T original, Transform? parent = null, bool keepWorld = false)
        where T : Component
    {
        var rank = Array.IndexOf(original.GetComponents<T>(), original);
        return original.SceneObject.Instantiate(parent, keepWorld).GetComponents<T>()[rank];
    }

    private static SceneObject Make(
        SceneObject original,
        Transform? parent,
        (Vector3, Quaternion)? pose,
        Vector3? worldScale
    )
    {
        ObjectDisposedException.ThrowIf(original.IsDying, original);
        var copy = new Copier().CopyTree(original);
        var transform = copy.Transform;
        parent = parent.OrNull();
        transform.Link(parent);
        transform.Announce(LifeCall.ParentChanged);
        if (parent is null)
            copy.MoveToScene(Scene.Active);
        if (pose is var (position, rotation))
            (transform.Position, transform.Rotation) = (position, rotation);
        if (worldScale is { } scale)
            transform.SetWorldScale(scale);
        parent?.Announce(LifeCall.ChildrenChanged);
        copy.RefreshActive(rethrow: true);
        return copy;
    }
}
