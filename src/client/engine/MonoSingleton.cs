using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// A manager that is a scene component and exists once per process: the first one to wake is adopted, and when there
/// is none, <see cref="Instance"/> creates it. It survives scene loads.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>
{
    private const string RootName = "MonoSinglton_Root";

    private static readonly Lock syslock = new();
    private static T? _instance;

    public static T Instance
    {
        get
        {
            CreateInstance();
            return _instance ?? throw new InvalidOperationException($"{typeof(T).Name} destroyed itself as it woke.");
        }
    }

    /// <summary>The instance if there is one. Clean-up code uses this, so as not to bring a manager back to life.</summary>
    public static T? Existing => _instance.OrNull();

    /// <summary>False when there already is an instance.</summary>
    public static bool CreateInstance()
    {
        if (_instance)
            return false;

        lock (syslock)
        {
            SceneObject root = SceneObject.Find(RootName) ?? new SceneObject(RootName);
            root.KeepAcrossScenes();
            if (!_instance)
            {
                var holder = new SceneObject(ObjectName);
                T created = holder.AddComponent<T>();
                holder.Transform.ResetParent(root.Transform);
                created.InitSingleTen();
            }
        }
        return true;
    }

    /// <summary>The name by which scripts know the class.</summary>
    private static string ObjectName => ScriptTypes.NameOf(typeof(T));

    /// <summary>Adopts this component, unless another came first.</summary>
    public void InitSingleTen()
    {
        if (_instance)
            return;

        _instance = (T)this;
        OnInit();
        SceneObject.KeepAcrossScenes();
    }

    public void DestroySelf()
    {
        Retire();
        SceneObject.Destroy();
    }

    /// <summary>Does nothing: calling it on <see cref="Instance"/> brings the manager into existence.</summary>
    public virtual void Startup() { }

    public virtual void Dispose() { }

    protected virtual void OnInit() { }

    protected virtual void BeforeDestroy() { }

    protected override void OnWake() => InitSingleTen();

    protected override void OnDestroyed() => Retire();

    private void Retire()
    {
        if (!ReferenceEquals(_instance, this))
            return;

        try
        {
            BeforeDestroy();
            Dispose();
        }
        finally
        {
            _instance = null;
        }
    }
}
