using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Lanes.Runtime;

public sealed partial class SceneObject
{
    private readonly List<Component> _components = [];

    /// <summary>The transform, then the others in the order of adding. Copy it before adding or destroying any.</summary>
    public ReadOnlySpan<Component> Components => CollectionsMarshal.AsSpan(_components);

    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// On an active object the component wakes and is enabled inside this call, and its exception comes out of it.
    /// A kind of transform replaces the present one.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ObjectDisposedException.ThrowIf(IsDying, this);
        if (type.IsAssignableTo(typeof(Transform)) && type.IsInstanceOfType(Transform))
            return Transform;
        var component = Attach(NewComponent(type));
        component.Settle();
        return component;
    }

    public T GetOrAddComponent<T>()
        where T : Component => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
            if (component is T match && !component.IsDestroyed)
                return match;
        return null;
    }

    public Component? GetComponent(Type type) => _components.Find(c => type.IsInstanceOfType(c) && !c.IsDestroyed);

    /// <summary>By the bare or full name of the component's type, or of a type that it derives from.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var component in _components)
            for (var type = component.GetType(); type is not null; type = type.BaseType)
                if ((type.Name == typeName || type.FullName == typeName) && !component.IsDestroyed)
                    return component;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class => (component = GetComponent<T>()) is not null;

    /// <summary>For a component that the object cannot work without.</summary>
    public T RequireComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{Transform.Path} has no {typeof(T).Name}.");

    public T[] GetComponents<T>()
        where T : class => [.. _components.Where(component => !component.IsDestroyed).OfType<T>()];

    /// <summary>Looks at this object first, then upwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var node = Transform; node is not null; node = node.Parent)
            if ((includeInactive || node.SceneObject.ActiveInHierarchy) && node.GetComponent<T>() is { } match)
                return match;
        return null;
    }

    /// <summary>Looks at this object first, then depth first at those below it that are switched on.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in Transform.Children)
            if (
                (includeInactive || child.SceneObject.ActiveSelf)
                && child.GetComponentInChildren<T>(includeInactive) is { } match
            )
                return match;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        using var found = Scratch<T>.Borrow();
        CollectComponents(found.Items, includeInactive);
        return [.. found.Items];
    }

    /// <summary>Appends the matches of this object and its descendants, depth first, without allocating.</summary>
    public void CollectComponents<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveSelf)
            return;
        foreach (var component in _components)
            if (component is T match && !component.IsDestroyed)
                results.Add(match);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectComponents(results, includeInactive);
    }

    internal static Component NewComponent(Type type) =>
        Activator.CreateInstance(type, nonPublic: true) as Component
        ?? throw new ArgumentException($"{type.Name} is not a component.", nameof(type));

    internal Component Attach(Component component)
    {
        component.SceneObject = this;
        if (component is not Transform replacement || _components.Count == 0)
        {
            _components.Add(component);
            return component;
        }
        var previous = Transform;
        _components[0] = Transform = replacement;
        replacement.TakePlaceOf(previous);
        previous.DestroyNow();
        return replacement;
    }

    internal void Detach(Component component) => _components.Remove(component);
}
