using System.Buffers.Binary;
using System.Globalization;
using data;
using Engine.Config;
using static NetworkLib.MsgFormat;
using static NetworkLib.MsgPacket;

namespace Engine.ThreadModule;

// A repeating XOR over the id and the body, so applying it twice restores the frame. The length stays clear.
// It is what the server speaks, and keeps no secret: the keys ship with the game.
public sealed partial class ThreadNetWorkEventMediator
{
    private const int StaticKeyRow = 1;
    private const string KeyFailure = "初始化加密配置表失败";

    private volatile byte[]? arrayStaticEncryptKey;
    private volatile byte[]? arrayDynamicEncryptKey;

    /// <summary>Reads the static key, once.</summary>
    public void InitEncryptInfo() => arrayStaticEncryptKey ??= ReadKey(StaticKeyRow);

    /// <summary>Makes that row of the key sheet the connection's key.</summary>
    public void SetEncryptID(int id)
    {
        arrayDynamicEncryptKey = ReadKey(id);
        if (arrayDynamicEncryptKey is not null)
            Log.WriteLogFile("初始化消息动态密钥成功");
    }

    public void ClearEncryptID() => arrayDynamicEncryptKey = null;

    internal bool HasConnectionKey => arrayDynamicEncryptKey is not null;

    /// <summary>The numbers as little-endian bytes; null when there are none.</summary>
    public byte[]? IntToByte(int[]? numbers)
    {
        if (numbers is null or [])
            return null;

        var bytes = new byte[numbers.Length * sizeof(int)];
        for (int i = 0; i < numbers.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * sizeof(int)), numbers[i]);
        return bytes;
    }

    /// <summary>Scrambles a whole frame in place. Null, with nothing changed, when it is no frame or a key is missing.</summary>
    public byte[]? Encrypt(int msgID, byte[]? bytes)
    {
        if (arrayStaticEncryptKey is not { } idKey || EncryptBody(msgID, bytes) is null)
            return null;

        Xor(bytes.AsSpan(IdOffset, sizeof(int)), idKey);
        return bytes;
    }

    /// <summary>As <see cref="Encrypt"/>, leaving the id alone.</summary>
    public byte[]? EncryptBody(int msgID, byte[]? bytes) => TryScrambleBody(msgID, bytes) ? bytes : null;

    public byte[]? DecryptBody(int msgID, byte[]? bytes) => EncryptBody(msgID, bytes);

    /// <summary>Unscrambles a frame's id in place and gives it; -1 when it is no frame or the static key is missing.</summary>
    public int DecryptMsgID(byte[]? bytes) => DecryptMsgID(bytes.AsSpan());

    internal int DecryptMsgID(Span<byte> frame)
    {
        if (frame.Length < MsgHeadSize || arrayStaticEncryptKey is not { } key)
            return -1;

        Xor(frame.Slice(IdOffset, sizeof(int)), key);
        return DecodeMsgID(frame);
    }

    internal bool TryScrambleBody(int msgID, Span<byte> frame)
    {
        byte[]? key = UsesStaticKey((eMsgID)msgID) ? arrayStaticEncryptKey : arrayDynamicEncryptKey;
        if (key is null || frame.Length < MsgHeadSize)
            return false;

        Xor(frame[MsgHeadSize..], key);
        return true;
    }

    private static bool UsesStaticKey(eMsgID id) =>
        id
            is eMsgID.DynamicKey
                or eMsgID.AccountLogin
                or eMsgID.UserRelogin
                or eMsgID.HeartBeat
                or eMsgID.AccoutLoginRet
                or eMsgID.UserReloginRet;

    private static void Xor(Span<byte> bytes, byte[] key)
    {
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] ^= key[i % key.Length];
    }

    private byte[]? ReadKey(int row)
    {
        try
        {
            DataEntry_code_list entry =
                ConfigManager.Instance.GetConfig<DataEntry_code_list>(row.ToString(CultureInfo.InvariantCulture))
                ?? throw new KeyNotFoundException($"The sheet {DataEntry_code_list.sheetName} has no row {row}.");
            byte[]? key = IntToByte(entry.CodeList);
            if (key is null)
                Log.AddErrorLog(KeyFailure);
            return key;
        }
        catch (Exception error)
        {
            Log.AddErrorLog($"{KeyFailure}\r\n{error}");
            return null;
        }
    }
}
