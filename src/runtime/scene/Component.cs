/*
 * Ties a component to the scene object that owns it, and forwards its name, transform and
 * component searches there. Attach sets the owner after construction, and until then these members
 * throw, except for reading Name. Enabled holds only a wish, which Settle turns into calls.
 */
using System.Diagnostics.CodeAnalysis;

namespace Lanes.Runtime;

/// <summary>One aspect of a scene object. Made by <c>AddComponent</c> or from a template, never with <c>new</c>.</summary>
public abstract partial class Component : EngineObject
{
    private SceneObject? _owner;

    /// <summary>Not yet known inside the constructor: use <see cref="OnWake"/>.</summary>
    public SceneObject SceneObject
    {
        get => _owner ?? throw new InvalidOperationException($"This {GetType().Name} is on no scene object.");
        internal set => _owner = value;
    }

    public Transform Transform => SceneObject.Transform;

    public sealed override string Name
    {
        // Empty without an owner, so ToString works even in a constructor. The setter renames the
        // whole object, and so its other components too.
        get => _owner?.Name ?? "";
        set => SceneObject.Name = value;
    }

    public bool Enabled
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            // Before waking, the value is only stored: a component switched off by then still gets
            // OnWake, but no OnEnabled.
            if (IsAwake)
                LifeCycle.Settle([this], rethrow: false);
        }
    } = true;

    /// <summary>True between <see cref="OnEnabled"/> and <see cref="OnDisabled"/>.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T RequireComponent<T>()
        where T : class => SceneObject.RequireComponent<T>();

    public T[] GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Empty when this object is itself switched off, unless includeInactive is set;
    /// GetComponentInChildren would still look at this object's own components.
    /// </summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
}
