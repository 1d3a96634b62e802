namespace Engine;

/// <param name="deltaTime">Seconds since the timer last called.</param>
public delegate void TimerDelegate(float deltaTime);

/// <summary>
/// A timer on frame time. It calls when its delay ends, if it has one, and then after each period; at most once a
/// frame, so it catches up with a long frame over the following ones.
/// </summary>
public sealed class Timer
{
    private float m_delay;
    private float m_duration;
    private TimerDelegate? m_handler;
    private bool m_loop;
    private bool m_pause;
    private float m_elapseTime;
    private float m_deltaTime;

    internal Timer(float duration, TimerDelegate? handler, bool loop, float delay) =>
        Reset(duration, handler, loop, delay);

    public bool killed { get; private set; }

    public void Pause() => m_pause = true;

    public void Resume() => m_pause = false;

    public void Reset(float duration, TimerDelegate? handler, bool loop = false, float delay = 0)
    {
        (m_duration, m_handler, m_loop, m_delay) = (duration, handler, loop, delay);
        m_elapseTime = m_deltaTime = 0;
        m_pause = killed = false;
    }

    internal void Update(float deltaTime)
    {
        if (m_pause)
            return;

        m_elapseTime += deltaTime;
        m_deltaTime += deltaTime;
        bool delayed = m_delay > 0;
        if (m_elapseTime < (delayed ? m_delay : m_duration))
            return;

        // A handler that fails has still had its call: otherwise it would be called again every frame, a one-shot
        // timer for ever, and the failure would keep the timers after it from ever advancing.
        try
        {
            m_handler?.Invoke(m_deltaTime);
        }
        finally
        {
            m_deltaTime = 0;
            if (delayed)
            {
                m_elapseTime -= m_delay;
                m_delay = 0;
            }
            else if (m_loop)
                m_elapseTime -= m_duration;
            else
                killed = true;
        }
    }
}
