using Lanes.Messages;
using ProtoBuf;

namespace MsgDef;

/// <summary>The role that a player picks before a battle.</summary>
[ProtoContract(Name = nameof(ChoosePlayerType))]
public sealed class ChoosePlayerType : ProtoMessage
{
    [ProtoMember(1, IsRequired = true)]
    public int player_type { get; set; }
}
