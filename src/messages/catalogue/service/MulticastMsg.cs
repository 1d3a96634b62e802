using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>An encoded message for the listed clients.</summary>
[ProtoContract(Name = nameof(MulticastMsg))]
public sealed class MulticastMsg : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int msg_id { get; set; }

    [ProtoMember(2)]
    public byte[]? msg_body { get; set; }

    [ProtoMember(3)]
    public List<int> client_list { get; } = [];
}
