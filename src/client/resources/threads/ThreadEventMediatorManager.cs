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
    private CheckHasMessge? checkMessage;
    private bool isInit;

    public delegate void CheckHasMessge();

    public override void Init()
    {
        if (isInit)
            return;

        isInit = true;
        Updater.Instance.AddUpdate(OnUpdate);
    }

    public void Register(CheckHasMessge check)
    {
        Init();
        checkMessage += check;
    }

    public void Remove(CheckHasMessge check) => checkMessage -= check;

    /// <summary>Stops polling and forgets every mediator. Log lines wait in their queues until the next start.</summary>
    public void Close()
    {
        isInit = false;
        checkMessage = null;
        Updater.Instance.RemoveUpdate(OnUpdate);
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

        if (checkMessage is null)
            Close();
        else
            checkMessage();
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
