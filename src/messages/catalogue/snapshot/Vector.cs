using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A position or direction: each coordinate is cut to a whole number and then multiplied by 100.</summary>
[ProtoContract(Name = nameof(Vector))]
public sealed class Vector : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int x { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int y { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int z { get; set; }
}
