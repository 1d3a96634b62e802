namespace Lanes.Base;

/// <summary>
/// A process-wide registry that owns its values: one that is replaced or removed is disposed. Its order is that of every
/// map keyed by id: the order of putting, where a key put after a removal takes the place of the key removed last.
/// </summary>
/// <typeparam name="T">The derived class itself.</typeparam>
public abstract class Map<T, K, V> : Singleton<T>
    where T : class
    where K : notnull
    where V : class, IDisposable
{
    private readonly Dictionary<K, V> mMap = [];

    public IReadOnlyCollection<K> Keys => mMap.Keys;

    public IReadOnlyCollection<V> Values => mMap.Values;

    public V? Get(K key) => mMap.GetValueOrDefault(key);

    public TYPE? Get<TYPE>(K key)
        where TYPE : class, V => Get(key) as TYPE;

    /// <summary>The first value of exactly that class.</summary>
    public TYPE? Get<TYPE>()
        where TYPE : class, V => Values.FirstOrDefault(value => value.GetType() == typeof(TYPE)) as TYPE;

    /// <summary>False, with nothing changed, when the key already has an equal value.</summary>
    public bool Put(K key, V value)
    {
        V? old = Get(key);
        if (value.Equals(old))
            return false;

        mMap[key] = value;
        old?.Dispose();
        return true;
    }

    public bool Del(K key)
    {
        if (!mMap.Remove(key, out V? value))
            return false;

        value.Dispose();
        return true;
    }

    /// <summary>
    /// Disposes the values in order, each taken out before it is disposed, so that a value may look into the map or
    /// take itself out while it is disposed; one put in meanwhile is disposed as well. Each key's value is disposed once,
    /// as a removal of each key would, so a value held under two keys is disposed for both: one that puts itself back
    /// under its key while it is disposed is only taken out again, where it was disposed again without end.
    /// </summary>
    public void Clear()
    {
        HashSet<(K, V)> disposed = new(new EntryComparer());
        while (mMap.Count > 0)
        {
            (K key, V value) = mMap.First();
            mMap.Remove(key);
            if (disposed.Add((key, value)))
                value.Dispose();
        }

        // Taken out one by one, the keys leave their places free, and the next puts would fill them from the last place
        // back: an emptied map starts afresh.
        mMap.Clear();
    }

    // A key by its own equality beside the very value it held.
    private sealed class EntryComparer : IEqualityComparer<(K Key, V Value)>
    {
        public bool Equals((K Key, V Value) x, (K Key, V Value) y) =>
            EqualityComparer<K>.Default.Equals(x.Key, y.Key) && ReferenceEquals(x.Value, y.Value);

        public int GetHashCode((K Key, V Value) entry) =>
            HashCode.Combine(entry.Key, ReferenceEqualityComparer.Instance.GetHashCode(entry.Value));
    }
}
