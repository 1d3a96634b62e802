namespace Engine.ThreadModule;

/// <summary>One worker: a thread of its own that runs passes of an event until it is stopped. No failure ends it.</summary>
public sealed class ExecuteThread(BaseThreadEvent threadEvent)
{
    public bool ThreadState
    {
        get => Volatile.Read(ref field);
        set => Volatile.Write(ref field, value);
    }

    public Type EventType => threadEvent.GetType();

    public void Star()
    {
        ThreadState = true;
        new Thread(Loop) { IsBackground = true, Name = EventType.Name }.Start();
    }

    /// <summary>Does not wait: the worker ends after its current pass.</summary>
    public void Stop() => ThreadState = false;

    /// <summary>Stops, and waits until the event has let go of its files.</summary>
    internal void Halt()
    {
        Stop();
        threadEvent.Halt();
    }

    private void Loop()
    {
        Action pass = RunPass;
        while (ThreadState)
        {
            RunGuarded(threadEvent, pass);
            threadEvent.Rest(1);
        }
    }

    /// <summary>Runs a pass, or work that an event does as part of one, and its reset when it throws.</summary>
    internal static void RunGuarded(BaseThreadEvent threadEvent, Action pass)
    {
        // Reset is guarded too, since an exception that escapes a thread ends the process.
        if (!Try(pass))
            Try(threadEvent.Reset);
    }

    private static bool Try(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception error)
        {
            ThreadEventMediatorManager.Instance.AddErrorLog($"线程操作报错：{error}");
            return false;
        }
    }

    private void RunPass()
    {
        threadEvent.BeginPass();
        if (threadEvent.bFirst)
            threadEvent.Begin();
        else
            threadEvent.OnUpdate();

        if (!ThreadState && !threadEvent.bEnd)
            threadEvent.End();
        if (threadEvent.SleepTime >= 1)
            threadEvent.Rest(threadEvent.SleepTime);
    }
}
