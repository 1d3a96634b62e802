namespace Lanes.Client;

/// <summary>A queue of reusable plain objects. It neither resets them nor notices one that is given back twice.</summary>
public class TObjectPool<T>
    where T : new()
{
    private readonly Queue<T> _pool = [];

    public T Spawn() => _pool.TryDequeue(out T? spare) ? spare : new T();

    public void Unspawn(T obj) => _pool.Enqueue(obj);

    public void ResetPool() => _pool.Clear();
}
