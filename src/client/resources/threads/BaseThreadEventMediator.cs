using Lanes.Base;

namespace Engine.ThreadModule;

/// <summary>
/// The main thread's side of one kind of background work. It starts the workers, owns what they share behind
/// <see cref="lockObject"/>, and is polled once a frame until it says that the work is over.
/// </summary>
/// <typeparam name="E">The event that its workers run.</typeparam>
/// <typeparam name="H">The mediator class itself.</typeparam>
public abstract class BaseThreadEventMediator<E, H> : Singleton<H>
    where E : BaseThreadEvent, new()
    where H : class
{
    protected readonly Lock lockObject = new();
    protected readonly List<E> listEvent = [];

    public bool isExecuting { get; private set; }

    /// <summary>Polls since the last start.</summary>
    protected uint curFrame { get; private set; }

    /// <summary>How many workers <see cref="Register"/> starts.</summary>
    public virtual uint eventNum => 1;

    /// <summary>Frames to skip between two checks.</summary>
    public virtual uint spaceFrame => 0;

    /// <summary>Starts fresh workers, unless they are running.</summary>
    public virtual void Register()
    {
        if (isExecuting)
            return;

        ClearData();
        for (uint i = 0; i < eventNum; i++)
        {
            var threadEvent = new E();
            listEvent.Add(threadEvent);
            ThreadManager.Instance.AddEvent(threadEvent);
        }
        isExecuting = true;
        ThreadEventMediatorManager.Instance.Register(CheckHasMessge);
    }

    /// <summary>Stops the workers. An override clears its own data first.</summary>
    public virtual void Remove()
    {
        isExecuting = false;
        ThreadEventMediatorManager.Instance.Remove(CheckHasMessge);
        ClearData();
    }

    /// <summary>Takes over what the workers have produced; false when the work is over.</summary>
    public abstract bool OnUpdateCheck();

    public void ClearData()
    {
        curFrame = 0;
        ThreadManager.Instance.StopEvent(typeof(E));
        listEvent.Clear();
    }

    public void CheckHasMessge()
    {
        curFrame++;
        // Counted wide: one more than the largest number of frames to skip is no uint.
        if (curFrame % ((ulong)spaceFrame + 1) == 0 && !OnUpdateCheck())
            Remove();
    }
}
