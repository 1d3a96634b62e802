namespace Lanes.Base;

/// <summary>A manager that exists once per process. Its owner, never this class, calls the two hooks.</summary>
/// <typeparam name="T">The derived class itself; its parameterless constructor may be private.</typeparam>
public abstract class Singleton<T>
    where T : class
{
    private static T? _instance;
    private static object? creationLock;

    static Singleton() => Singletons.Track(() => _instance = null);

    // Creation is guarded because a worker thread may be the first to ask.
    public static T Instance => _instance ?? LazyInitializer.EnsureInitialized(ref _instance, ref creationLock, Create);

    public virtual void Init() { }

    public virtual void Release() { }

    private static T Create() => (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
}
