using Lanes.Messages;
using NetworkLib;

namespace Engine.ThreadModule;

// Each item goes into the queue of its kind and its kind into one common queue, which keeps the order of arrival.
public sealed partial class ThreadNetWorkEventMediator
{
    private readonly Queue<eMsgQueueType> recvTypeQueue = new();
    private readonly Queue<MsgPacket> recvLuaMsgQueue = new();
    private readonly Queue<ProtoMessage> recvCSharpMsgQueue = new();

    /// <summary>Takes the kind of the next item, which the caller must then take too.</summary>
    public eMsgQueueType GetRecvType() => Take(recvTypeQueue);

    public MsgPacket? GetLuaMsg() => Take(recvLuaMsgQueue);

    public ProtoMessage? GetCSharpMsg() => Take(recvCSharpMsgQueue);

    public void EnqueueLuaRecvData(MsgPacket packet, int bytes) =>
        Put(recvLuaMsgQueue, packet, eMsgQueueType.Lua, bytes);

    public void EnqueueCSharpRecvData(ProtoMessage message, eMsgQueueType type, int bytes) =>
        Put(recvCSharpMsgQueue, message, type, bytes);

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
            recvTypeQueue.Enqueue(type);
            queue.Enqueue(item);
        }
    }
}
