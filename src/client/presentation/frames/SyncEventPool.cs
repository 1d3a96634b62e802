/*
 * Keeps used frames and records for reuse, emptying them when they are given back, so that a fetch
 * can hand one out as it is or make a new one when none is spare.
 */
using Lanes.Base;
using MsgDef;

namespace Lanes.Client;

/// <summary>The spare frames and frame records of the running battle.</summary>
public sealed class SyncEventPool : Singleton<SyncEventPool>
{
    private readonly Queue<ServerFrameEventData> records = [];
    private readonly Queue<SyncFrameEventData> frames = [];

    public override void Init() => Release();

    public override void Release()
    {
        records.Clear();
        frames.Clear();
    }

    /// <summary>The frame records given back and not yet taken again.</summary>
    internal int SpareRecords => records.Count;

    public ServerFrameEventData FetchFrameEventData() => records.TryDequeue(out var record) ? record : new();

    public SyncFrameEventData FetchFrameEvent() => frames.TryDequeue(out var frame) ? frame : new();

    /// <summary>
    /// Give a record back only once, or two later fetches would share it. The arrival is left as it
    /// was, since OnReceiveFrameEvent sets it after each fetch.
    /// </summary>
    public void RecyleFrameEventData(ServerFrameEventData record)
    {
        (record.timeStamp, record.frameEvents, record.frame, record.synced) = (0, null, 0, false);
        record.serverPositionDict.Clear();
        records.Enqueue(record);
    }

    public void RecyleFrameEvent(SyncFrameEventData frame)
    {
        frame.events.Clear();
        frames.Enqueue(frame);
    }
}
