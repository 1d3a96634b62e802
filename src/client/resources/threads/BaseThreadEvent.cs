namespace Engine.ThreadModule;

/// <summary>
/// One kind of background work, which a worker calls pass after pass. It never calls into the game: it hands its
/// results to its mediator and its log lines to <see cref="ThreadEventMediatorManager"/>.
/// </summary>
public abstract class BaseThreadEvent
{
    // Set when there is work for the next pass: the worker's rests until then end at once. It does not spin, since
    // most rests run their full length.
    private readonly ManualResetEventSlim woken = new(initialState: false, spinCount: 1);

    public bool bFirst { get; private set; } = true;

    public bool bEnd { get; private set; }

    /// <summary>Milliseconds to rest after each pass.</summary>
    public virtual int SleepTime => 1;

    /// <summary>The first pass. It is repeated until this base method has run.</summary>
    public virtual void Begin() => bFirst = false;

    /// <summary>Runs only when the worker is stopped during a pass, not while it rests: rely on it for nothing.</summary>
    public virtual void End() => bEnd = true;

    public virtual void OnUpdate() { }

    /// <summary>Runs after a pass that threw.</summary>
    public virtual void Reset() { }

    /// <summary>Ends the worker's rests before its next pass, so that the pass comes at once. Any thread.</summary>
    protected void Wake() => woken.Set();

    /// <summary>Called by the worker as a pass begins: a wake from now on is for the pass after it.</summary>
    internal void BeginPass() => woken.Reset();

    /// <summary>Waits up to so many milliseconds, or until <see cref="Wake"/>. Called by the worker after a pass.</summary>
    internal void Rest(int milliseconds) => woken.Wait(milliseconds);

    /// <summary>For work that writes files: the main thread calls it, and when it returns nothing more is written.</summary>
    internal virtual void Halt() { }
}
