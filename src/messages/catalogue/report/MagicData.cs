using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A magic with the number of times it was used or gained.</summary>
[ProtoContract(Name = nameof(MagicData))]
public sealed class MagicData : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int num { get; set; }
}
