using System.Buffers;
using Engine;
using MsgDef;
using ProtoBuf;

namespace NetworkLib;

/// <summary>Turns messages into frames and bodies back into messages. Scrambling is the connection's business.</summary>
public static partial class MsgFormat
{
    /// <summary>The class of each id that has one; the bodies of the other ids are the scripts' to read.</summary>
    public static IReadOnlyDictionary<eMsgID, Type> MsgType { get; } =
        new Dictionary<eMsgID, Type>
        {
            [eMsgID.HeartBeat] = typeof(heart_beat),
            [eMsgID.DynamicKey] = typeof(dynamic_key_ret),
            [eMsgID.KickOutUser] = typeof(KickOutUser),
            [eMsgID.ClientClosed] = typeof(ClientClosed),
            [eMsgID.ServerLogin] = typeof(ServerLogin),
            [eMsgID.UpdatafsuConfigs] = typeof(UpdatafsuConfigs),
            [eMsgID.MatchSuccess] = typeof(MatchSuccess),
            [eMsgID.NewFight] = typeof(NewFight),
            [eMsgID.SyncEvent] = typeof(SyncEvent),
            [eMsgID.SyncFrameEventData] = typeof(SyncFrameEventData),
            [eMsgID.FightEvent] = typeof(FightEvent),
            [eMsgID.FightInputList] = typeof(FightInputList),
            [eMsgID.FightOutputList] = typeof(FightOutputList),
            [eMsgID.EndFight] = typeof(EndFight),
            [eMsgID.BattleStateReq] = typeof(BattleStateReq),
            [eMsgID.SyncBattleState] = typeof(SyncBattleState),
            [eMsgID.FsuHeartbeat] = typeof(FsuHeartbeat),
        };

    public static MsgPacket EncodeMsg(eMsgID msgID, byte[]? bytes)
    {
        var packet = new MsgPacket(MsgPacket.MsgHeadSize + (bytes?.Length ?? 0));
        packet.WriteInt((int)msgID, MsgPacket.IdOffset);
        packet.WriteInt(packet.Size, MsgPacket.SizeOffset);
        packet.WriteData(bytes, MsgPacket.MsgHeadSize);
        return packet;
    }

    /// <summary>Logs and gives null when the id does not carry a <typeparamref name="T"/> or encoding fails.</summary>
    public static MsgPacket? EncodeMsg<T>(eMsgID msgID, T msg)
        where T : IExtensible
    {
        if (MsgType.GetValueOrDefault(msgID) != typeof(T))
        {
            Debuger.LogError("消息类型不匹配 : " + msgID);
            return null;
        }
        return Serialize(msg) is { } body ? EncodeMsg(msgID, body) : null;
    }

    /// <summary>Logs and gives null when the message cannot be encoded.</summary>
    public static byte[]? Serialize<T>(T msg)
        where T : IExtensible
    {
        try
        {
            var body = new ArrayBufferWriter<byte>();
            Serializer.Serialize(body, msg);
            return body.WrittenSpan.ToArray();
        }
        catch (Exception exception)
        {
            Debuger.LogError("序列化失败: " + exception);
            return null;
        }
    }

    /// <summary>Decodes a body without its frame header. Throws on a malformed one and logs nothing, so any thread may call it.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> body)
        where T : IExtensible => Serializer.Deserialize<T>(body);

    /// <summary>
    /// Decodes a body into a message that may hold fields already, as the rest of one body: a field met again replaces
    /// its value, and a repeated one adds to its list. Throws as <see cref="Deserialize{T}"/> does.
    /// </summary>
    public static T Merge<T>(ReadOnlySpan<byte> body, T into)
        where T : IExtensible => Serializer.Deserialize(body, into);
}
