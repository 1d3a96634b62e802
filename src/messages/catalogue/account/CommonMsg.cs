using Lanes.Messages;
using ProtoBuf;

namespace CL2MSMsg;

/// <summary>A numbered envelope around any other encoded message.</summary>
[ProtoContract(Name = nameof(CommonMsg))]
public sealed class CommonMsg : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int msg_id { get; set; }

    // Met twice, the last value stands, as for any other field; the serializer would join the two.
    [ProtoMember(2, IsRequired = true, OverwriteList = true)]
    public byte[]? msg_body { get; set; }

    [ProtoMember(3)]
    public int client_id { get; set; }

    [ProtoMember(4)]
    public int serial_id { get; set; }

    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(msg_body);
}
