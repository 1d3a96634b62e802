using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The client's place in the login queue.</summary>
[ProtoContract(Name = nameof(QueuePosNotify))]
public sealed class QueuePosNotify : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int pos { get; set; }
}
