using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A magic effect that a player owns.</summary>
[ProtoContract(Name = nameof(magic_effect_messgage))]
public sealed class magic_effect_messgage : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int level { get; set; }
}
