using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>An encoded message for the listed clients.</summary>
[ProtoContract(Name = nameof(MulticastMsg))]
public sealed class MulticastMsg : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int msg_id { get; set; }

    // Met twice, the last value stands, as for any other field; the serializer would join the two.
    [ProtoMember(2, OverwriteList = true)]
    public byte[]? msg_body { get; set; }

    [ProtoMember(3)]
    public List<int> client_list { get; } = [];
}
