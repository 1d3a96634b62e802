using BattleManager;
using data;
using Engine.Config;
using Lanes.Messages;
using Lanes.Scripting;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client;

/// <summary>One decoded value; which member holds it depends on its type.</summary>
public record struct SyncEventData(
    long m_LValue = 0,
    double m_DValue = 0,
    string? m_StrValue = null,
    NetVector3 m_Vector = default
);

/// <summary>Decodes one event at a time into a reused buffer, and mirrors its values into a script's table from key 1.</summary>
/// <param name="eventArgs">Without one, the decoder makes a table of its own when it first needs it.</param>
public sealed class ParseSyncEvent(LuaTable? eventArgs) : IDisposable
{
    internal const string _luaMaxIndex = "maxIndex";
    internal const string _luaReceiver = "receiver";
    private const int cache = 32;

    /// <summary>The frequent events that never reach the script.</summary>
    private static readonly HashSet<BattleEventType> _blackEventType =
    [
        BattleEventType.SetWaypoint,
        BattleEventType.StartAttackEvent,
        BattleEventType.ActorStateChg,
        BattleEventType.DirectionChg,
        BattleEventType.ChangeBattleLine,
        BattleEventType.ForceChgPos,
        BattleEventType.ChangeGroup,
    ];

    private readonly FightMessageLayouts layouts = new(ConfigManager.Instance.GetTableCache<DataEntry_fight_msg_cfg>());
    private LuaTable? _luaDealFrameSync = eventArgs;
    private SyncEventData[] buffer = new SyncEventData[cache];
    private int offsetIndex;

    /// <summary>How many values the script is shown.</summary>
    public int MaxLen { get; private set; }

    public void Dispose() => _luaDealFrameSync = null;

    public LuaTable GetLuaEventData() => _luaDealFrameSync ??= NewTable();

    public DataType[]? GetBattleMSGTypesArray(int eventID) => layouts.Of(eventID);

    /// <exception cref="InvalidDataException">The type has no layout, or the payload is too short for it.</exception>
    public void BytesToData(byte[]? bytes, int eventType, bool fillLua)
    {
        ResetData();
        bool mirrors = fillLua && !_blackEventType.Contains((BattleEventType)eventType);
        DataType[] types = layouts.Of(eventType) ?? throw new InvalidDataException($"Event {eventType} has no layout.");
        var payload = new PayloadReader(bytes);
        foreach (DataType type in types)
            Decode(ref payload, type, mirrors);
        MaxLen = mirrors ? offsetIndex : 0;
    }

    public byte ReadByte(int index) => (byte)ReadInt64(index);

    public short ReadInt16(int index) => (short)ReadInt64(index);

    public int ReadInt32(int index) => (int)ReadInt64(index);

    public long ReadInt64(int index) => Value(index).m_LValue;

    public float ReadFloat(int index) => (float)ReadDouble(index);

    public double ReadDouble(int index) => Value(index).m_DValue;

    public string? ReadString(int index) => Value(index).m_StrValue;

    public NetVector3 ReadNetVector3(int index) => Value(index).m_Vector;

    public Vector3 ReadPoint(int index)
    {
        NetVector3 sent = ReadNetVector3(index);
        return new Vector3(sent.x, sent.y, sent.z);
    }

    public Vector3 ReadGroundPoint(int index) => ReadPoint(index) with { Y = 0 };

    public void Add(long value, bool fillLua = true, int addLuaLen = 1) =>
        Append(new(m_LValue: value), value, fillLua, addLuaLen);

    public void Add(double value, bool fillLua = true, int addLuaLen = 1) =>
        Append(new(m_DValue: value), value, fillLua, addLuaLen);

    public void Add(string value, bool fillLua = true, int addLuaLen = 1) =>
        Append(new(m_StrValue: value), value, fillLua, addLuaLen);

    public void Add(float x, float y, float z, bool fillLua = true, int addLuaLen = 1)
    {
        var value = new NetVector3(x, y, z);
        Append(new(m_Vector: value), value, fillLua, addLuaLen);
    }

    public void ResetData() => offsetIndex = MaxLen = 0;

    public void SetLuaMaxLen(int length) => MaxLen = length;

    public void AddLuaMaxLen(int length) => MaxLen += Math.Max(length, 0);

    public void PushMaxLen() => GetLuaEventData().Set(_luaMaxIndex, MaxLen);

    /// <summary>Names the event's sole receiver, or clears the name when it has none; a number or nil, never boxed.</summary>
    public void PushReceiver(int? playerID)
    {
        if (playerID is { } sole)
            GetLuaEventData().Set(_luaReceiver, sole);
        else
            GetLuaEventData().Set<object?>(_luaReceiver, null);
    }

    /// <summary>Adds a value for the script alone, after those that it is shown.</summary>
    internal void Show<T>(T value) => GetLuaEventData().Set(++MaxLen, value);

    internal static LuaTable NewTable() =>
        LuaHostManager.Instance.GetLuaEnv()?.NewTable()
        ?? throw new InvalidOperationException("The scripts have been shut down.");

    private void Decode(ref PayloadReader payload, DataType type, bool mirrors)
    {
        switch (type)
        {
            case DataType.Byte:
                Add(payload.ReadByte(), mirrors);
                break;
            case DataType.Int16:
                Add(payload.ReadInt16(), mirrors);
                break;
            case DataType.Int:
                Add(payload.ReadInt32(), mirrors);
                break;
            case DataType.Int64:
                Add(payload.ReadInt64(), mirrors);
                break;
            case DataType.Float:
                Add(payload.ReadFloat(), mirrors);
                break;
            case DataType.Double:
                Add(payload.ReadDouble(), mirrors);
                break;
            case DataType.String:
                Add(payload.ReadString(), mirrors);
                break;
            case DataType.Vector3:
                Add(payload.ReadFloat(), payload.ReadFloat(), payload.ReadFloat(), mirrors);
                break;
        }
    }

    /// <exception cref="InvalidDataException">
    /// The event has no such value, as where its layout lists fewer than its handler reads: the buffer still holds
    /// the values of earlier events there.
    /// </exception>
    private ref readonly SyncEventData Value(int index)
    {
        if ((uint)index >= (uint)offsetIndex)
            throw new InvalidDataException($"The event has {offsetIndex} values and none at {index}.");
        return ref buffer[index];
    }

    private void Append<T>(SyncEventData entry, T value, bool fillLua, int addLuaLen)
    {
        if (offsetIndex == buffer.Length)
            Array.Resize(ref buffer, buffer.Length * 2);
        buffer[offsetIndex++] = entry;
        if (!fillLua)
            return;

        GetLuaEventData().Set(offsetIndex, value);
        AddLuaMaxLen(addLuaLen);
    }
}
