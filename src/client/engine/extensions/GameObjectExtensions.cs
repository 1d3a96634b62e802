using Lanes.Runtime;

namespace Engine;

/// <summary>Searches and walks over the tree below a scene object. Names are compared exactly.</summary>
public static class GameObjectExtensions
{
    /// <summary>Depth first.</summary>
    public static List<Transform> FindAllChild(this Transform root, string name) =>
        [.. root.GetComponentsInChildren<Transform>(includeInactive: true).Skip(1).Where(node => node.Name == name)];

    public static List<SceneObject> FindAllChild(this SceneObject root, string name) =>
        root.Transform.FindAllChild(name).ConvertAll(node => node.SceneObject);

    /// <summary>An object's children come together and in order; then their subtrees, the last child's first.</summary>
    public static List<SceneObject> Where(this SceneObject root, Predicate<SceneObject>? predicate = null) =>
        Walk(root, predicate, belowRefused: true);

    /// <summary>Like <see cref="Where"/>, but does not look below an object that the predicate refuses.</summary>
    public static List<SceneObject> WhereTree(this SceneObject root, Predicate<SceneObject>? predicate = null) =>
        Walk(root, predicate, belowRefused: false);

    /// <summary>Visits every descendant before its parent.</summary>
    public static void Traverse(this SceneObject root, Action<SceneObject>? action = null)
    {
        if (action is null)
            return;

        List<SceneObject> descendants = root.Where();
        descendants.Reverse();
        descendants.ForEach(action);
    }

    public static T EnsureComponent<T>(this SceneObject target)
        where T : Component => target.GetOrAddComponent<T>();

    public static Component EnsureComponent(this SceneObject target, Type type) =>
        target.GetComponent(type) ?? target.AddComponent(type);

    public static T? FindComponent<T>(this SceneObject? target, string path)
        where T : class => target.FindGameObject(path)?.GetComponent<T>();

    /// <summary>By child names joined with slashes.</summary>
    public static SceneObject? FindGameObject(this SceneObject? target, string path) =>
        target.OrNull()?.Transform.Find(path)?.SceneObject;

    /// <summary>By child names joined with dots; the case of each name's first letter need not match.</summary>
    public static SceneObject? FindGameObject2(this SceneObject? target, string path)
    {
        foreach (string name in path.Split('.'))
            target = target.FindGameObject(name) ?? target.FindGameObject(FlipFirstLetter(name));
        return target;
    }

    /// <summary>Among the active objects from the root down, or among all of them without a root.</summary>
    public static SceneObject? FindGameObjbyName(this SceneObject? root, string name) =>
        root ? FindActive(root, found => found == name) : SceneObject.Find(name);

    /// <inheritdoc cref="FindGameObjbyName"/>
    public static SceneObject? FindFirstGameObjByPrefix(this SceneObject? root, string prefix) =>
        FindActive(root, found => found.StartsWith(prefix, StringComparison.Ordinal));

    public static void SetActiveRecursively(this SceneObject target, bool bActive)
    {
        // A child's callbacks may remove its siblings.
        Transform parent = target.Transform;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            if (i < parent.ChildCount)
                parent.GetChild(i).SceneObject.SetActiveRecursively(bActive);
        }
        target.SetActive(bActive);
    }

    public static void SetLayerRecursively(this SceneObject target, int layer)
    {
        foreach (Transform child in target.Transform.Children)
            child.SceneObject.SetLayerRecursively(layer);
        target.Layer = layer;
    }

    public static void SetActiveFast(this SceneObject go, bool active)
    {
        if (go.ActiveSelf != active)
            go.SetActive(active);
    }

    public static void SetActiveFast(this Component? comp, bool active) =>
        comp.OrNull()?.SceneObject.SetActiveFast(active);

    private static List<SceneObject> Walk(SceneObject root, Predicate<SceneObject>? accepts, bool belowRefused)
    {
        List<SceneObject> found = [];
        Stack<Transform> pending = new([root.Transform]);
        while (pending.TryPop(out Transform? parent))
        {
            foreach (Transform child in parent.Children.ToArray())
            {
                bool accepted = accepts?.Invoke(child.SceneObject) ?? true;
                if (accepted)
                    found.Add(child.SceneObject);
                if (accepted || belowRefused)
                    pending.Push(child);
            }
        }
        return found;
    }

    private static SceneObject? FindActive(SceneObject? root, Predicate<string> matches)
    {
        IEnumerable<Transform> nodes = root ? root.GetComponentsInChildren<Transform>() : Scene.FindAll<Transform>();
        return nodes.FirstOrDefault(node => matches(node.Name))?.SceneObject;
    }

    private static string FlipFirstLetter(string name) =>
        name is [var first, .. var rest]
            ? (char.IsLower(first) ? char.ToUpperInvariant(first) : char.ToLowerInvariant(first)) + rest
            : name;
}
