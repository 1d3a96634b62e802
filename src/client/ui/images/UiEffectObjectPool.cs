using Engine;

namespace UIColor;

/// <summary>A stack of reusable elements, with optional actions for when one leaves and returns.</summary>
public class UiEffectObjectPool<T>(Action<T>? m_ActionOnGet, Action<T>? m_ActionOnRelease)
    where T : new()
{
    private readonly Stack<T> m_Stack = [];

    public int countAll { get; private set; }
    public int countInactive => m_Stack.Count;
    public int countActive => countAll - countInactive;

    public T Get()
    {
        if (!m_Stack.TryPop(out T? element))
        {
            element = new T();
            countAll++;
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Releasing an element twice in a row is an error, and does not put it in again.</summary>
    public void Release(T element)
    {
        if (m_Stack.TryPeek(out T? top) && ReferenceEquals(top, element))
        {
            Debuger.LogError("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}

/// <summary>Lends out empty lists.</summary>
public static class UiEffectListPool<T>
{
    private static readonly UiEffectObjectPool<List<T>> s_ListPool = new(null, list => list.Clear());

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> list) => s_ListPool.Release(list);
}
