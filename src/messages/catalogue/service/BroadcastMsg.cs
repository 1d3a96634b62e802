using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>An encoded message for every client. Tag 1 is unused.</summary>
[ProtoContract(Name = nameof(BroadcastMsg))]
public sealed class BroadcastMsg : ProtoMessage
{
    [ProtoMember(2, IsRequired = true)]
    public int msg_id { get; set; }

    // Met twice, the last value stands, as for any other field; the serializer would join the two.
    [ProtoMember(3, IsRequired = true, OverwriteList = true)]
    public byte[]? msg_body { get; set; }

    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(msg_body);
}
