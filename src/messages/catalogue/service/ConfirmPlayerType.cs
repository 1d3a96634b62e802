using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>Locks or unlocks the picked role.</summary>
[ProtoContract(Name = nameof(ConfirmPlayerType))]
public sealed class ConfirmPlayerType : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int is_confirm { get; set; }
}
