/*
 * Turns the byte stream of one socket into messages for the game. Each update takes over a newly
 * handed socket if there is one, receives once, and cuts every complete frame out of the buffer;
 * an incomplete rest waits for the next update. Frames are decoded here and passed to the
 * mediator, which holds the queues, the keys and the notion of which socket is current. An error
 * on the way ends in OnFailure, which either keeps the socket for another try or gives it up
 * through Reset.
 */
using System.Net.Sockets;
using Lanes.Messages;
using MsgDef;
using NetworkLib;
using static NetworkLib.MsgFormat;
using static NetworkLib.MsgPacket;

namespace Engine.ThreadModule;

/// <summary>
/// The worker that blocks on the game server's socket, splits the stream into frames and unscrambles them in place.
/// It may outlive its connection, so whatever it reports names the socket that it came from.
/// </summary>
public sealed class ThreadNetWorkEvent : BaseThreadEvent
{
    /// <summary>A key message is read as one tag and a one-byte key id, whatever follows.</summary>
    private const int KeyBodySize = 2;

    private readonly ThreadNetWorkEventMediator mediator = ThreadNetWorkEventMediator.Instance;
    private readonly ThreadEventMediatorManager log = ThreadEventMediatorManager.Instance;
    private readonly byte[] recvBuffer = new byte[MaxMsgSize];
    /// <summary>
    /// Counts the bytes kept at the start of recvBuffer. After a split they are less than one whole
    /// frame, so the next receive has room; an empty span would return 0 and pass for a closed
    /// connection.
    /// </summary>
    private int bufferIndex;
    private Socket? socket;

    public override void OnUpdate()
    {
        // Bytes left from the old stream would shift the frame borders of the new one, so the
        // count restarts with the socket.
        if (mediator.TryTakeSocket(this, out Socket? handed))
            (socket, bufferIndex) = (handed, 0);
        // During a backlog nothing is read, and unread bytes wait in the system's socket buffer.
        if (socket is null || mediator.IsBacklogged)
            return;

        try
        {
            Receive(socket);
            SplitMessages(socket);
        }
        catch (Exception error)
        {
            OnFailure(socket, error);
        }
    }

    public override void Reset()
    {
        // Reported before the field is cleared, because the report needs the socket. Later updates
        // do nothing until another is handed over.
        if (socket is not null)
            mediator.Disconnected(socket);
        (socket, bufferIndex) = (null, 0);
    }

    private void Receive(Socket from)
    {
        // Appends behind the kept bytes; one call may bring part of a frame or several frames.
        int count = from.Receive(recvBuffer.AsSpan(bufferIndex));
        if (count == 0)
            throw new EndOfStreamException("The server closed the connection.");
        bufferIndex += count;
    }

    private void SplitMessages(Socket from)
    {
        Span<byte> held = recvBuffer.AsSpan(0, bufferIndex);
        while (TrySplitMessage(ref held, out Span<byte> frame))
        {
            // Held for the frame, so that a new connection's key is neither used nor replaced by the old one.
            lock (mediator.ConnectionLock)
            {
                if (!mediator.IsCurrent(from))
                    throw new OperationCanceledException("The connection was given up.");
                // The id is decrypted first, since unscrambling the body depends on it.
                DeSerialize(mediator.DecryptMsgID(frame), frame);
            }
        }
        // Moves the incomplete rest to the front: of 10 bytes with one frame of 7, the last 3 move
        // to index 0 and bufferIndex becomes 3.
        held.CopyTo(recvBuffer);
        bufferIndex = held.Length;
    }

    private bool TrySplitMessage(ref Span<byte> held, out Span<byte> frame)
    {
        frame = default;
        if (held.Length < MsgHeadSize)
            return false;

        int size = DecodeMsgSize(held);
        // The size includes the head. A size of 0 would never advance the loop, and one above the
        // buffer could never be completed.
        if (size is < MsgHeadSize or > MaxMsgSize)
            throw new InvalidDataException($"A frame cannot be {size} bytes long.");
        if (held.Length < size)
            return false;
        if (held.Length == MaxMsgSize)
            log.AddErrorLog($"消息体过大，炸掉了 size >= {MaxMsgSize}");

        frame = held[..size];
        held = held[size..];
        return true;
    }

    private void DeSerialize(int msgID, Span<byte> frame)
    {
        if (!mediator.TryScrambleBody(msgID, frame))
            throw new InvalidDataException($"Message {msgID} arrived before its key.");

        Span<byte> body = frame[MsgHeadSize..];
        switch ((eMsgID)msgID)
        {
            case eMsgID.SyncFrameEventData:
                var events = DeSerialize<SyncFrameEventData>(body);
                mediator.EnqueueCSharpRecvData(events, eMsgQueueType.FrameEvent, frame.Length);
                break;
            case eMsgID.SyncBattleState:
                var state = DeSerialize<SyncBattleState>(body);
                mediator.EnqueueCSharpRecvData(state, eMsgQueueType.BattleState, frame.Length);
                break;
            case eMsgID.DynamicKey:
                // Takes effect before the next turn of the loop, so frames behind it in the same
                // read meet the new key.
                mediator.SetEncryptID(DeSerialize<dynamic_key_ret>(body[..Math.Min(body.Length, KeyBodySize)]).key);
                break;
            case eMsgID.HeartBeat:
                mediator.CompRecvPing = true;
                break;
            default:
                // The frame is a view into recvBuffer, which later receives overwrite, so the
                // queued packet needs its own copy.
                MsgPacket packet = MsgPacketPools.Dequeue(frame.Length);
                frame.CopyTo(packet.GetBuffer());
                packet.MsgID = msgID;
                mediator.EnqueueLuaRecvData(packet, frame.Length);
                break;
        }
    }

    // A damaged body costs the connection: the frames after a missing one would play a different battle, whereas a
    // reconnect brings a snapshot.
    private T DeSerialize<T>(ReadOnlySpan<byte> body)
        where T : ProtoMessage
    {
        try
        {
            return Deserialize<T>(body);
        }
        catch (Exception error)
        {
            log.AddErrorLog("反序列化失败: " + error);
            throw;
        }
    }

    private void OnFailure(Socket from, Exception error)
    {
        SocketError? code = (error as SocketException)?.SocketErrorCode;
        bool givenUp = !mediator.IsCurrent(from);
        // An interrupted receive on the current socket keeps both the socket and the bytes held,
        // and the next update goes on from there; a socket given up is reset.
        if (givenUp || code is SocketError.WouldBlock or SocketError.Interrupted)
        {
            log.WriteLogFile($"套接字中断：{error}");
            if (givenUp)
                Reset();
            return;
        }

        if (code is not null)
            log.WriteLogFile($"socket出错，错误码--->{code}");
        log.WriteLogFile($"网络出错：{error}");
        Reset();
    }
}
