using System.Collections.Concurrent;
using Lanes.Base;
using Lanes.Client;

namespace Engine.ThreadModule;

/// <summary>
/// The once-a-frame hand-over from the workers: passes on their log lines, then polls the registered mediators. It
/// hangs on <see cref="Updater"/> only while there are any. Only the three log operations are for other threads.
/// </summary>
public sealed class ThreadEventMediatorManager : Singleton<ThreadEventMediatorManager>
{
    private readonly ConcurrentQueue<string> queErrorLog = new();
    private readonly ConcurrentQueue<string> queLog = new();
    private readonly ConcurrentQueue<string> queWriteLog = new();
    private readonly Updater frames;

    // Replaced, never changed in place: a check that registers or removes one while they run changes the next frame's.
    private CheckHasMessge[] checkMessage = [];
    private bool isInit;

    private ThreadEventMediatorManager()
        : this(Updater.Instance) { }

    internal ThreadEventMediatorManager(Updater frames) => this.frames = frames;

    public delegate void CheckHasMessge();

    public override void Init()
    {
        if (isInit)
            return;

        isInit = true;
        frames.AddUpdate(OnUpdate);
    }

    public void Register(CheckHasMessge check)
    {
        Init();
        checkMessage = [.. checkMessage, check];
    }

    /// <summary>Takes out the most recently registered equal action.</summary>
    public void Remove(CheckHasMessge check)
    {
        int last = Array.LastIndexOf(checkMessage, check);
        if (last >= 0)
            checkMessage = [.. checkMessage[..last], .. checkMessage[(last + 1)..]];
    }

    /// <summary>Stops polling and forgets every mediator. Log lines wait in their queues until the next start.</summary>
    public void Close()
    {
        isInit = false;
        checkMessage = [];
        frames.RemoveUpdate(OnUpdate);
    }

    public void AddErrorLog(string? text) => Enqueue(queErrorLog, text);

    /// <summary>For the console and the log file.</summary>
    public void AddLog(string? text)
    {
        Enqueue(queLog, text);
        WriteLogFile(text);
    }

    public void WriteLogFile(string? text) => Enqueue(queWriteLog, text);

    private void OnUpdate()
    {
        Flush(queErrorLog, static line => Debuger.LogError(line));
        Flush(queLog, static line => Debuger.Log(line));
        Flush(queWriteLog, static line => Debuger.WriteToLogFile(line, showStack: false));

        if (checkMessage.Length == 0)
        {
            Close();
            return;
        }
        foreach (CheckHasMessge check in checkMessage)
            Poll(check);
    }

    // A check that throws is told like a failed frame, and the others are still polled: one that failed every frame
    // would otherwise keep those after it from ever being polled.
    private static void Poll(CheckHasMessge check)
    {
        try
        {
            check();
        }
        catch (Exception exception)
        {
            Debuger.LogError(exception.ToString());
        }
    }

    private static void Enqueue(ConcurrentQueue<string> queue, string? text)
    {
        if (!string.IsNullOrEmpty(text))
            queue.Enqueue(text);
    }

    // Only the lines that are there now: a worker that keeps logging must not hold up the frame.
    private static void Flush(ConcurrentQueue<string> queue, Action<string> write)
    {
        for (int left = queue.Count; left > 0 && queue.TryDequeue(out string? line); left--)
            write(line);
    }
}
