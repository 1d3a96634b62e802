using Engine;

namespace Lanes.Messages;

/// <summary>
/// The arguments of a battle event or command. Lists are pooled: take one with <see cref="Get"/> and give it back
/// with <see cref="Dispose"/> or by encoding it. Main thread only.
/// </summary>
public sealed class NetList : IDisposable
{
    public const int INIT_SIZE = 512;

    private static readonly List<NetList> netList = [];

    /// <summary>Always holds at least one free slot; those from <see cref="Count"/> on are stale.</summary>
    public NetVariant[] Buffer { get; set; } = new NetVariant[INIT_SIZE];

    public bool IsUsing { get; set; }

    public int Count { get; private set; }

    public static NetList Get()
    {
        NetList? list = netList.Find(static pooled => !pooled.IsUsing);
        if (list is null)
            netList.Add(list = new NetList());
        list.IsUsing = true;
        list.Reset();
        return list;
    }

    public static void Recyle(NetList? list) => list?.Dispose();

    public void Dispose()
    {
        IsUsing = false;
        Reset();
    }

    public void Reset() => Count = 0;

    public NetList Add(byte value) => Append(new NetVariant(value));

    public NetList Add(short value) => Append(new NetVariant(value));

    public NetList Add(int value) => Append(new NetVariant(value));

    public NetList Add(long value) => Append(new NetVariant(value));

    public NetList Add(float value) => Append(new NetVariant(value));

    public NetList Add(double value) => Append(new NetVariant(value));

    public NetList Add(NetVector3 value) => Append(new NetVariant(value));

    public NetList Add(string? value) => Append(new NetVariant { type = DataType.String, m_StrValue = value });

    /// <summary>Adds the low eight bits.</summary>
    public NetList AddByte(int value) => Add((byte)value);

    public NetList AddInt16(short value) => Add(value);

    public NetList AddInt32(int value) => Add(value);

    public NetList AddInt(int value) => Add(value);

    public NetList AddInt64(long value) => Add(value);

    public NetList AddLong(long value) => Add(value);

    public NetList AddFloat(float value) => Add(value);

    public NetList AddDouble(double value) => Add(value);

    public NetList AddString(string? value) => Add(value);

    public NetList AddVector3(NetVector3 value) => Add(value);

    /// <summary>An index out of range is logged and reads as <see cref="NetVariant.None"/>.</summary>
    public NetVariant GetNetVariant(int index)
    {
        if (index >= 0 && index < Count)
            return Buffer[index];
        Debuger.LogError("NetList::GetNetVariant() index over range,please check args number!!! ");
        return NetVariant.None;
    }

    public byte ReadByte(int index) => GetNetVariant(index).GetByte();

    public short ReadInt16(int index) => GetNetVariant(index).GetInt16();

    public int ReadInt32(int index) => GetNetVariant(index).GetInt32();

    public long ReadInt64(int index) => GetNetVariant(index).GetInt64();

    public float ReadFloat(int index) => GetNetVariant(index).GetFloat();

    public double ReadDouble(int index) => GetNetVariant(index).GetDouble();

    public string? ReadString(int index) => GetNetVariant(index).GetString();

    public NetVector3 ReadNetVector3(int index) => GetNetVariant(index).GetNetVector3();

    // Scripts may call these three, but values are found by position and so are never taken out.
    public void Remove(int index) { }

    public void RemoveRange(int index, int count) { }

    public void Clear() { }

    internal NetList Append(in NetVariant value)
    {
        Buffer[Count++] = value;
        if (Count == Buffer.Length)
        {
            var grown = new NetVariant[Count * 2];
            Buffer.CopyTo(grown, 0);
            Buffer = grown;
        }
        return this;
    }
}
