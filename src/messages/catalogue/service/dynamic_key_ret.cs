using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>Names the cipher key that the connection uses from now on.</summary>
[ProtoContract(Name = nameof(dynamic_key_ret))]
public sealed class dynamic_key_ret : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int key { get; set; }
}
