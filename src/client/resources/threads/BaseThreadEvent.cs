namespace Engine.ThreadModule;

/// <summary>
/// One kind of background work, which a worker calls pass after pass. It never calls into the game: it hands its
/// results to its mediator and its log lines to <see cref="ThreadEventMediatorManager"/>.
/// </summary>
public abstract class BaseThreadEvent
{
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

    /// <summary>For work that writes files: the main thread calls it, and when it returns nothing more is written.</summary>
    internal virtual void Halt() { }
}
