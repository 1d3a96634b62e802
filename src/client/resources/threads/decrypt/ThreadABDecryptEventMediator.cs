/*
 * Moves bundle files through three stages under one lock: AddData queues a path, the worker takes
 * it with GetPath and returns the bytes through SetCompData, and the main thread's poll hands them
 * to the callback. m_dicAllParse holds a path from the first stage to the last, so its count tells
 * the poll whether work is left. When none is, the base class calls Remove; the callback outlives
 * that and serves later files too.
 */
namespace Engine.ThreadModule;

/// <summary>Has bundle files descrambled on a worker and hands their bytes to one callback on the main thread.</summary>
public sealed class ThreadABDecryptEventMediator
    : BaseThreadEventMediator<ThreadABDecryptEvent, ThreadABDecryptEventMediator>
{
    private readonly Dictionary<string, string> m_dicAllParse = [];
    private readonly Queue<string> m_queWaiteLoad = new();
    private readonly HashSet<string> m_setLoading = [];
    private readonly OrderedDictionary<string, byte[]> completed = [];
    private Action<string, byte[]>? m_actionCallBack;

    private static ThreadEventMediatorManager WorkerLog => ThreadEventMediatorManager.Instance;

    /// <summary>The callback gets a file's bundle path and its bytes; results wait until there is one.</summary>
    public void SetCallBack(Action<string, byte[]>? action) => m_actionCallBack = action;

    public void AddData(string fullPath, string bundlePath)
    {
        lock (lockObject)
        {
            // A path still on its way is not queued twice, and the bundle path given first stays.
            if (!m_dicAllParse.TryAdd(fullPath, bundlePath))
                return;

            m_queWaiteLoad.Enqueue(fullPath);
            // Does nothing while a worker runs. A fresh start clears the base class's state but
            // not this queue, so the path just added is kept.
            Register();
        }
    }

    /// <summary>The next file for a worker to read, or the empty text.</summary>
    public string GetPath()
    {
        lock (lockObject)
            return m_queWaiteLoad.TryDequeue(out string? path) && m_setLoading.Add(path) ? path : "";
    }

    public void SetCompData(string path, byte[] bytes)
    {
        lock (lockObject)
        {
            if (!m_setLoading.Remove(path))
                WorkerLog.AddErrorLog($"正在加载列表不存在：{path}");
            if (!completed.TryAdd(path, bytes))
                WorkerLog.AddErrorLog($"完成列表已经存在：{path}");
        }
    }

    public override bool OnUpdateCheck()
    {
        lock (lockObject)
        {
            while (m_actionCallBack is { } callBack && completed.Count > 0)
            {
                (string path, byte[] bytes) = completed.GetAt(0);
                // Out of both tables before the callback runs: the same thread may enter the lock
                // again, so a callback can add the same path anew, and one that throws does not
                // get this file again.
                completed.RemoveAt(0);
                if (m_dicAllParse.Remove(path, out string? bundlePath))
                    callBack(bundlePath, bytes);
                else
                    WorkerLog.AddErrorLog($"总的资源列表竟然不存在路径：{path}");
            }
            return m_dicAllParse.Count > 0;
        }
    }

    public override void Remove()
    {
        lock (lockObject)
        {
            m_dicAllParse.Clear();
            m_queWaiteLoad.Clear();
            m_setLoading.Clear();
            completed.Clear();
        }
        base.Remove();
    }
}
