using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Makes a list's items and their cells from templates. Idle ones wait below it, switched off.</summary>
public class ScrollItemPool : Component
{
    /// <summary>Each queue keeps one item less than this; any further ones are destroyed.</summary>
    public int maxCount = 50;
    public ScrollItem? cell;
    public ScrollItem?[]? childTemps;

    private readonly Queue<ScrollItem> m_Queue = [];
    private readonly Dictionary<int, Queue<ScrollItem>> m_ChildQueue = [];
    private OnScrollItemReset? m_OnReset;

    /// <summary>Only items that are made from now on get it.</summary>
    public void RegisterItemResetFunc(OnScrollItemReset? reset) => m_OnReset = reset;

    /// <summary>A used item comes switched off and still below the pool.</summary>
    /// <exception cref="InvalidOperationException">None is idle and there is no template.</exception>
    public T FetchItem<T>()
        where T : ScrollItem => HandOut<T>(m_Queue.TryDequeue(out ScrollItem? idle) ? idle : InstantiateItem());

    /// <inheritdoc cref="FetchItem"/>
    public T FetchChild<T>(int index)
        where T : ScrollItem =>
        HandOut<T>(GetQueueByType(index).TryDequeue(out ScrollItem? idle) ? idle : InstantiateChild(index));

    public void RecyleItem<T>(SceneObject go)
        where T : ScrollItem => TakeBack(go.RequireComponent<T>(), m_Queue);

    public void PutChild(ScrollItem? rt, int index)
    {
        if (rt)
            TakeBack(rt, GetQueueByType(index));
    }

    /// <summary>Forgets the templates and the idle items, which stay where they are.</summary>
    public void ClearPool()
    {
        (cell, childTemps) = (null, null);
        m_Queue.Clear();
        m_ChildQueue.Clear();
    }

    private static T HandOut<T>(ScrollItem item)
        where T : ScrollItem
    {
        item.Transform.LocalScale = Vector3.One;
        return (T)item;
    }

    private void TakeBack(ScrollItem item, Queue<ScrollItem> queue)
    {
        item.Reset();
        item.SceneObject.SetActive(false);

        // Also one that is to be destroyed: that waits for the end of the frame, and the list counts its children now.
        item.Transform.SetParent(Transform);
        if (queue.Count < maxCount - 1)
            queue.Enqueue(item);
        else
            item.SceneObject.Destroy();
    }

    private ScrollItem InstantiateItem()
    {
        ScrollItem item = Copy(cell);
        if (m_OnReset is not null)
            item.SetResetFunc(m_OnReset);
        return InitCell(item);
    }

    private ScrollItem InstantiateChild(int index) => InitCell(Copy(childTemps?.ElementAtOrDefault(index)));

    private ScrollItem Copy(ScrollItem? template) =>
        template ? template.Instantiate() : throw new InvalidOperationException($"{this} has no template to copy.");

    private ScrollItem InitCell(ScrollItem item)
    {
        item.SceneObject.SetActive(true);
        item.pool = this;
        return item;
    }

    private Queue<ScrollItem> GetQueueByType(int index) =>
        m_ChildQueue.TryGetValue(index, out Queue<ScrollItem>? queue) ? queue : m_ChildQueue[index] = [];
}
