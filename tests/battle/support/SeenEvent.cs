using System.Text;
using Lanes.Messages;
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>An event, decoded by its row of the message sheet. Bytes and ints both read as <see cref="int"/>.</summary>
internal sealed record SeenEvent(
    int Frame,
    BattleEventType Type,
    IReadOnlyList<int> Receivers,
    object[] Args,
    byte[] Data
)
{
    /// <summary>The whole number at a position.</summary>
    public int this[int index] => (int)Args[index];

    public float Float(int index) => (float)Args[index];

    public string Text(int index) => (string)Args[index];

    public Vector3 Position(int index) => (Vector3)Args[index];

    /// <summary>Reads without the game's own codec, and insists that the row accounts for every byte.</summary>
    public static SeenEvent Decode(SyncEvent e, int frame = 0)
    {
        byte[] data = e.data ?? [];
        using var reader = new BinaryReader(new MemoryStream(data));
        object[] args = [.. DataBattleMsg.Instance.GetDataTypes(e.event_type).Select(Read)];
        Assert.Equal(data.Length, reader.BaseStream.Position);
        return new(frame, (BattleEventType)e.event_type, e.player_id_list, args, data);

        object Read(DataType type) =>
            type switch
            {
                DataType.Byte => (int)reader.ReadByte(),
                DataType.Int => reader.ReadInt32(),
                DataType.Float => reader.ReadSingle(),
                DataType.String => Encoding.UTF8.GetString(reader.ReadBytes(reader.ReadInt32())),
                DataType.Vector3 => new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
                _ => throw new InvalidDataException($"No message carries a {type}."),
            };
    }

    public override string ToString() => $"{Frame}: {Type}({string.Join(", ", Args)})";
}
