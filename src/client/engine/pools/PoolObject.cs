using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A pooled scene object. The pool only switches and re-parents it: the hooks reset everything else.</summary>
public class PoolObject
{
    /// <summary>The template's name, by which the object finds its way back to its pool.</summary>
    public string name { get; private set; } = "ObjectPool";

    public SceneObject gameObject
    {
        get => field ?? throw new InvalidOperationException($"This {GetType().Name} has no scene object yet.");
        private set;
    }

    public Transform transform => gameObject.Transform;

    public virtual bool activeSelf
    {
        get => gameObject.ActiveSelf;
        set => gameObject.SetActiveFast(value);
    }

    public void Init(SceneObject go) => (gameObject, name) = (go, go.Name);

    public virtual void OnCreate() { }

    public virtual void OnDestroy() { }

    public virtual void OnSpawn() { }

    public virtual void OnUnSpawn() { }
}
