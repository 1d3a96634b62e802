using System.Diagnostics.CodeAnalysis;

namespace Lanes.Base;

/// <summary>
/// A grow-only multimap whose values are linked through flat lists. Walk a key's values, newest first, from
/// <see cref="GetFirstID"/> through <see cref="GetNextID"/> until -1.
/// </summary>
/// <param name="V">The number of keys to reserve room for.</param>
/// <param name="E">The number of values to reserve room for.</param>
public sealed class GraphLinkList<TKey, TValue>(int V = 0, int E = 0)
    where TKey : notnull
{
    private const int End = -1;

    private readonly Dictionary<TKey, int> m_head = new(V);
    private readonly List<int> m_nxt = new(E);
    private readonly List<TValue> m_value = new(E);

    public void Add(TKey key, TValue value)
    {
        m_nxt.Add(GetFirstID(key));
        m_head[key] = m_value.Count;
        m_value.Add(value);
    }

    public int GetFirstID(TKey key) => m_head.GetValueOrDefault(key, End);

    public int GetNextID(int id) => IsNode(id) ? m_nxt[id] : End;

    public bool GetValueByID(int id, [MaybeNullWhen(false)] out TValue retValue)
    {
        retValue = IsNode(id) ? m_value[id] : default;
        return IsNode(id);
    }

    private bool IsNode(int id) => (uint)id < m_value.Count;
}
