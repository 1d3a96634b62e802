using Lanes.Messages;
using NetworkLib;

namespace Engine.ThreadModule;

// Each item goes into the queue of its kind and its kind into one common queue, which keeps the order of arrival.
public sealed partial class ThreadNetWorkEventMediator
{
    // What the frames waiting here may add up to. A server may send faster than the game reads, and a frame of the game
    // may take long, as while a scene loads: the worker then leaves the socket alone, and the line holds the server
    // back. It is many snapshots, and seconds of anything that a server has reason to send.
    private const long MaxQueuedBytes = 32L * MsgPacket.MaxMsgSize;

    private readonly Queue<(eMsgQueueType Type, int Bytes)> recvTypeQueue = new();
    private readonly Queue<MsgPacket> recvLuaMsgQueue = new();
    private readonly Queue<ProtoMessage> recvCSharpMsgQueue = new();
    private long queuedBytes;
    private long framesArrived;
    private long framesTaken;

    /// <summary>How many battle frames the lines have delivered, taken by the game or not.</summary>
    public long FramesArrived
    {
        get
        {
            lock (lockObject)
                return framesArrived;
        }
    }

    /// <summary>
    /// How many battle frames the game has taken, in the order of their arrival: the frame taken last is the one that
    /// arrived as this many-th. Those dropped unread count as taken.
    /// </summary>
    public long FramesTaken
    {
        get
        {
            lock (lockObject)
                return framesTaken;
        }
    }

    /// <summary>Takes the kind of the next item, which the caller must then take too.</summary>
    public eMsgQueueType GetRecvType()
    {
        lock (lockObject)
        {
            if (!recvTypeQueue.TryDequeue(out var item))
                return eMsgQueueType.None;
            queuedBytes -= item.Bytes;
            if (item.Type == eMsgQueueType.FrameEvent)
                framesTaken++;
            return item.Type;
        }
    }

    /// <summary>For the worker: whether the game has yet to take so much that no more is to be read for now.</summary>
    internal bool IsBacklogged
    {
        get
        {
            lock (lockObject)
                return queuedBytes >= MaxQueuedBytes;
        }
    }

    public MsgPacket? GetLuaMsg() => Take(recvLuaMsgQueue);

    public ProtoMessage? GetCSharpMsg() => Take(recvCSharpMsgQueue);

    public void EnqueueLuaRecvData(MsgPacket packet, int bytes) =>
        Put(recvLuaMsgQueue, packet, eMsgQueueType.Lua, bytes);

    public void EnqueueCSharpRecvData(ProtoMessage message, eMsgQueueType type, int bytes) =>
        Put(recvCSharpMsgQueue, message, type, bytes);

    /// <summary>
    /// Forgets what has arrived and has not been taken, once its connection has been closed on purpose: it answered the
    /// session that closed it, and the next connection's would take it for its own.
    /// </summary>
    internal void DropQueued()
    {
        lock (lockObject)
        {
            while (recvLuaMsgQueue.TryDequeue(out MsgPacket? packet))
                MsgPacketPools.Enqueue(packet);
            recvCSharpMsgQueue.Clear();
            recvTypeQueue.Clear();
            queuedBytes = 0;
            framesTaken = framesArrived;
        }
    }

    private T? Take<T>(Queue<T> queue)
    {
        lock (lockObject)
            return queue.TryDequeue(out T? item) ? item : default;
    }

    private void Put<T>(Queue<T> queue, T item, eMsgQueueType type, int bytes)
    {
        CountReceived(bytes);
        lock (lockObject)
        {
            recvTypeQueue.Enqueue((type, bytes));
            queuedBytes += bytes;
            if (type == eMsgQueueType.FrameEvent)
                framesArrived++;
            queue.Enqueue(item);
        }
    }
}
