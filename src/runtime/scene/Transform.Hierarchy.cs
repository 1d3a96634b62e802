using System.Runtime.InteropServices;

namespace Lanes.Runtime;

public partial class Transform
{
    /// <summary>
    /// The most levels that a tree may have below its root. Walks over a tree, its teardown and its copying among them,
    /// go down it one call a level, and a tree deep enough to use up the stack would end the program.
    /// </summary>
    public const int MaxDepth = 1000;

    private List<Transform> _children = [];

    public Transform? Parent { get; private set; }

    public Transform Root => Parent?.Root ?? this;

    /// <summary>A live view: copy it before moving or destroying children at once.</summary>
    public ReadOnlySpan<Transform> Children => CollectionsMarshal.AsSpan(_children);

    public int ChildCount => _children.Count;

    /// <summary>The names from the root down, joined by slashes.</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    /// <summary>The place among its siblings; a value beyond either end means that end.</summary>
    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootList.IndexOf(SceneObject) ?? 0;
        set
        {
            if (Parent is null)
                MoveWithin(SceneObject.Scene?.RootList ?? [], SceneObject, value);
            else if (MoveWithin(Parent._children, this, value))
                Parent.Announce(LifeCall.ChildrenChanged);
        }
    }

    public Transform GetChild(int index) => _children[index];

    public void MoveToFirst() => SiblingIndex = 0;

    public void MoveToLast() => SiblingIndex = int.MaxValue;

    /// <summary>True for the ancestor itself too.</summary>
    public bool IsWithin(Transform ancestor) => ReferenceEquals(this, ancestor) || Parent?.IsWithin(ancestor) == true;

    /// <summary>The descendant at a path such as "body/hand", active or not. ".." is the parent.</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>Becomes the last child of the parent, or a root, keeping either its world or its local values.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        parent = parent.OrNull()?.Transform;
        if (ReferenceEquals(parent, Parent) || IsDestroyed)
            return;
        if (parent is not null && parent.IsWithin(this))
            throw new InvalidOperationException($"{Path} cannot become a child of {parent.Path}.");
        RefuseTooDeep(parent);

        var (position, rotation, scale, previous) = (Position, Rotation, WorldScale, Parent);
        SceneObject.MoveToScene(parent is null ? SceneObject.Scene : null);
        previous?._children.Remove(this);
        Parent = null;
        Link(parent);
        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
            SetWorldScale(scale);
        }

        Announce(LifeCall.ParentChanged);
        SceneObject.RefreshActive(rethrow: false);
        previous?.Announce(LifeCall.ChildrenChanged);
        parent?.Announce(LifeCall.ChildrenChanged);
    }

    /// <summary>Hangs a parentless transform in the tree without telling anyone.</summary>
    internal void Link(Transform? parent)
    {
        RefuseTooDeep(parent);
        Parent = parent;
        parent?._children.Add(this);
        Invalidate();
    }

    private void RefuseTooDeep(Transform? parent)
    {
        if (parent is null)
            return;
        int depth = 1;
        for (var above = parent; above.Parent is { } next; above = next)
            depth++;
        if (depth + LevelsBelow(MaxDepth - depth + 1) > MaxDepth)
            throw new InvalidOperationException(
                $"{Name} cannot become a child of {parent.Name}: the tree would be more than {MaxDepth} levels deep."
            );
    }

    // Counts no further than the limit, without a call a level.
    private int LevelsBelow(int limit)
    {
        if (_children.Count == 0)
            return 0;
        int deepest = 0;
        using var pending = Scratch<(Transform Node, int Level)>.Borrow();
        pending.Items.Add((this, 0));
        while (pending.Items.Count > 0 && deepest <= limit)
        {
            var (node, level) = pending.Items[^1];
            pending.Items.RemoveAt(pending.Items.Count - 1);
            deepest = Math.Max(deepest, level);
            foreach (var child in node._children)
                pending.Items.Add((child, level + 1));
        }
        return deepest;
    }

    /// <summary>An axis that the parent flattens to nothing keeps its local scale.</summary>
    internal void SetWorldScale(Vector3 scale)
    {
        var inherited = Parent?.WorldScale ?? Vector3.One;
        LocalScale = Vector3.ConditionalSelect(Vector3.Equals(inherited, Vector3.Zero), LocalScale, scale / inherited);
    }

    internal void LeaveParent()
    {
        var previous = Parent;
        Parent = null;
        previous?._children.Remove(this);
        previous?.Announce(LifeCall.ChildrenChanged);
    }

    internal void TakePlaceOf(Transform previous)
    {
        var position = previous.LocalPosition;
        previous.Invalidate();
        (_children, previous._children) = (previous._children, _children);
        (Parent, previous.Parent) = (previous.Parent, null);
        Parent?._children[Parent._children.IndexOf(previous)] = this;
        foreach (var child in _children)
            child.Parent = this;
        (LocalPosition, LocalRotation, LocalScale) = (position, previous.LocalRotation, previous.LocalScale);
    }

    internal void Announce(LifeCall call)
    {
        using var listeners = Scratch<Component>.Borrow();
        if (call == LifeCall.ParentChanged)
            SceneObject.CollectComponents(listeners.Items, includeInactive: true);
        else
            listeners.Items.AddRange(SceneObject.Components);
        foreach (var listener in listeners.Span)
            if (listener is { IsDying: false } and ({ IsAwake: true } or Runtime.Transform))
                LifeCycle.Call(listener, call);
    }

    internal Transform? Find(ReadOnlySpan<char> path)
    {
        if (path.IsEmpty)
            return this;
        var slash = path.IndexOf('/');
        var name = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? [] : path[(slash + 1)..];
        if (name is "." or "..")
            return (name is "." ? this : Parent)?.Find(rest);
        foreach (var child in _children)
            if (name.SequenceEqual(child.Name) && child.Find(rest) is { } found)
                return found;
        return null;
    }

    private static bool MoveWithin<T>(List<T> siblings, T member, int index)
    {
        index = Math.Max(0, Math.Min(index, siblings.Count - 1));
        if (siblings.IndexOf(member) == index || !siblings.Remove(member))
            return false;
        siblings.Insert(index, member);
        return true;
    }
}
