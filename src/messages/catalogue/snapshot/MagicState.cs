using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>One magic slot; <c>cd</c> is the whole seconds of cooldown left, multiplied by 10.</summary>
[ProtoContract(Name = nameof(MagicState))]
public sealed class MagicState : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int magic_id { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int cd { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public int index { get; set; }
}
