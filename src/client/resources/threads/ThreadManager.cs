using Lanes.Base;

namespace Engine.ThreadModule;

/// <summary>
/// Starts and stops workers by the class of their event. A worker keeps its slot until it is stopped, also when it has
/// nothing to do. Main thread only.
/// </summary>
public sealed class ThreadManager : Singleton<ThreadManager>
{
    private readonly List<BaseThreadEvent> listWaitExcuteEvent = [];
    private readonly List<ExecuteThread> listThread = [];
    private readonly CommandCenter bus;

    private ThreadManager()
        : this(CommandCenter.Instance) { }

    internal ThreadManager(CommandCenter bus)
    {
        this.bus = bus;
        bus.RegisterGameCommand(GameCommand.ExitGame, OnExitGame);
    }

    public int MaxThreadNum { get; } = Math.Max(5, 2 * Environment.ProcessorCount);

    public void AddEvent(BaseThreadEvent? threadEvent)
    {
        if (threadEvent is not null)
            listWaitExcuteEvent.Add(threadEvent);
        CheckExcute();
    }

    /// <summary>Stops every waiting and running event of exactly that class, without waiting for the workers.</summary>
    public void StopEvent(Type type)
    {
        listWaitExcuteEvent.RemoveAll(waiting => waiting.GetType() == type);
        foreach (ExecuteThread worker in listThread.FindAll(worker => worker.EventType == type))
        {
            worker.Stop();
            listThread.Remove(worker);
        }
        CheckExcute();
    }

    /// <summary>Starts waiting events, oldest first, while slots are free.</summary>
    public void CheckExcute()
    {
        while (listThread.Count < MaxThreadNum && listWaitExcuteEvent is [var next, ..])
        {
            listWaitExcuteEvent.RemoveAt(0);
            var worker = new ExecuteThread(next);
            worker.Star();
            listThread.Add(worker);
        }
    }

    private void OnExitGame(QuickVarList? varList)
    {
        bus.UnregisterGameCommand(GameCommand.ExitGame, OnExitGame);
        listThread.ForEach(worker => worker.Halt());
    }
}
