using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>Opponents were found; the body is defined by the server.</summary>
[ProtoContract(Name = nameof(MatchSuccess))]
public sealed class MatchSuccess : ProtoMessage
{
    // Met twice, the last value stands, as for any other field; the serializer would join the two.
    [ProtoMember(1, IsRequired = true, OverwriteList = true)]
    public byte[]? msg_body { get; set; }

    [ProtoBeforeSerialization]
    private void CheckRequired() => Require(msg_body);
}
