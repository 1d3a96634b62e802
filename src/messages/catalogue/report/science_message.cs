using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A science or talent with the round in which it was bought.</summary>
[ProtoContract(Name = nameof(science_message))]
public sealed class science_message : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int round { get; set; }
}
