using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>An encoded message on its way to the given server.</summary>
[ProtoContract(Name = nameof(SendServerMsg))]
public sealed class SendServerMsg : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int server_id { get; set; }

    // Met twice, the last value stands, as for any other field; the serializer would join the two.
    [ProtoMember(2, IsRequired = true, OverwriteList = true)]
    public byte[]? msg_body { get; set; }

    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(msg_body);
}
