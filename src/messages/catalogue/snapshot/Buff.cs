using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>A buff on an actor; <c>time</c> is its whole seconds multiplied by 10.</summary>
[ProtoContract(Name = nameof(Buff))]
public sealed class Buff : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int buffID { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int time { get; set; }
}
