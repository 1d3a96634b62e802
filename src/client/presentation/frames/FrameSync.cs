using Engine;
using Lanes.Scripting;
using MsgDef;

namespace Lanes.Client;

/// <summary>
/// The frame player. It stamps and queues the frames of a battle, wherever they come from, and executes each once,
/// when the client clock reaches it.
/// </summary>
public sealed partial class FrameSync
{
    /// <summary>How far the client clock may trail the newest frame.</summary>
    private const float _delayTime = 0.1f;

    private readonly BattleField battleField;
    private readonly float _updateInterval;
    private readonly Queue<ServerFrameEventData> serverEventFrameQueue = [];
    private readonly LuaTable? _luaBattlefield;
    private readonly LuaFunction? _LuaHandleEvent;
    private readonly LuaFunction? _LuaAttribHandleEvent;
    private readonly ParseSyncEvent _parseSyncEvent;
    private readonly SyncEventAttribData _parseSyncEventAttrib;
    private readonly ActorSync _actorSync;
    private ServerFrameEventData? _currentServerFrameEventData;
    private ServerFrameEventData? _lastServerFrameEvent;
    private int frameCount = 1;
    private bool isClosed;

    /// <summary>How many times the frames have been dropped: a running frame is of the scene before the last time.</summary>
    private int clearings;

    /// <summary>How many of the server's frames have been played so far.</summary>
    internal int ServerFramesExecuted { get; private set; }

    /// <param name="battleField">With its script and sheets loaded.</param>
    public FrameSync(BattleField battleField)
    {
        this.battleField = battleField;
        _updateInterval = battleField.ServerUpdateInterval;
        _luaBattlefield = battleField.luaBattlefield;
        _LuaHandleEvent = _luaBattlefield?.Function("DealEventType");
        _LuaAttribHandleEvent = _luaBattlefield?.Function("AttriChangeEvent");
        _parseSyncEvent = new ParseSyncEvent(_luaBattlefield?.Get<LuaTable>("EventArgs"));
        _parseSyncEventAttrib = new SyncEventAttribData(battleField);
        _actorSync = new ActorSync(battleField);
    }

    /// <summary>The frame clock: the stamp of the newest frame.</summary>
    public float ServerTime { get; private set; }

    /// <summary>The server's number of the newest frame taken in, counted on from the last snapshot.</summary>
    internal int NewestFrame { get; private set; }

    /// <summary>Whether every frame taken in has been executed.</summary>
    internal bool HasExecutedAll =>
        serverEventFrameQueue.Count == 0 && _currentServerFrameEventData is null or { synced: true };

    public void SetServerFrameCount(int frameCount) => ServerTime = _updateInterval * frameCount;

    /// <summary>Of the frame whose events are being executed, the how-many-th that the server's line delivered.</summary>
    internal long PlayingArrival { get; private set; }

    public void OnReceiveFrameEvent(SyncFrameEventData msg, long arrival = 0)
    {
        NewestFrame++;
        ServerTime += _updateInterval;
        ServerFrameEventData record = SyncEventPool.Instance.FetchFrameEventData();
        _actorSync.PreSync(record, msg, ServerTime, frameCount++);
        record.arrival = arrival;
        serverEventFrameQueue.Enqueue(record);
    }

    /// <summary>Clamps the client clock, executes the frames that it has reached and moves the units between two of them.</summary>
    public void DoSyncing(ref float clientTime)
    {
        clientTime = Math.Clamp(clientTime, ServerTime - _delayTime, ServerTime);
        if (_currentServerFrameEventData is null)
            HoldNextFrame();

        while (_currentServerFrameEventData is { } held && clientTime >= held.timeStamp)
        {
            if (!held.synced)
                Execute(held);
            // The end stops the frames after it, whether they came later or in the same burst.
            if (battleField.IsBattleEnd || !HoldNextFrame())
                break;
        }

        if (_lastServerFrameEvent is { } last && _currentServerFrameEventData is { } next)
            battleField.SyncUnitPosition(last, next, (clientTime - last.timeStamp) / _updateInterval);
    }

    /// <summary>
    /// Drops every frame: those queued, the one being waited for, and the one that units move on from. Their records go
    /// back to the pool, or the frames after a rejoin would each make a record anew and grow its positions again.
    /// </summary>
    public void ClearServerFrame()
    {
        SyncEventPool pool = SyncEventPool.Instance;
        while (serverEventFrameQueue.TryDequeue(out ServerFrameEventData? queued))
            pool.RecyleFrameEventData(queued);
        // Once the queue has run dry the frame waited for is the one executed last: it goes back once.
        if (_currentServerFrameEventData is { } held && held != _lastServerFrameEvent)
            pool.RecyleFrameEventData(held);
        if (_lastServerFrameEvent is { } last)
            pool.RecyleFrameEventData(last);
        _currentServerFrameEventData = _lastServerFrameEvent = null;
        clearings++;
    }

    /// <summary>A failing event is logged and does not keep the others from running.</summary>
    public void ExcuteFrameEvent(List<SyncEvent> events)
    {
        // The script may leave the battle from inside an event, or ask for a snapshot that replaces the scene: the rest of
        // the frame is of the scene that is gone.
        int scene = clearings;
        for (int i = 0; i < events.Count && !isClosed && scene == clearings; i++)
        {
            try
            {
                HandleEvent(events[i]);
            }
            catch (Exception exception)
            {
                Debuger.LogError("eventType: {0}", events[i].event_type);
                Debuger.LogError("Sync error: {0}", exception);
            }
        }
    }

    /// <summary>The battle has been left: nothing more is executed, not even the rest of a running frame.</summary>
    internal void Close()
    {
        isClosed = true;
        ClearServerFrame();
    }

    private bool HoldNextFrame()
    {
        if (!serverEventFrameQueue.TryDequeue(out ServerFrameEventData? next))
            return false;
        _currentServerFrameEventData = next;
        return true;
    }

    private void Execute(ServerFrameEventData frame)
    {
        frame.synced = true;
        ServerFramesExecuted++;
        if (_lastServerFrameEvent is not null)
            SyncEventPool.Instance.RecyleFrameEventData(_lastServerFrameEvent);
        _lastServerFrameEvent = frame;
        PlayingArrival = frame.arrival;
        try
        {
            if (frame.frameEvents is not null)
                ExcuteFrameEvent(frame.frameEvents.events);
        }
        finally
        {
            PlayingArrival = 0;
        }
    }
}
