using Lanes.Client;
using Lanes.Runtime;

namespace Engine;

/// <summary>Advances the frame timers, newest first. A handler may add and kill timers.</summary>
public sealed class TimerManager : MonoSingleton<TimerManager>
{
    private readonly List<Timer> m_timerLst = [];

    // Where the pass stands; a kill below it moves it along with the timers.
    private int walking;

    public int Total => m_timerLst.Count;

    public static Timer DoTimer(TimerDelegate? handler, float duration, bool loop = false, float delay = 0)
    {
        var timer = new Timer(duration, handler, loop, delay);
        Instance.m_timerLst.Add(timer);
        return timer;
    }

    public static void KillTimer(Timer timer)
    {
        if (!timer.killed)
            Debuger.LogWarning("kill a not finished timer !");
        Instance.Remove(timer);
    }

    protected override void OnFrame()
    {
        for (walking = Total - 1; walking >= 0; walking--)
        {
            Timer timer = m_timerLst[walking];
            try
            {
                timer.Update(FrameTime.Delta);
            }
            finally
            {
                if (timer.killed)
                    Remove(timer);
            }
        }
    }

    private void Remove(Timer timer)
    {
        int index = m_timerLst.IndexOf(timer);
        if (index < 0)
            return;

        m_timerLst.RemoveAt(index);
        if (index < walking)
            walking--;
    }
}
